using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Enemies;

/// <summary>The extra tuning of the melee kinds: the dash and spear-rush impulses and the body drag during each.</summary>
[ContentType("MeleeStats")]
public sealed class MeleeStats : DataAsset
{
    public float dashImpulse = 400f;

    public float spearImpulse = 550f;

    /// <summary>Body drag set for a dash and for a charge.</summary>
    public float dashDrag = 2f;

    public float spearDrag = 1.25f;
}

using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players.Bombs;

/// <summary>Tuning of a thrown ground bomb. The throwers pass their own timings; these are the designers' notes.</summary>
[ContentType("BombGroundData")]
public sealed class BombGroundData : DataAsset
{
    public float autoExplosionTime = 5f;

    public Color defaultColor = new(1f, 1f, 1f, 1f);

    public Color alternatingColor = new(1f, 0f, 0f, 1f);

    public float mass = 1f;

    public float drag;

    public float angularDrag = 0.05f;

    public float impulseForce = 100f;
}

using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Players.Bombs;

/// <summary>The mark where a thrown bomb will land: a disc that fills up until it lands.</summary>
[ContentType("BombTargetAntecipation")]
public class BombTargetAntecipation : BaseBehavior
{
    /// <summary>The filling disc.</summary>
    public Transform? spriteFill;

    public Vector3 spriteFillStartSize { get; private set; } = Vector3.One;

    protected override void Awake()
    {
        base.Awake();
        if (spriteFill is not null)
        {
            spriteFillStartSize = spriteFill.LocalScale;
            spriteFill.LocalScale = Vector3.Zero;
        }
    }

    protected override void OnDisable()
    {
        if (spriteFill is not null)
        {
            World.Tweens().Kill(spriteFill);
            spriteFill.LocalScale = Vector3.Zero;
        }
    }

    /// <summary>Fills the disc to its full size over <paramref name="duration"/> s of scaled time.</summary>
    public void activateFill(float duration)
    {
        if (spriteFill is null)
        {
            return;
        }
        World.Tweens().Kill(spriteFill);
        spriteFill.LocalScale = Vector3.Zero;
        spriteFill.TweenScale(spriteFillStartSize, duration).SetTarget(spriteFill);
    }
}

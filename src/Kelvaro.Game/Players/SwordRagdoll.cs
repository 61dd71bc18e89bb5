using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Players;

/// <summary>The loose blade left behind when the hero falls: it takes the sword's length and shrinks away.</summary>
[ContentType("SwordRagdoll")]
public sealed class SwordRagdoll : BaseBehavior
{
    public BoxCollider? swordCollider;
    public CapsuleCollider? swordCollider01;
    public CapsuleCollider? swordCollider02;

    /// <summary>The blade model; its local z scale is the length.</summary>
    public Transform? bladeBone;
    public Transform? pivot;
    public SwordStats? stats;

    private Rigidbody? _body;
    private Tween? _shrink;

    public float size { get; private set; }

    public Rigidbody? body => cached(ref _body);

    private float minSize => stats?.minSize ?? 1f;

    public void setSize(float value)
    {
        size = value;
        float blade = MathF.Max(0.05f, value - 0.6f);
        if (swordCollider is not null)
        {
            swordCollider.Size = new Vector3(0.55f, 0.2f, blade);
            swordCollider.Center = new Vector3(0f, 0f, blade * 0.5f);
        }
        foreach (CapsuleCollider? c in (ReadOnlySpan<CapsuleCollider?>)[swordCollider01, swordCollider02])
        {
            if (c is not null)
            {
                c.Center = new Vector3(0f, 0f, blade);
                c.Height = blade;
            }
        }
        if (bladeBone is not null)
        {
            bladeBone.LocalScale = new Vector3(1f, 1f, blade);
            bladeBone.LocalPosition = new Vector3(0f, 0f, blade * 0.5f);
        }
    }

    /// <summary>Shrinks to the shortest blade over <paramref name="duration"/> seconds, after <paramref name="delay"/> (scaled time).</summary>
    public void shrink(float duration, float delay)
    {
        _shrink?.Kill();
        _shrink = World.Tweens().Add(new ValueTween<float>(() => size, setSize, minSize, duration, static (a, b, t) => a + ((b - a) * t)))
            .SetDelay(delay).SetTarget(this);
    }

    protected override void OnDisable()
    {
        _shrink?.Kill();
        _shrink = null;
        base.OnDisable();
    }
}

using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Players;

/// <summary>
/// What the sword shows: the blade's length (model and collider follow the size, eased over unscaled time when
/// asked), the growth highlight, the fire and energy colours, the face's laughing timer and ricochet feedback.
/// </summary>
[ContentType("SwordAnimator")]
public sealed class SwordAnimator : BaseBehavior
{
    /// <summary>The blade model; its local z scale is the blade's length and it starts at the pivot.</summary>
    public Transform? blade;

    /// <summary>From the hero's centre to where the blade begins (the hilt held in front of the body).</summary>
    public float hiltLength;

    /// <summary>The tip marker, kept at the end of the blade.</summary>
    public Transform? tip;

    /// <summary>The collider along the blade (on the sword's body).</summary>
    public BoxCollider? bladeCollider;

    /// <summary>The blade's renderer, recoloured by charges and the highlight.</summary>
    public MeshRenderer? bladeRenderer;

    public Color normalColor = new(0.82f, 0.86f, 0.92f);
    public Color fireColor = new(1f, 0.45f, 0.1f);
    public Color energyColor = new(0.35f, 0.8f, 1f);
    public Color highlightColor = new(1f, 0.95f, 0.55f);

    private Tween? _sizeTween;
    private Material? _material;

    /// <summary>The length shown now (it trails the sword's size while an eased change runs).</summary>
    public float displayedSize { get; private set; }

    public bool isOnFire { get; private set; }

    public bool isEnergy { get; private set; }

    public float laughingTimer { get; set; }

    public float highlightTimer { get; private set; }

    /// <summary>Seconds the sword still spins for joy at an opened chest.</summary>
    public float chestFeedbackTimer { get; private set; }

    public int ricochetCount { get; private set; }

    public void reset()
    {
        _sizeTween?.Kill();
        _sizeTween = null;
        isOnFire = false;
        isEnergy = false;
        laughingTimer = 0f;
        highlightTimer = 0f;
        refreshColor();
    }

    /// <summary>Shows <paramref name="size"/> at once (time 0) or eased over <paramref name="time"/> seconds of unscaled time.</summary>
    public void showSize(float size, float time)
    {
        _sizeTween?.Kill();
        _sizeTween = null;
        if (!(time > 0f))
        {
            apply(size);
            return;
        }
        _sizeTween = World.Tweens().Add(new ValueTween<float>(() => displayedSize, apply, size, time, static (a, b, t) => a + ((b - a) * t)))
            .SetEase(Ease.OutCubic).SetUpdate(true).SetTarget(this);
    }

    /// <summary>The face at the tip (its triggers and expressions).</summary>
    public Engine.Animation.Animator? swordFace;

    /// <summary>The hero took a hit: the face looks upset.</summary>
    public void setFaceUpset() => setTrigger(swordFace, StringHelper.upset);

    /// <summary>An opened chest: the sword spins for joy for 2 s.</summary>
    public void playChestFeedback() => chestFeedbackTimer = 2f;

    public void playGrowthHighlight()
    {
        highlightTimer = 0.25f;
        refreshColor();
    }

    public void setFire(bool on, Vector3 hitPosition)
    {
        _ = hitPosition;
        isOnFire = on;
        refreshColor();
    }

    public void setEnergy(bool on)
    {
        isEnergy = on;
        refreshColor();
    }

    /// <summary>The particles of the last ricochet: an object's own when it has them, else none (the sword's own).</summary>
    public SceneObject? lastRicochetParticles { get; private set; }

    public void ricochetFeedback(Vector3 position, SceneObject? customParticles = null)
    {
        _ = position;
        ricochetCount++;
        lastRicochetParticles = customParticles;
    }

    public void clearEffects()
    {
        isOnFire = false;
        isEnergy = false;
        refreshColor();
    }

    protected override void Update()
    {
        float dt = World.Time.UnscaledDeltaTime;
        if (chestFeedbackTimer > 0f)
        {
            chestFeedbackTimer -= dt;
        }
        if (laughingTimer > 0f)
        {
            laughingTimer -= dt;
        }
        if (highlightTimer > 0f)
        {
            highlightTimer -= dt;
            if (highlightTimer <= 0f)
            {
                refreshColor();
            }
        }
    }

    private void apply(float size)
    {
        displayedSize = size;
        if (blade is not null)
        {
            Vector3 s = blade.LocalScale;
            blade.LocalScale = new Vector3(s.X, s.Y, size);
            blade.LocalPosition = new Vector3(blade.LocalPosition.X, blade.LocalPosition.Y, hiltLength + (size * 0.5f));
        }
        if (tip is not null)
        {
            tip.LocalPosition = new Vector3(tip.LocalPosition.X, tip.LocalPosition.Y, hiltLength + size);
        }
        if (bladeCollider is not null)
        {
            Vector3 c = bladeCollider.Size;
            bladeCollider.Size = new Vector3(c.X, c.Y, size);
            bladeCollider.Center = new Vector3(bladeCollider.Center.X, bladeCollider.Center.Y, hiltLength + (size * 0.5f));
        }
    }

    private void refreshColor()
    {
        if (bladeRenderer is null)
        {
            return;
        }
        _material ??= bladeRenderer.Material;
        if (_material is null)
        {
            return;
        }
        _material.Color = highlightTimer > 0f ? highlightColor : isEnergy ? energyColor : isOnFire ? fireColor : normalColor;
    }
}

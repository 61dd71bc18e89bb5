using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.UI.Hud;

/// <summary>The red edge of the screen after a hit; it stays (pulsing) while the hero is down to one heart or less.</summary>
[ContentType("HUDVigneteController")]
public sealed class HUDVigneteController : BaseBehavior
{
    public Player? player;

    public Animator? animator;

    /// <summary>The edge picture that flashes when no animator drives it.</summary>
    public Image? image;

    private float _flash;

    public bool lastHit { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        animator ??= GetComponent<Animator>();
    }

    public void setPlayer(Player? target) => player = target;

    /// <summary>Restarts the flash; at its end the health test decides whether the edge stays.</summary>
    public void flash()
    {
        _flash = 0.45f;
        lastHit = false;
    }

    protected override void LateUpdate()
    {
        if (animator?.Graph is not null || image is null)
        {
            return;
        }
        if (_flash > 0f)
        {
            _flash -= World.Time.UnscaledDeltaTime;
            image.SetAlpha(0.8f * Math.Clamp(_flash / 0.45f, 0f, 1f) + 0.2f);
            if (_flash <= 0f)
            {
                checkPlayerHealth();
            }
            return;
        }
        if (lastHit)
        {
            image.SetAlpha(0.35f + (0.2f * MathF.Sin((float)World.Time.UnscaledTime * 4f)));
        }
    }

    /// <summary>Called at the end of the flash: above one heart (or dead) it hides, at one heart or less it stays.</summary>
    public void checkPlayerHealth()
    {
        if (player is null || player.health > 100 || !player.isAlive)
        {
            lastHit = false;
            setBool(animator, StringHelper.lastHit, false);
            SceneObject.SetActiveCustom(false);
            return;
        }
        lastHit = true;
        setBool(animator, StringHelper.lastHit, true);
    }
}

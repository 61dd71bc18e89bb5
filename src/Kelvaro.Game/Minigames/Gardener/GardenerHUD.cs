using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The gardener minigame's interface; <see cref="hud"/> is it while the gardener's scene runs.</summary>
[ContentType("GardenerHUD")]
public sealed class GardenerHUD : MiniGameUI
{
    public GardenerManager? gardenerMiniGame;

    /// <summary>The gardener's interface, or none outside its scene.</summary>
    public static GardenerHUD? hud { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        hud = this;
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(hud, this))
        {
            hud = null;
        }
        base.OnDestroy();
    }
}

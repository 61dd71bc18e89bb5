using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Minigames.Gardener;

/// <summary>The gardener minigame's interface; <see cref="hud"/> is it while the gardener's scene runs.</summary>
[ContentType("GardenerHUD")]
public sealed class GardenerHUD : MiniGameUI
{
    public GardenerManager? gardenerMiniGame;

    /// <summary>What GardenerHUD keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public GardenerHUD? hud;
    }

    /// <summary>The gardener's interface, or none outside its scene.</summary>
    public static GardenerHUD? hud
    {
        get => RunState.part<RunFields>().hud;
        private set => RunState.part<RunFields>().hud = value;
    }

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

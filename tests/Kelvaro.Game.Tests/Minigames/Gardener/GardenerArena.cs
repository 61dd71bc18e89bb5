using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Gardener;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Minigames.Gardener;

/// <summary>
/// The gardener's scene as it ships, on the headless host: the tutorial read, the countdown over, and the pieces a
/// test reads (the manager, the wave runner, the obstacles, the power-up spawner, the HUD).
/// </summary>
internal sealed class GardenerArena : IDisposable
{
    public GardenerArena(Action<SaveState>? save = null)
    {
        level = new HeroLevel("MG03_Gardener", save is null ? null : host => HeroLevel.seedSeenIntro(host, save));
        Assert.True(level.host.RunUntil(() => GardenerHUD.hud?.gardenerMiniGame is not null, 120), "the gardener never joined its interface");
    }

    public HeroLevel level { get; }

    public GardenerHUD hud => GardenerHUD.hud!;

    public GardenerManager gardener => hud.gardenerMiniGame!;

    public GardenerEnemyManager waves => gardener.enemyManager!;

    public GardernerDynamicObstacles obstacles => gardener.obstacleManager!;

    public GardenerPowerUpManager powerUps => gardener.powerUpManager!;

    public SaveState save => DataManager.data!;

    public GameplayUI ui => level.ui;

    public int freezes => TimeManager.Instance?.count ?? 0;

    public void step(int frames = 1) => level.host.Step(frames);

    public bool until(Func<bool> condition, int frames) => level.host.RunUntil(condition, frames);

    /// <summary>Reads the tutorial away (Enter) and waits out the countdown.</summary>
    public void untilPlaying()
    {
        Assert.True(until(() => TutorialManager.Instance?.isTutorialPlaying == true || gardener.started, 300), "no tutorial showed");
        if (TutorialManager.Instance?.isTutorialPlaying == true)
        {
            Assert.True(until(() => !(TutorialManager.Instance!.tutorialNewWindow?.isLocked ?? false), 120), "the tutorial never took presses");
            level.press(Key.Enter, 2);
        }
        Assert.True(until(() => gardener.started && freezes == 0, 600), $"the run never started (countdown {gardener.isPlayingCountdown}, freezes {freezes})");
    }

    /// <summary>The obstacles standing on the field now.</summary>
    public IEnumerable<SceneObject> standingObstacles()
        => obstacles.obstacleRocks.Concat(obstacles.spikeGroups.Select(g => g.SceneObject)).Concat(obstacles.obstaclePoisonPlants).Where(o => o.ActiveSelf);

    /// <summary>Steps until the wave routine runs (past the banner and the obstacles' rise).</summary>
    public void untilWave()
        => Assert.True(until(() => waves.isProcessingWave, 60 * 8), "no wave started");

    /// <summary>Steps until the wave routine has picked its wave.</summary>
    public void untilWavePicked()
        => Assert.True(until(() => waves.activeWave is not null, 60 * 8), "no wave was picked");

    /// <summary>The end screen, once its buttons are offered.</summary>
    public MiniGameOver untilEndButtons()
    {
        Assert.True(until(() => ui.isGameOverOpen, 60 * 20), "no end screen after the hero's death");
        var end = Assert.IsType<MiniGameOver>(ui.gameOverWindow);
        Assert.True(until(() => end.buttonBackToHub!.SceneObject.ActiveInHierarchy && !BaseBehavior.lockInterface, 60 * 20), "the end screen never offered its buttons");
        return end;
    }

    public void Dispose() => level.Dispose();
}

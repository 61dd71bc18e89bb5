using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Minigames;

/// <summary>
/// A minigame on the real level interface: the enemy arena with its hero, a <see cref="MiniGameUI"/> and a
/// <see cref="TestMiniGame"/> placed in it, as a minigame scene holds them. Steps read as play: wait for the
/// countdown, play, pause, end.
/// </summary>
internal sealed class MiniGameRig : IDisposable
{
    public MiniGameRig(float timeToStartCountdown = 0.5f, float runSeconds = 3f, bool addToScene = true)
    {
        level = new HeroLevel("EnemyArena");
        if (!addToScene)
        {
            return;
        }
        Scene scene = level.hero.SceneObject.Scene;
        SceneObject uiObject = level.world.CreateObject("MiniGameUI", null, scene);
        hud = uiObject.AddComponent<MiniGameUI>();
        SceneObject gameObject = level.world.CreateObject("TestMiniGame", null, scene);
        game = gameObject.AddComponent<TestMiniGame>();
        game.timeToStartCountdown = timeToStartCountdown;
        game.runSeconds = runSeconds;
        Assert.True(level.host.RunUntil(() => hud.miniGame == game, 30), "the minigame never joined its interface");
        // The interface joins the level's at the scene's next start pass.
        level.host.Step();
    }

    public HeroLevel level { get; }

    public MiniGameUI hud { get; } = null!;

    public TestMiniGame game { get; } = null!;

    public GameplayUI ui => level.ui;

    public SaveState save => DataManager.data!;

    public int freezes => TimeManager.Instance?.count ?? 0;

    public void step(int frames = 1) => level.host.Step(frames);

    public bool until(Func<bool> condition, int frames) => level.host.RunUntil(condition, frames);

    /// <summary>Steps until the run is being played (through the wait, the tutorial and the countdown).</summary>
    public void untilPlaying()
        => Assert.True(until(() => game.started && freezes == 0, 600), $"the run never started (countdown {game.isPlayingCountdown}, freezes {freezes})");

    /// <summary>Steps until the end screen has been asked for.</summary>
    public void untilEndScreen()
        => Assert.True(until(() => ui.isGameOverOpen, 60 * 30), "the end screen never opened");

    public void Dispose() => level.Dispose();
}

using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Archer;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Minigames.Archer;

/// <summary>
/// The archer's scene as it ships, on the headless host: the tutorial read, the countdown over, and verbs that read
/// as play (turn the blade at the next arrow, let an arrow through, wait out a wave).
/// </summary>
internal sealed class ArcherArena : IDisposable
{
    public ArcherArena(Action<SaveState>? save = null)
    {
        level = new HeroLevel("MG04_Archer", host => HeroLevel.seedSeenIntro(host, save));
        Assert.True(level.host.RunUntil(() => ArcherHUD.hud?.archerMiniGame is not null, 120), "the archer never joined its interface");
    }

    public HeroLevel level { get; }

    public ArcherHUD hud => ArcherHUD.hud!;

    public ArcherManager archer => hud.archerMiniGame!;

    public ArcherArrowManager arrows => archer.arrowManager!;

    public ArcherPowerUpManager powerUps => archer.powerUpManager!;

    public Player hero => level.hero;

    public SaveState save => DataManager.data!;

    public GameplayUI ui => level.ui;

    public int freezes => TimeManager.Instance?.count ?? 0;

    public void step(int frames = 1) => level.host.Step(frames);

    public bool until(Func<bool> condition, int frames) => level.host.RunUntil(condition, frames);

    /// <summary>Reads the tutorial away (Enter) and waits out the countdown.</summary>
    public void untilPlaying()
    {
        Assert.True(until(() => TutorialManager.Instance?.isTutorialPlaying == true, 300), "no tutorial showed");
        Assert.True(until(() => !(TutorialManager.Instance!.tutorialNewWindow?.isLocked ?? false), 120), "the tutorial never took presses");
        level.press(Key.Enter, 2);
        Assert.True(until(() => archer.started && freezes == 0, 600), $"the run never started (countdown {archer.isPlayingCountdown}, freezes {freezes})");
    }

    /// <summary>The enemy arrows flying now, nearest the hero first.</summary>
    public List<ArcherArrowProjectile> flying()
        => [.. level.world.FindObjectsOfType<ArcherArrowProjectile>().Where(a => a.isActive && a.isEnemy)
            .OrderBy(a => Vector3.DistanceSquared(a.transform.Position, hero.transform.Position))];

    /// <summary>Holds the keys that turn the blade toward the nearest flying arrow (or toward <paramref name="away"/> to let it through).</summary>
    public void guard(bool away = false)
    {
        List<ArcherArrowProjectile> now = flying();
        if (now.Count == 0)
        {
            return;
        }
        Vector3 to = now[0].transform.Position - hero.transform.Position;
        RouteBot.steer(level, hero.transform.Position + (away ? -to : to));
    }

    /// <summary>Plays frame by frame, the blade guarding (or turned away), until the condition holds.</summary>
    public bool play(Func<bool> condition, int frames, bool away = false)
    {
        for (int f = 0; f < frames; f++)
        {
            if (condition())
            {
                return true;
            }
            level.releaseAll();
            if (archer.started && hero.isAlive)
            {
                guard(away);
            }
            step();
        }
        level.releaseAll();
        return condition();
    }

    /// <summary>The end screen once its buttons take presses.</summary>
    public MiniGameOver untilEndButtons()
    {
        Assert.True(until(() => ui.isGameOverOpen, 60 * 15), "no end screen after the round");
        var end = Assert.IsType<MiniGameOver>(ui.gameOverWindow);
        Assert.True(until(() => end.buttonBackToHub!.SceneObject.ActiveInHierarchy && !Kelvaro.Game.Core.BaseBehavior.lockInterface, 60 * 20), "the end screen never offered its buttons");
        return end;
    }

    public void Dispose() => level.Dispose();
}

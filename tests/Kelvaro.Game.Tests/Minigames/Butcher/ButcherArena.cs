using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Butcher;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Tests.Minigames.Butcher;

/// <summary>
/// The butcher's scene as it ships, on the headless host: the tutorial read, the countdown over, and verbs that
/// read as play (cut a vegetable of a kind, kill a sheep, let the clock run).
/// </summary>
internal sealed class ButcherArena : IDisposable
{
    public ButcherArena(Action<SaveState>? save = null)
    {
        level = new HeroLevel("MG01_Butcher", host => HeroLevel.seedSeenIntro(host, save));
        Assert.True(level.host.RunUntil(() => ButcherManager.instance is not null && ButcherHUD.hud?.miniGame is not null, 120), "the butcher never joined its interface");
    }

    public HeroLevel level { get; }

    public ButcherManager butcher => ButcherManager.instance!;

    public ButcherHUD hud => ButcherHUD.hud!;

    public ButcherRun run => butcher.run;

    public SaveState save => DataManager.data!;

    public GameplayUI ui => level.ui;

    public int freezes => TimeManager.Instance?.count ?? 0;

    public void step(int frames = 1) => level.host.Step(frames);

    public bool until(Func<bool> condition, int frames) => level.host.RunUntil(condition, frames);

    /// <summary>Reads the tutorial away (Enter) and waits out the countdown.</summary>
    public void untilPlaying()
    {
        Assert.True(until(() => TutorialManager.Instance?.isTutorialPlaying == true || butcher.started, 300), "no tutorial showed");
        if (TutorialManager.Instance?.isTutorialPlaying == true)
        {
            // The card takes presses once its opening moment is over.
            Assert.True(until(() => !(TutorialManager.Instance!.tutorialNewWindow?.isLocked ?? false), 120), "the tutorial never took presses");
            level.press(Key.Enter, 2);
        }
        Assert.True(until(() => butcher.started && freezes == 0, 600), $"the run never started (countdown {butcher.isPlayingCountdown}, freezes {freezes})");
    }

    /// <summary>The vegetables standing in the field now.</summary>
    public IEnumerable<MinigameVegetable> standing(VegetableType? kind = null)
        => butcher.vegetablesManager!.vegetableGameObjectsList.SelectMany(s => s)
            .Select(o => o?.GetComponent<MinigameVegetable>())
            .OfType<MinigameVegetable>()
            .Where(v => v.isAlive && (kind is null || v.vegetableType == kind));

    /// <summary>A sword cut on a standing vegetable of the kind; false when none stands.</summary>
    public bool cut(VegetableType kind)
    {
        MinigameVegetable? v = standing(kind).FirstOrDefault();
        if (v is null)
        {
            return false;
        }
        Vector3 hit = v.transform.Position;
        bool taken = v.takeDamage(level.hero.SceneObject, typeof(Sword), hit, Vector3.UnitX, 9999, DamageEffect.Sword, out _);
        step();
        return taken;
    }

    /// <summary>Cuts every line of the first open request (waiting for a vegetable to grow back when needed).</summary>
    public void completeFirstRequest()
    {
        RequestData r = run.requests[0].data;
        foreach (VegetableTypeAndCutted line in r.vegetables.ToList())
        {
            if (line.isCutted)
            {
                continue;
            }
            Assert.True(until(() => standing(line.vegetableType).Any(), 60 * 12), $"no {line.vegetableType} grew back");
            Assert.True(cut(line.vegetableType));
        }
    }

    /// <summary>The end screen, once its buttons are offered.</summary>
    public MiniGameOver untilEndButtons()
    {
        Assert.True(until(() => ui.isGameOverOpen, 60 * 15), "no end screen after the run");
        var end = Assert.IsType<MiniGameOver>(ui.gameOverWindow);
        Assert.True(until(() => end.buttonBackToHub!.SceneObject.ActiveInHierarchy && !BaseBehavior.lockInterface, 60 * 20), "the end screen never offered its buttons");
        return end;
    }

    /// <summary>The end screen's play again.</summary>
    public void playAgain() => untilEndButtons().playAgain();

    public void Dispose() => level.Dispose();
}

using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.Minigames.Bobby;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Minigames.Bobby;

/// <summary>
/// The bobby race on its real scene: the hero, the built track, the race manager and its HUD. Steps read as play:
/// get through the tutorial and the countdown, run out of a block, cross the lap flag, cut a cone.
/// </summary>
internal sealed class BobbyRace : IDisposable
{
    public BobbyRace()
    {
        level = new HeroLevel("MG02_Bobby");
        Assert.True(level.host.RunUntil(() => MiniGameUI.Instance?.miniGame is BobbyManager { IsBlockAndPlayerSpawned: true }, 600), "the track was never built");
        race = (BobbyManager)MiniGameUI.Instance!.miniGame!;
        hud = (BobbyHUD)MiniGameUI.Instance;
    }

    public HeroLevel level { get; }

    public BobbyManager race { get; }

    public BobbyHUD hud { get; }

    public BobbyStagesManager stages => race._bobbyStagesManager!;

    public BobbyManagerData data => race._bobbyManagerData!;

    public SaveState save => DataManager.data!;

    public int freezes => TimeManager.Instance?.count ?? 0;

    public void step(int frames = 1) => level.host.Step(frames);

    public bool until(Func<bool> condition, int frames) => level.host.RunUntil(condition, frames);

    /// <summary>Through the tutorial (Enter) and the countdown, to the run being played.</summary>
    public void untilPlaying()
    {
        Assert.True(until(() => TutorialManager.Instance?.isTutorialPlaying == true, 300), "the tutorial never showed");
        // The card takes presses once its opening moment is over.
        Assert.True(until(() => !(TutorialManager.Instance!.tutorialNewWindow?.isLocked ?? false), 120), "the tutorial never took presses");
        level.press(Key.Enter, 2);
        Assert.True(until(() => race.started && freezes == 0, 600), $"the run never started (countdown {race.isPlayingCountdown}, freezes {freezes})");
    }

    public BobbyStageBlock block(Quadrants q) => stages.blockAt(q) ?? throw new Xunit.Sdk.XunitException($"no block stands in {q}");

    /// <summary>Runs the hero through the end of the block of <paramref name="q"/>.</summary>
    public void leave(Quadrants q)
    {
        BobbyEndBlockCollider end = block(q).SceneObject.GetComponentInChildren<BobbyEndBlockCollider>()!;
        Vector3 past = end.transform.Position;
        level.teleport(past with { Y = 0f });
        step(3);
    }

    /// <summary>Runs the hero over the lap flag of the block standing in the first quadrant.</summary>
    public void crossLapFlag()
    {
        FlagLapCollider flag = block(Quadrants.Quadrant_I).SceneObject.GetComponentInChildren<FlagLapCollider>(includeInactive: true)!;
        level.teleport(flag.transform.Position with { Y = 0f });
        step(3);
    }

    /// <summary>A sword cut on a target (the hit a swinging blade makes).</summary>
    public void cut(IDamageTarget target)
    {
        Vector3 at = target.targetObject!.Transform.Position;
        target.takeDamage(level.sword.SceneObject, typeof(Sword), at, Vector3.UnitX, 100, DamageEffect.Sword, out _);
        step(1);
    }

    /// <summary>The cones standing (shown and whole) in the quadrant's block, combo cones included when asked.</summary>
    public List<CuttableTrafficCones> cones(Quadrants q, bool inCombos = false)
        => [.. block(q).CurrentDifficultyBlock!.CuttableTrafficCones.Where(c => c.SceneObject.ActiveInHierarchy && c.isAlive
            && (inCombos || c.SceneObject.Transform.Parent?.SceneObject.GetComponent<CuttableComboGroup>() is null))];

    public void Dispose() => level.Dispose();
}

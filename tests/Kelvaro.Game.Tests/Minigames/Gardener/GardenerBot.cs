using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Minigames.Gardener;

/// <summary>
/// Plays the gardener like a person: Enter through the tutorial, then at the nearest enemy, spinning the blade once
/// it is in reach, at a power-up box when no enemy is near, back to the middle between waves. After
/// <c>fightWaves</c> finished waves it lays the blade down and lets the enemies win, then reads the end screen. It
/// writes down every change of the held keys, so the run can be replayed.
/// </summary>
internal static class GardenerBot
{
    public sealed record Outcome(List<string> Lines, int Waves, int Kills, int Score, bool Ended);

    private static readonly Vector3 middle = new(0f, 0f, -1f);

    private static Vector3? target(GardenerArena a, out bool enemy)
    {
        Vector3 hero = a.level.hero.transform.Position;
        EnemyBase? best = null;
        float bestDistance = float.MaxValue;
        foreach (EnemyBase e in EnemyBase.enemies)
        {
            float d = Vector3.Distance(e.transform.Position, hero);
            if (e.isAlive && d < bestDistance)
            {
                best = e;
                bestDistance = d;
            }
        }
        enemy = best is not null;
        if (best is not null && (a.powerUps.powerUpSpawnedItem is not { isAlive: true } box || bestDistance < Vector3.Distance(box.transform.Position, hero)))
        {
            return best.transform.Position;
        }
        if (a.powerUps.powerUpSpawnedItem is { isAlive: true, protectionTimer: <= 0f } item)
        {
            enemy = true;
            return item.transform.Position;
        }
        // Between waves: the coins and the heart the wave left.
        Kelvaro.Game.Level.Items.Item? pickUp = null;
        foreach (Kelvaro.Game.Level.Items.Item i in a.level.world.FindObjectsOfType<Kelvaro.Game.Level.Items.Item>())
        {
            if (i.SceneObject.ActiveInHierarchy && (pickUp is null || Vector3.Distance(i.transform.Position, hero) < Vector3.Distance(pickUp.transform.Position, hero)))
            {
                pickUp = i;
            }
        }
        return pickUp?.transform.Position;
    }

    private static float? nearestEnemy(GardenerArena a)
    {
        float? best = null;
        foreach (EnemyBase e in EnemyBase.enemies)
        {
            float d = Vector3.Distance(e.transform.Position, a.level.hero.transform.Position);
            if (e.isAlive && (best is null || d < best))
            {
                best = d;
            }
        }
        return best;
    }

    /// <summary>A point a few metres along the way to <paramref name="at"/>, bent away from the obstacles standing near the hero.</summary>
    private static Vector3 around(GardenerArena a, Vector3 at)
    {
        Vector3 hero = a.level.hero.transform.Position with { Y = 0f };
        Vector3 to = (at with { Y = 0f }) - hero;
        float distance = to.Length();
        if (distance < 0.01f)
        {
            return at;
        }
        Vector3 way = to / distance;
        Vector3 push = Vector3.Zero;
        foreach (Kelvaro.Engine.Scenes.SceneObject o in a.standingObstacles())
        {
            Vector3 away = hero - (o.Transform.Position with { Y = 0f });
            float d = away.Length();
            if (d > 0.01f && d < 3.6f && Vector3.Dot(-away, way) > 0f)
            {
                push += away / d * ((3.6f - d) / 3.6f * 3f);
            }
        }
        if (push == Vector3.Zero)
        {
            return at;
        }
        Vector3 bent = Vector3.Normalize(way + push);
        return hero + (bent * MathF.Min(distance, 3f));
    }

    public static Outcome play(GardenerArena a, int fightWaves, int maxFrames, Action<string>? trace = null)
    {
        HeroLevel level = a.level;
        var lines = new List<string> { InputRecordingFormat.Header };
        InputSystem input = level.world.Module<InputSystem>();
        string last = string.Empty;
        Vector3 lastPlace = level.hero.transform.Position;
        long lastMove = 0;
        long backOff = 0;
        for (long f = 0; f < maxFrames; f++)
        {
            level.releaseAll();
            if (TutorialManager.Instance?.isTutorialPlaying == true)
            {
                if (f % 2 == 0)
                {
                    level.hold(Key.Enter);
                }
            }
            else if (a.gardener.started && level.hero.isAlive && !level.ui.isGameOverOpen && a.gardener.wavesFinished < fightWaves)
            {
                Vector3 here = level.hero.transform.Position;
                if (Vector3.Distance(here, lastPlace) > 0.4f)
                {
                    lastPlace = here;
                    lastMove = f;
                }
                if (backOff > f)
                {
                    // Stuck against something: back away turning, as a person would.
                    level.hold(Key.S);
                    level.hold(Key.D);
                }
                else if (EnemyBase.total > 0 && nearestEnemy(a) is float near && near < level.sword.size + 4f)
                {
                    // Enemies close: the blade spins where the hero stands and they walk into it.
                    level.hold(Key.A);
                }
                else if (target(a, out bool fight) is Vector3 at)
                {
                    Vector3 to = at - level.hero.transform.Position;
                    to.Y = 0f;
                    if (fight && to.Length() < level.sword.size + 2.6f)
                    {
                        level.hold(Key.A);
                    }
                    else
                    {
                        RouteBot.steer(level, around(a, at));
                        if (f - lastMove > 90)
                        {
                            backOff = f + 40;
                            lastMove = f;
                        }
                    }
                }
                else
                {
                    RouteBot.steer(level, around(a, middle));
                }
            }
            int before = level.hero.health;
            level.host.Step(1);
            if (level.hero.health < before)
            {
                trace?.Invoke($"f{f} hit {before}->{level.hero.health} at {level.hero.transform.Position} wave {a.gardener.currentWave} enemies {EnemyBase.total} sword {level.sword.size:0.0} "
                    + string.Join(";", EnemyBase.enemies.Select(e => $"{e.SceneObject.Name}@{e.transform.Position} alive {e.isAlive}"))
                    + " obstacles " + string.Join(";", a.standingObstacles().Select(o => $"{o.Name}@{o.Transform.Position}")));
            }
            last = RouteBot.capture(input, level.host.Frame, last, lines);
            if (level.ui.isGameOverOpen)
            {
                // A moment on the end screen, as a player reads it.
                for (int i = 0; i < 240; i++, f++)
                {
                    level.releaseAll();
                    level.host.Step(1);
                    last = RouteBot.capture(input, level.host.Frame, last, lines);
                }
                lines.Add($"{{\"end\":{level.host.Frame}}}");
                return new Outcome(lines, a.gardener.wavesFinished, a.gardener.enemiesKilledSession, a.gardener.score, true);
            }
        }
        lines.Add($"{{\"end\":{level.host.Frame}}}");
        return new Outcome(lines, a.gardener.wavesFinished, a.gardener.enemiesKilledSession, a.gardener.score, false);
    }
}

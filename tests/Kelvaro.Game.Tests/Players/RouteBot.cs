using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Level.Triggers;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Players;

/// <summary>
/// Plays the grey-box start like a person steering towards marks: walk to the first dummy, spin the blade through
/// the dummies, turn past the rocks, walk onto the spikes until they have taken every heart, wait for game over and press Enter to play again. It writes down every
/// change of the held keys, so the same run can be replayed as a recorded input file.
/// </summary>
internal static class RouteBot
{
    public sealed record Outcome(List<string> Lines, float MaxSize, int Shrinks, bool Died, int Spawns);

    private static readonly (string What, Vector3 At, int Frames)[] Plan =
    [
        ("go", new Vector3(0f, 0f, 7.2f), 200),
        ("spin", default, 100),
        ("wait", default, 60),
        ("go", new Vector3(3.2f, 0f, 6.5f), 260),
        ("spin", default, 70),
        ("wait", default, 60),
        ("die", new Vector3(3.5f, 0f, 1.5f), 900),
        ("wait", default, 1000),
        ("submit", default, 4),
        ("wait", default, 240),
    ];

    public static Outcome play(HeroLevel level) => play(level, Plan);

    /// <summary>Writes a line of the recorded input when the held keys differ from the last line's; returns the keys now held.</summary>
    public static string capture(InputSystem input, long frame, string last, List<string> lines)
    {
        string keys = string.Join(",", Enum.GetValues<Key>().Where(k => k is not Key.None and not Key.Count && input.GetKey(k)).Select(k => $"\"{k}\""));
        if (keys != last)
        {
            lines.Add($"{{\"frame\":{frame},\"keys\":[{keys}],\"mouse\":[0,0],\"buttons\":[],\"wheel\":0,\"touches\":[],\"pads\":[]}}");
        }
        return keys;
    }


    /// <summary>
    /// Holds the keys that turn the blade towards <paramref name="at"/> and walk along it; true once the hero is there.
    /// </summary>
    internal static bool steer(HeroLevel level, Vector3 at)
    {
        Vector3 to = at - level.hero.transform.Position;
        to.Y = 0f;
        if (to.Length() < 0.6f)
        {
            return true;
        }
        Vector3 d = level.sword.direction;
        float error = MathF.Atan2((d.Z * to.X) - (d.X * to.Z), Vector3.Dot(d, Vector3.Normalize(to)));
        float predicted = error - (level.sword.body!.AngularVelocity.Y * 0.35f);
        if (predicted > 0.12f)
        {
            level.hold(Key.D);
        }
        else if (predicted < -0.12f)
        {
            level.hold(Key.A);
        }
        if (MathF.Abs(error) < 0.3f)
        {
            level.hold(Key.W);
        }
        return false;
    }

    /// <summary>Plays a plan of steps: "go" to a point, "die" walking onto it until the hero falls, "spin" left, "tap" forward, "ride" right (along a gear rail), "fight" the nearest enemy, "boss" (the level's boss fought until the level is won, waiting at the point between openings), "submit" (a window's confirm), "wait".</summary>
    public static Outcome play(HeroLevel level, (string What, Vector3 At, int Frames)[] plan, Action<int>? afterStep = null)
    {
        var lines = new List<string> { InputRecordingFormat.Header };
        InputSystem input = level.world.Module<InputSystem>();
        long start = level.host.Frame;
        long f = 0;
        string last = string.Empty;
        float maxSize = 0f;
        float previous = level.sword.size;
        int shrinks = 0;
        bool died = false;
        void record() => last = capture(input, f + start, last, lines);

        int step = 0;
        ColliderContainer[] bossContacts = [];
        foreach ((string what, Vector3 at, int frames) in plan)
        {
            for (int i = 0; i < frames; i++)
            {
                level.releaseAll();
                // A player reads a reward and presses Enter to go on (every other frame, so each press is a new one).
                if (Kelvaro.Game.UI.GameplayUI.Instance?.titleRewardFeedbackWindow is { isPresenting: true } reward && (reward.skipButton?.ActiveInHierarchy ?? false) && f % 2 == 0)
                {
                    level.hold(Key.Enter);
                    level.host.Step(1);
                    f++;
                    record();
                    i--;
                    continue;
                }
                if (what == "go" && level.hero.isAlive)
                {
                    if (steer(level, at))
                    {
                        break;
                    }
                }
                else if (what == "die")
                {
                    // Onto the spikes again and again (each costs a heart and throws the hero back) until he falls.
                    if (!level.hero.isAlive)
                    {
                        break;
                    }
                    if (steer(level, at))
                    {
                        level.hold(Key.W);
                    }
                }
                else if (what == "fight" && level.hero.isAlive)
                {
                    // The nearest living enemy: walk the blade up to it, then spin through it.
                    Kelvaro.Game.Enemies.EnemyBase? target = null;
                    foreach (Kelvaro.Game.Enemies.EnemyBase e in Kelvaro.Game.Enemies.EnemyBase.enemies)
                    {
                        if (e.isAlive && (target is null || Vector3.Distance(e.transform.Position, level.hero.transform.Position) < Vector3.Distance(target.transform.Position, level.hero.transform.Position)))
                        {
                            target = e;
                        }
                    }
                    if (target is not null)
                    {
                        Vector3 to = target.transform.Position - level.hero.transform.Position;
                        to.Y = 0f;
                        if (to.Length() < level.sword.size + 1.2f)
                        {
                            level.hold(Key.A);
                        }
                        else
                        {
                            steer(level, target.transform.Position);
                        }
                    }
                }
                else if (what == "boss")
                {
                    // The level's boss fought until the level is won: its adds first, then whatever of it lies open
                    // to the blade, the reward gathered and the way out taken; between openings the hero keeps to
                    // the step's point.
                    if (DataManager.data is { levelComplete: true })
                    {
                        break;
                    }
                    // A contact learns what it strikes when it first wakes, so the list is read again now and then.
                    if (i % 30 == 0)
                    {
                        bossContacts = [.. level.world.FindObjectsOfType<ColliderContainer>(includeInactive: true).Where(isBossContact)];
                    }
                    if (level.hero.isAlive && !fightBoss(level, at, bossContacts))
                    {
                        break;
                    }
                }
                else if (what == "spin")
                {
                    level.hold(Key.A);
                }
                else if (what == "tap")
                {
                    level.hold(Key.W);
                }
                else if (what == "ride")
                {
                    // Right rolls a gear rail towards its end, and at the end jumps the hero off.
                    level.hold(Key.D);
                }
                else if (what == "submit")
                {
                    level.hold(Key.Enter);
                }
                level.host.Step(1);
                f++;
                record();
                float size = level.spawner!.player!.sword!.size;
                maxSize = MathF.Max(maxSize, size);
                if (size < previous - 0.01f && level.hero.isAlive)
                {
                    shrinks++;
                }
                previous = size;
                died |= !level.hero.isAlive;
            }
            afterStep?.Invoke(step++);
        }
        lines.Add($"{{\"end\":{f + start}}}");
        return new Outcome(lines, maxSize, shrinks, died, level.spawner!.spawnCount);
    }

    /// <summary>A contact of the boss kind: something the blade can strike whose target belongs to a boss (the boss's hitboxes, what wakes it).</summary>
    private static bool isBossContact(ColliderContainer c)
        => c.damageTarget is { } t && t.GetType().Namespace is { } ns && ns.StartsWith("Kelvaro.Game.Bosses", StringComparison.Ordinal);

    /// <summary>
    /// One frame of a boss fight: the nearest living enemy, else the nearest open boss contact, is walked up to and spun
    /// through; with nothing to strike the hero gathers what lies about or waits at <paramref name="wait"/>. False once
    /// the fight is over: no enemy lives, nothing is left to gather and the level's way out shows.
    /// </summary>
    private static bool fightBoss(HeroLevel level, Vector3 wait, ColliderContainer[] contacts)
    {
        Vector3 hero = level.hero.transform.Position;
        float distance(Vector3 p) => Vector3.Distance(p with { Y = 0f }, hero with { Y = 0f });
        Vector3? target = null;
        foreach (EnemyBase e in EnemyBase.enemies)
        {
            if (e.isAlive && (target is null || distance(e.transform.Position) < distance(target.Value)))
            {
                target = e.transform.Position;
            }
        }
        if (target is null)
        {
            foreach (ColliderContainer c in contacts)
            {
                if (c.SceneObject.ActiveInHierarchy && c.damageTarget!.isAlive && (target is null || distance(c.transform.Position) < distance(target.Value)))
                {
                    target = c.transform.Position;
                }
            }
        }
        if (target is { } t)
        {
            if (distance(t) < level.sword.size + 1.2f)
            {
                level.hold(Key.A);
            }
            else
            {
                steer(level, t);
            }
            return true;
        }
        Vector3? next = null;
        foreach (Item item in level.world.FindObjectsOfType<Item>())
        {
            if (item.isActive && item.SceneObject.ActiveInHierarchy && distance(item.transform.Position) < 12f && (next is null || distance(item.transform.Position) < distance(next.Value)))
            {
                next = item.transform.Position;
            }
        }
        if (next is null && level.world.FindObjectsOfType<TriggerEndLevel>().Count > 0)
        {
            // The way out shows: the boss is beaten and its reward gathered.
            return false;
        }
        steer(level, next ?? wait);
        return true;
    }
}

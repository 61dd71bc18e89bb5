using System.Numerics;
using Kelvaro.Engine.Input;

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

    /// <summary>Plays a plan of steps: "go" to a point, "die" walking onto it until the hero falls, "spin" left, "tap" forward, "ride" right (along a gear rail), "fight" the nearest enemy, "submit" (a window's confirm), "wait".</summary>
    public static Outcome play(HeroLevel level, (string What, Vector3 At, int Frames)[] plan)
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
        }
        lines.Add($"{{\"end\":{f + start}}}");
        return new Outcome(lines, maxSize, shrinks, died, level.spawner!.spawnCount);
    }
}

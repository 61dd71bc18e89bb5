using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Minigames.Bobby;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Minigames.Bobby;

/// <summary>
/// Plays the race like a person: Enter through the tutorial, then along the loop, steering the blade at the next
/// cone, clock or box a few metres ahead and back to the middle of the track when there is none, until the clock runs
/// out and the end screen shows. It writes down every change of the held keys, so the run can be replayed.
/// </summary>
internal static class BobbyBot
{
    /// <summary>The middle of the track in a block's own frame, and how far ahead the bot looks for something to cut.</summary>
    private const float centre = 21.33f;
    private const float lookAhead = 9f;

    public sealed record Outcome(List<string> Lines, int Laps, int Quadrants, int Score, bool Ended);

    /// <summary>Where along its block's path a local point lies: up the entry arm, then along the exit arm.</summary>
    private static float along(Vector3 local) => local.Z < centre - 4f ? local.Z : centre + (centre - local.X);

    private static Vector3 pathPoint(float s) => s <= centre ? new Vector3(centre, 0f, s) : new Vector3(centre - (s - centre), 0f, centre);

    private static Vector3 target(BobbyRace r)
    {
        BobbyStageBlock block = r.block(r.race.PlayerQuadrant);
        Vector3 hero = r.level.hero.transform.Position;
        Vector3 local = block.transform.InverseTransformPoint(hero);
        float s = along(local);
        Vector3 best = pathPoint(s + 3.5f);
        float bestAhead = float.MaxValue;
        if (block.CurrentDifficultyBlock is DifficultyBlock variant)
        {
            IEnumerable<(Vector3 At, bool Alive)> things = variant.CuttableTrafficCones.Where(c => c.SceneObject.ActiveInHierarchy).Select(c => (c.transform.Position, c.isAlive))
                .Concat(variant.CuttableTimers.Select(t => (t.transform.Position, t.isAlive)));
            if (block.PowerUpSpawned is { isAlive: true } box)
            {
                things = things.Append((box.transform.Position, true));
            }
            foreach ((Vector3 at, bool alive) in things)
            {
                if (!alive)
                {
                    continue;
                }
                Vector3 l = block.transform.InverseTransformPoint(at);
                float ahead = along(l) - s;
                if (ahead > 1.2f && ahead < lookAhead && ahead < bestAhead)
                {
                    bestAhead = ahead;
                    best = new Vector3(l.X, 0f, l.Z);
                }
            }
        }
        return block.transform.TransformPoint(best);
    }

    public static Outcome play(BobbyRace r, int maxFrames)
    {
        HeroLevel level = r.level;
        var lines = new List<string> { InputRecordingFormat.Header };
        InputSystem input = level.world.Module<InputSystem>();
        string last = string.Empty;
        int quadrants = 0;
        Kelvaro.Game.Minigames.Bobby.Quadrants quadrant = r.race.PlayerQuadrant;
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
            else if (r.race.started && level.hero.isAlive && !level.ui.isGameOverOpen)
            {
                RouteBot.steer(level, target(r));
            }
            level.host.Step(1);
            last = RouteBot.capture(input, level.host.Frame, last, lines);
            if (r.race.PlayerQuadrant != quadrant)
            {
                quadrant = r.race.PlayerQuadrant;
                quadrants++;
            }
            if (level.ui.isGameOverOpen)
            {
                // A moment on the end screen, as a player reads it.
                for (int i = 0; i < 60; i++, f++)
                {
                    level.releaseAll();
                    level.host.Step(1);
                    last = RouteBot.capture(input, level.host.Frame, last, lines);
                }
                lines.Add($"{{\"end\":{level.host.Frame}}}");
                return new Outcome(lines, r.race.LapsAmount, quadrants, r.race.score, true);
            }
        }
        lines.Add($"{{\"end\":{level.host.Frame}}}");
        return new Outcome(lines, r.race.LapsAmount, quadrants, r.race.score, false);
    }
}

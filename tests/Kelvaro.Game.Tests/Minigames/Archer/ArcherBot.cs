using Kelvaro.Engine.Input;
using Kelvaro.Game.Minigames.Archer;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Minigames.Archer;

/// <summary>
/// Plays a round like a person: Enter through the tutorial, then the blade turned at the nearest arrow for a few
/// waves, then turned away until the last heart goes, and a moment on the end screen. It writes down every change of
/// the held keys, so the round can be replayed.
/// </summary>
internal static class ArcherBot
{
    public sealed record Outcome(List<string> Lines, int Waves, int Reflections, int Score, bool Ended);

    public static Outcome play(HeroLevel level, int guardWaves, int maxFrames)
    {
        var lines = new List<string> { InputRecordingFormat.Header };
        InputSystem input = level.world.Module<InputSystem>();
        string last = string.Empty;
        for (long f = 0; f < maxFrames; f++)
        {
            level.releaseAll();
            ArcherManager? archer = ArcherHUD.hud?.archerMiniGame;
            if (TutorialManager.Instance?.isTutorialPlaying == true)
            {
                if (f % 2 == 0)
                {
                    level.hold(Key.Enter);
                }
            }
            else if (archer is { started: true } && level.hero.isAlive && !level.ui.isGameOverOpen)
            {
                ArcherArrowProjectile? next = level.world.FindObjectsOfType<ArcherArrowProjectile>().Where(a => a.isActive && a.isEnemy)
                    .OrderBy(a => System.Numerics.Vector3.DistanceSquared(a.transform.Position, level.hero.transform.Position)).FirstOrDefault();
                if (next is not null)
                {
                    System.Numerics.Vector3 to = next.transform.Position - level.hero.transform.Position;
                    RouteBot.steer(level, level.hero.transform.Position + (archer.wavesCleared < guardWaves ? to : -to));
                }
            }
            level.host.Step(1);
            last = RouteBot.capture(input, level.host.Frame, last, lines);
            if (level.ui.isGameOverOpen)
            {
                for (int i = 0; i < 120; i++, f++)
                {
                    level.releaseAll();
                    level.host.Step(1);
                    last = RouteBot.capture(input, level.host.Frame, last, lines);
                }
                lines.Add($"{{\"end\":{level.host.Frame}}}");
                return new Outcome(lines, archer?.wavesCleared ?? 0, archer?.reflections ?? 0, archer?.score ?? 0, true);
            }
        }
        lines.Add($"{{\"end\":{level.host.Frame}}}");
        ArcherManager? game = ArcherHUD.hud?.archerMiniGame;
        return new Outcome(lines, game?.wavesCleared ?? 0, game?.reflections ?? 0, game?.score ?? 0, false);
    }
}

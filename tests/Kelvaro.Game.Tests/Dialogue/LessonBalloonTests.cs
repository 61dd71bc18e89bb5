/*
 * Plays the first lesson frame by frame and checks that the sword's balloon does not hide what the
 * player should be looking at. In a frame with an open balloon, points on the hero and the blade
 * are projected onto the balloon's canvas and compared with its rectangle. Hits are gathered as
 * text and judged after the lesson, so a failure can show several frames at once.
 */
using System.Numerics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>The first lesson's lines, seen by a player who is learning to watch the hero turn the blade.</summary>
public sealed class LessonBalloonTests
{
    [Fact]
    public void The_lessons_balloons_stand_beside_the_hero_and_the_blade_never_over_them()
    {
        using var level = new HeroLevel(freshSave: true);
        FirstVisit.untilLesson(level);
        int shownFrames = 0;
        var covered = new List<string>();
        FirstVisit.playLesson(level, 90, 30, 75, i =>
        {
            // Frames with no balloon, or one that is hidden or already closing, are neither
            // counted nor checked.
            if (DialogManager.anchorOf(BalloonOwners.Sword)?.activeBalloon is not { isVisible: true, isClosing: false } balloon)
            {
                return;
            }
            shownFrames++;
            (Vector2 min, Vector2 max) = rectOf(balloon);
            foreach ((string what, Vector3 at) in watched(level))
            {
                Vector2 p = onBalloonCanvas(level, at);
                // The comparison is strict, so a point exactly on the edge does not count as
                // covered.
                if (p.X > min.X && p.X < max.X && p.Y > min.Y && p.Y < max.Y)
                {
                    covered.Add($"frame {i}: \"{balloon.text!.Text}\" covers the {what}");
                }
            }
        });
        // Without a minimum of shown frames, a lesson that displayed nothing would pass the check
        // below.
        Assert.True(shownFrames > 120, $"the lesson showed its lines for only {shownFrames} frames");
        Assert.True(covered.Count == 0, string.Join("\n", covered.Take(10)));
    }

    /// <summary>What the lesson teaches the player to watch: the hero from feet to head and the blade to its tip.</summary>
    private static IEnumerable<(string What, Vector3 At)> watched(HeroLevel level)
    {
        // The hero's position is at the feet; body and head are taken 0.9 and 1.8 units above it.
        Vector3 hero = level.hero.transform.Position;
        yield return ("hero's feet", hero);
        yield return ("hero's body", hero + new Vector3(0f, 0.9f, 0f));
        yield return ("hero's head", hero + new Vector3(0f, 1.8f, 0f));
        yield return ("blade", level.sword.transform.Position);
        yield return ("blade's tip", level.sword.swordTipPivot.Position);
    }

    /// <summary>
    /// Viewport coordinates run from 0 to 1, while the canvas has its origin in the middle. A
    /// viewport X of 0.5 therefore becomes 0, and 0.75 becomes a quarter of the reference width
    /// times the aspect ratio factor. Points and balloon must share these units for the comparison
    /// to mean anything.
    /// </summary>
    private static Vector2 onBalloonCanvas(HeroLevel level, Vector3 world)
    {
        Screen screen = level.world.Module<Screen>();
        float ratio = OneLinerBalloon.ratioOfAspects(screen);
        Vector3 v = MainManager.Instance!.mainCamera!.WorldToViewportPoint(world, screen.Aspect);
        return new Vector2((v.X - 0.5f) * OneLinerBalloon.reference.X * ratio, (v.Y - 0.5f) * OneLinerBalloon.reference.Y);
    }

    private static (Vector2 Min, Vector2 Max) rectOf(OneLinerBalloon balloon)
    {
        Vector2 centre = balloon.balloonParent!.AnchoredPosition;
        // The parent's X scale is applied to both width and height, so this holds as long as the
        // balloon is scaled evenly.
        Vector2 half = balloon.balloon!.SizeDelta * balloon.balloonParent.LocalScale.X / 2f;
        return (centre - half, centre + half);
    }
}

/*
 * Checks which pictures of the sword's face are on screen in a running HeroLevel. The tests cause
 * a mood or a spoken line, step the host until the animator has reacted, and read the result
 * through shown, which names the face's sprites that are visible on active objects. Talking
 * outranks the other moods, so it is tested against a laugh.
 */
using System.Numerics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Players;

/// <summary>The sword's face as the player sees it: its moods, and its mouth moving while it speaks.</summary>
public sealed class SwordFaceTests
{
    /// <summary>The pictures of the face on screen now.</summary>
    private static string[] shown(SwordAnimator a)
        => [.. a.swordFace!.SceneObject.GetComponentsInChildren<SpriteRenderer>(includeInactive: true)
            .Where(r => r.IsVisible && r.SceneObject.ActiveInHierarchy).Select(r => r.SceneObject.Name)];

    private sealed class Fire : ISwordEffect
    {
        public DamageEffect effect => DamageEffect.Fire;

        public void callEffectApplied()
        {
        }
    }

    /// <summary>
    /// Localization is off, so the text is used as written and needs no table.
    /// </summary>
    private static OneLinerSequenceData line(BalloonOwners owner) => new()
    {
        isStoryDialog = true,
        sequence = [new PlayerDialogElement { owner = owner, useLocalization = false, text = ["Onward!"] }],
    };

    [Theory]
    [InlineData(BalloonOwners.Sword, true)]
    [InlineData(BalloonOwners.SwordIntro, true)]
    [InlineData(BalloonOwners.Shepherd, false)]
    public void The_face_talks_while_the_sword_s_own_line_is_on_screen_over_any_other_mood(BalloonOwners owner, bool talks)
    {
        using var level = new HeroLevel();
        SwordAnimator face = level.sword.animator!;
        // The laugh starts first so that there is a mood to override: the sword's own line must
        // hide it, and another speaker's line must leave it showing.
        face.playLaugh();
        DialogManager.Instance!.debugPlayOneLiner(line(owner));
        Assert.True(level.host.RunUntil(() => DialogManager.Instance.currentOneLinerOwnerTalking == owner, 120), "the line never came");
        var seen = new HashSet<string>();
        // The pictures are gathered over 30 frames because the mouth moves, and a single frame
        // need not show the one looked for.
        for (int i = 0; i < 30; i++)
        {
            level.host.Step(1);
            Assert.Equal(talks, face.isTalking);
            Assert.Equal(talks, face.swordFace!.GetBool(StringHelper.isTalking));
            seen.UnionWith(shown(face));
        }
        Assert.Equal(talks, seen.Contains("Talking"));
        Assert.Equal(!talks, seen.Contains("Laughing"));

        Assert.True(level.host.RunUntil(() => !DialogManager.isOneLinerPlaying, 900), "the line never ended");
        level.host.Step(2);
        Assert.False(face.isTalking);
        Assert.DoesNotContain("Talking", shown(face));
    }

    [Fact]
    public void Each_mood_shows_its_own_face_and_a_sword_at_rest_falls_asleep()
    {
        using var level = new HeroLevel();
        Sword sword = level.sword;
        SwordAnimator face = sword.animator!;
        (string Picture, Action Cause)[] moods =
        [
            ("Laughing", face.playLaugh),
            ("Upset", face.setFaceUpset),
            ("Hit", () => face.ricochetFeedback(sword.transform.Position)),
            ("Spinning", () => sword.body!.AngularVelocity = new Vector3(0f, sword.stats!.velocityToShowSpinningFace + 5f, 0f)),
            ("Burning", () => sword.setSwordEffect(new Fire(), sword.transform.Position)),
        ];
        // Each mood has to start from a calm face. The last one gets 150 frames to pass, then its
        // charge and laugh are ended and 90 more frames follow, so that only the new cause can
        // explain the picture. It must then be the sole picture within 20 frames.
        foreach ((string picture, Action cause) in moods)
        {
            level.host.Step(150);
            sword.clearSwordEffects();
            face.laughingTimer = 0f;
            level.host.Step(90);
            cause();
            Assert.True(level.host.RunUntil(() => shown(face).SequenceEqual([picture]), 20), $"{picture}: showed {string.Join(", ", shown(face))}");
        }
        sword.clearSwordEffects();
        sword.body!.AngularVelocity = Vector3.Zero;
        // The wait is the sleep delay plus three seconds, in frames at 60 a second.
        Assert.True(level.host.RunUntil(() => shown(face).SequenceEqual(["Sleeping"]), (int)((sword.stats!.timeToShowSleepFace + 3f) * 60f)), "the sword never slept");
    }

    [Fact]
    public void The_face_goes_with_the_blade_when_it_is_hidden()
    {
        using var level = new HeroLevel();
        SwordAnimator face = level.sword.animator!;
        Assert.Equal(["Neutral"], shown(face));
        // No frame is stepped between the calls and the checks, so hide and show must act at once.
        face.hide();
        Assert.Empty(shown(face));
        face.show();
        Assert.Equal(["Neutral"], shown(face));
    }
}

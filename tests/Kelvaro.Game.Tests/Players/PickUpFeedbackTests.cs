/*
 * Picks items up in a running level and checks what the player is shown: the heart, flask and
 * charm displays, then the reward window and the lesson that follows the first active charm. Both
 * tests build their items through armed and call useItem directly, so no hero has to walk over
 * them. The second test depends on order: the reward must close before the lesson may start, and
 * both must be gone before the next charm is picked up.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Hud;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.Players;

/// <summary>What the hero's interface shows when an upgrade or a charm is picked up, and the first charm's lesson.</summary>
public sealed class PickUpFeedbackTests
{
    /// <summary>An item armed where it lies, as a drop that has landed.</summary>
    private static T armed<T>(HeroLevel level, Action<T> setUp)
        where T : Item, new()
    {
        SceneObject o = level.world.CreateObject(typeof(T).Name, null, level.spawner!.SceneObject.Scene);
        // The item stays off until setUp has given it its id or charm, so nothing that runs on
        // activation sees it half filled. activate() comes last, on an object that is already on.
        o.SetActive(false);
        T item = o.AddComponent<T>();
        item.isPool = true;
        setUp(item);
        o.SetActive(true);
        item.activate();
        return item;
    }

    private static Game.Players.CharmActive charm(CharmActiveType type) => DataManager.Instance!.charmManager!.getCharm(type)!;

    [Fact]
    public void A_heart_piece_a_flask_and_a_charm_show_in_the_hud_the_moment_they_are_picked_up()
    {
        using var level = new HeroLevel();
        HUD hud = level.ui.hud!;
        Player hero = level.hero;
        // These counts are taken before any pick-up, because the rows compare against them after
        // the values have changed.
        int pieces = hero.stats!.healthUpgradePieces;
        int hearts = hud.hudLifeBar!.hearthCount;
        int flasks = hero.healthFlasks;
        (string What, Action PickUp, Func<bool> Shown)[] rows =
        [
            ("a new heart in the life bar", () => armed<ItemHealthUpgrade>(level, i =>
            {
                i.id = "HEART-HUD-TEST";
                // The one item brings as many pieces as a whole heart takes, so a single pick-up
                // must add a heart.
                i.upgradeSize = pieces;
            }).useItem(), () => hud.hudLifeBar.hearthCount == hearts + 1 && hud.hudLifeBar.heartsActive.Count == hearts + 1),
            ("the flask count on the flask button", () => armed<ItemFlaskUpgrade>(level, i => i.id = "FLASK-HUD-TEST").useItem(),
                () => hud.hudSkillHealth!.healthItemCount == flasks + 1),
            ("the charm in the skill slot", () => armed<ItemCharmActive>(level, i => i.charmData = charm(CharmActiveType.SwordSlash)).useItem(),
                () => hud.hudCharmBar!.charmSkillParent!.ActiveSelf),
        ];
        var missing = new List<string>();
        foreach ((string what, Action pickUp, Func<bool> shown) in rows)
        {
            Assert.False(shown(), $"{what} before the pick-up");
            pickUp();
            // No frame is stepped between the pick-up and this check, so the display has to change
            // within useItem. Misses are collected, so one run names them all.
            if (!shown())
            {
                missing.Add(what);
            }
        }
        Assert.Empty(missing);
    }

    [Fact]
    public void The_first_active_charm_plays_its_lesson_once_the_reward_has_closed_and_a_later_charm_does_not()
    {
        using var level = new HeroLevel();
        SaveState save = DataManager.data!;
        // The lesson belongs to the first active charm, so the save must hold none at the start.
        Assert.Empty(save.charmActiveList);
        TutorialManager tutorials = TutorialManager.Instance!;
        TitleRewardWindow reward = level.ui.titleRewardFeedbackWindow!;

        armed<ItemCharmActive>(level, i => i.charmData = charm(CharmActiveType.SwordSlash)).useItem();
        Assert.True(level.host.RunUntil(() => reward.isOpen, 120), "no reward window");
        // The reward is left open for 60 frames to show that the lesson waits for it to close, not
        // just for time to pass.
        level.host.Step(60);
        Assert.False(tutorials.isTutorialPlaying, "the lesson came over the reward");
        reward.closeWindow();
        Assert.True(level.host.RunUntil(() => tutorials.isTutorialPlaying, 120), "the lesson never played");
        Assert.Equal(LocalizationManager.Instance!.getTextUI("TUTORIAL_ACTIVE_CHARM"), tutorials.tutorialNewWindow!.title);
        // The lesson is saved as completed while its window is still open, so closing it is not
        // what records it.
        Assert.True(save.isTutorialCompleted(ItemCharmActive.tutorialFirstActiveCharm));
        level.host.Step(Save.TutorialWindowTests.pastTheLock);
        tutorials.tutorialNewWindow.close();
        // The reward must be closed here too, or the wait for the second charm's reward would be
        // met by the first one's window.
        Assert.True(level.host.RunUntil(() => !tutorials.isTutorialPlaying && !reward.isOpen, 120));

        armed<ItemCharmActive>(level, i => i.charmData = charm(CharmActiveType.Tornado)).useItem();
        Assert.True(level.host.RunUntil(() => reward.isOpen, 120), "no reward window for the second charm");
        reward.closeWindow();
        level.host.Step(120);
        Assert.False(tutorials.isTutorialPlaying, "a later charm played the first charm's lesson");
    }
}

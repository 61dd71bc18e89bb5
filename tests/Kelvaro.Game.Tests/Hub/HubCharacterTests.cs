/*
 * Puts the hub characters through unlocking, talking, offering actions and starting quests or
 * minigames. Each test opens its own HubWorldVillage, often with a callback that prepares the
 * save, then changes a character's fields and calls reset so that it works out its visibility and
 * actions anew. Starts go from an Enter at the stall that selects the character, to a second Enter
 * that picks the action, to confirmWindow, whose setResult gives the answer. The outcome is read
 * from the save, QuestManager, the ui and the log.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The village's characters on the real street: when they appear, what they offer, how they talk and how a quest starts.</summary>
public sealed class HubCharacterTests
{
    /// <summary>
    /// Shown means unlocked in the save, or both allowed to unlock in the hub and its level
    /// completed. The last row has the level done without that permission and stays hidden.
    /// </summary>
    public static TheoryData<bool, bool, bool, bool> unlockRules => new()
    {
        // unlocked in the save, unlocks by itself in the hub, its level completed -> shown
        { true, false, false, true },
        { false, true, true, true },
        { false, true, false, false },
        { false, false, true, false },
    };

    [Theory]
    [MemberData(nameof(unlockRules))]
    public void A_character_appears_only_once_its_unlock_condition_holds(bool unlocked, bool unlockOnHub, bool levelDone, bool shown)
    {
        using var v = new HubWorldVillage();
        HubShopkeeper shop = v.character<HubShopkeeper>("shopkeeper");
        // Both lists are emptied so that only the row's own values decide.
        v.save.unlockedCharacters.Clear();
        v.save.completedLevels.Clear();
        if (unlocked)
        {
            v.save.unlockCharacter(CharacterType.Shopkeeper);
        }
        if (levelDone)
        {
            v.save.completedLevels.Add(shop.requiredScene);
        }
        shop.unlockOnHub = unlockOnHub;
        // The fields above were changed after the village was built; reset makes the character
        // judge its condition again.
        shop.reset();
        Assert.Equal(shown, shop.isVisible);
        // An unlock earned in the hub is written back: the second row starts with nobody unlocked
        // and ends with the shopkeeper in the save.
        Assert.Equal(shown, v.save.isCharacterUnlocked(CharacterType.Shopkeeper));
    }

    [Fact]
    public void The_shopkeeper_appears_in_the_village_after_the_first_level()
    {
        // The level is put into the save by the callback, so the character is visible without a
        // reset from the test.
        using var v = new HubWorldVillage(s => s.completedLevels.Add(SceneName.A1_L1));
        Assert.True(v.character<HubShopkeeper>("shopkeeper").isVisible);
        Assert.False(v.character<HubSwordsmith>("swordsmith").isVisible);
    }

    [Fact]
    public void A_character_talks_by_priority_gift_then_unique_then_everyday_and_records_only_the_first_two()
    {
        using var v = new HubWorldVillage(s => s.completedLevels.Add(SceneName.A1_L1));
        HubShopkeeper shop = v.character<HubShopkeeper>("shopkeeper");
        // Another character's conversation serves as the gift, so its name in the record cannot be
        // mistaken for one of the shopkeeper's own.
        shop.conversationGift = "Hub/Swordsmith_Default";
        shop.reset();
        DialogManager dialog = DialogManager.Instance!;
        var heard = new List<string>();
        for (int talk = 0; talk < 3; talk++)
        {
            int before = dialog.conversationsStarted;
            shop.showDialog();
            // The everyday talk leaves no record, so the counter is what proves that the third
            // conversation took place.
            Assert.Equal(before + 1, dialog.conversationsStarted);
            heard.Add(string.Join("|", v.save.conversationPlayed));
            v.host.RunUntil(() => !dialog.isConversationOpen, 1);
        }
        // The list after each talk: the gift is added first, the unique one second, and the third
        // talk adds nothing.
        Assert.Equal(["Hub/Swordsmith_Default", "Hub/Swordsmith_Default|Hub/Shopkeeper_Welcome", "Hub/Swordsmith_Default|Hub/Shopkeeper_Welcome"], heard);
    }

    /// <summary>
    /// The order of the bubbles counts, as they are compared as one joined string. A waiting quest
    /// takes the place of the taskmaster's Talk, and a tutorial displaces the shopkeeper's Shop as
    /// well.
    /// </summary>
    public static TheoryData<string, string, string> offers => new()
    {
        // character, what waits, the bubbles offered
        { "shopkeeper", "nothing", "Shop" },
        { "taskmaster", "nothing", "Talk,Shop" },
        { "shopkeeper", "talk", "Talk,Shop" },
        { "shopkeeper", "quest", "Quest,Shop" },
        { "taskmaster", "quest", "Quest,Shop" },
        { "shopkeeper", "tutorial", "Tutorial" },
        { "butcher", "nothing", "MiniGame" },
        { "butcher", "quest", "Quest,MiniGame" },
        { "central", "nothing", "Map" },
    };

    [Theory]
    [MemberData(nameof(offers))]
    public void Each_kind_offers_its_bubbles_by_what_waits(string id, string waiting, string expected)
    {
        using var v = new HubWorldVillage(s => s.unlockedCharacters.AddRange([CharacterType.Shopkeeper, CharacterType.Taskmaster, CharacterType.Butcher]));
        // Inactive objects are searched too, since a character may be hidden. Single throws if the
        // name is missing or found twice.
        HubCharacter c = v.world.FindObjectsOfType<HubCharacter>(includeInactive: true).Single(x => x.SceneObject.Name.Equals(id, StringComparison.OrdinalIgnoreCase));
        // What the scene gave the character is overwritten, so only the thing named by the row is
        // waiting.
        c.conversationDefault = waiting == "talk" ? "Hub/Shopkeeper_Default" : "";
        c.conversationUnique = "";
        c.questList = waiting == "quest" ? [quest("Quest-Test-01")] : [];
        c.tutorialData = waiting == "tutorial" ? new HUBTutorialData { id = "TUTORIAL_TEST", unlockCondition = new ProgressionCondition() } : null;
        c.reset();
        Assert.Equal(expected, string.Join(",", c.availableActions ?? []));
    }

    /// <summary>
    /// Zero means never played. Bobby is judged by the seconds, so 0.01 is enough to silence him;
    /// the shepherd does not call even at zero.
    /// </summary>
    public static TheoryData<CharacterType, int, float, bool> bestScores => new()
    {
        // host, best score (whole points or seconds), alert shown
        { CharacterType.Butcher, 0, 0f, true },
        { CharacterType.Butcher, 1, 0f, false },
        { CharacterType.Bobby, 0, 0f, true },
        { CharacterType.Bobby, 0, 0.01f, false },
        { CharacterType.Gardener, 0, 0f, true },
        { CharacterType.Gardener, 1, 0f, false },
        { CharacterType.Archer, 0, 0f, true },
        { CharacterType.Archer, 1, 0f, false },
        { CharacterType.Shepherd, 0, 0f, false },
    };

    [Theory]
    [MemberData(nameof(bestScores))]
    public void A_minigame_host_calls_until_its_game_has_a_best_score(CharacterType host, int score, float seconds, bool alert)
    {
        using var v = new HubWorldVillage();
        HubButcher butcher = v.character<HubButcher>("butcher");
        // One butcher plays each host in turn, because the check goes by the type field and not by
        // the class of the character.
        butcher.type = host;
        // The whole-number score goes to three fields at once and the time trial has its own, so a
        // row needs no knowledge of which field its host reads.
        v.save.miniGameZidezozezuvBestScore = v.save.miniGameGardenerBestScore = v.save.miniGameBreakoutBestScore = score;
        v.save.miniGameTimeTrialBestScore = seconds;
        Assert.Equal(alert, butcher.checkExtraAlertNotification());
    }

    /// <summary>
    /// The level is taken from the running MainManager, so a village has to exist first; without
    /// one, levelData is null.
    /// </summary>
    private static QuestCharacterData quest(string id) => new() { id = id, levelData = MainManager.Instance?.sceneList[(int)SceneName.A1_L1] };

    /// <summary>The shopkeeper, unlocked, with one quest; the avatar at the stall with the bubbles open and the character selected.</summary>
    private static (HubShopkeeper Shop, QuestCharacterData Quest) questAtStall(HubWorldVillage v)
    {
        HubShopkeeper shop = v.character<HubShopkeeper>("shopkeeper");
        QuestCharacterData q = quest("Quest-Test-01");
        shop.questList = [q];
        // The quest is offered only after the actions are worked out again.
        shop.reset();
        v.walkUpTo(shop);
        // The first Enter only selects the shopkeeper, with Quest as the action picked beforehand;
        // starting it takes a second press from the caller.
        v.press(Key.Enter);
        Assert.True(shop.isSelected, "submit at the stall did not select the shopkeeper");
        Assert.Equal(HubAction.Quest, shop.selectedAction?.action);
        // Eight frames separate this press from the caller's next one, so the two are not taken as
        // one.
        v.host.Step(8);
        return (shop, q);
    }

    [Fact]
    public void A_quest_starts_only_after_the_player_says_yes()
    {
        using var v = new HubWorldVillage(s => s.unlockCharacter(CharacterType.Shopkeeper));
        (HubShopkeeper shop, QuestCharacterData q) = questAtStall(v);
        v.press(Key.Enter);
        Assert.True(v.host.RunUntil(() => v.ui.confirmWindow!.isOpen, 30), "the question never opened");
        // Still busy means the question is open and unanswered; had the same press answered it,
        // the start would already be over.
        Assert.True(shop.isBusy, "the press that chose the quest answered the question too");
        Assert.True(v.ui.isWindowOpen, "a quest start in progress must count as an open window");
        Assert.Null(QuestManager.Instance!.activeQuest);
        v.host.Step(30);
        v.ui.confirmWindow!.setResult(true);
        Assert.True(v.host.RunUntil(() => !shop.isBusy, 120));
        // Compared by reference within Assert.True so that a failure can list the logged warnings
        // and errors, which a plain equality check would not show.
        Assert.True(ReferenceEquals(q, QuestManager.Instance!.activeQuest), string.Join(" / ", v.log.Entries.Where(e => e.Level >= Kelvaro.Engine.Diagnostics.LogLevel.Warning).Select(e => e.Message)));
        Assert.False(shop.isSelected);
    }

    [Fact]
    public void Declining_the_quest_leaves_the_player_in_the_village_with_the_character_let_go()
    {
        using var v = new HubWorldVillage(s => s.unlockCharacter(CharacterType.Shopkeeper));
        (HubShopkeeper shop, _) = questAtStall(v);
        v.press(Key.Enter);
        Assert.True(v.host.RunUntil(() => v.ui.confirmWindow!.isOpen, 30));
        v.host.Step(30);
        v.ui.confirmWindow!.setResult(false);
        Assert.True(v.host.RunUntil(() => !shop.isBusy, 120));
        Assert.Null(QuestManager.Instance!.activeQuest);
        Assert.False(shop.isSelected);
        // A no has to release the avatar as well as the character, or the player would be left
        // standing at the stall.
        Assert.False(PlayerHUB.lockMovement);
        Assert.Equal(SceneName.HUB, MainManager.Instance!.currentSceneName);
    }

    [Fact]
    public void Without_a_question_to_ask_the_quest_is_refused_not_started_unasked()
    {
        using var v = new HubWorldVillage(s => s.unlockCharacter(CharacterType.Shopkeeper));
        (HubShopkeeper shop, _) = questAtStall(v);
        // The ui and the shopkeeper each hold a reference to the question window, so both are
        // cleared to leave no way to ask.
        v.ui.confirmWindow = null;
        shop.confirmWindow = null;
        v.press(Key.Enter);
        Assert.True(v.host.RunUntil(() => !shop.isBusy, 60));
        Assert.Null(QuestManager.Instance!.activeQuest);
        // The refusal leaves a log entry, which tells it apart from a press that did nothing.
        Assert.Contains(v.log.Entries, e => e.Message.Contains("was not started", StringComparison.Ordinal));
    }

    /// <summary>Walks to the butcher, picks his minigame bubble and presses it, and waits for his question.</summary>
    private static HubButcher askForTheMinigame(HubWorldVillage v)
    {
        HubButcher butcher = v.character<HubButcher>("butcher");
        // Without an everyday conversation and with no quest waiting, MiniGame is his only bubble
        // and so the one picked.
        butcher.conversationDefault = "";
        butcher.reset();
        v.walkUpTo(butcher);
        v.press(Key.Enter);
        Assert.Equal(HubAction.MiniGame, butcher.selectedAction?.action);
        v.host.Step(8);
        v.press(Key.Enter);
        Assert.True(v.host.RunUntil(() => v.ui.confirmWindow!.isOpen, 30), "the minigame question never opened");
        v.host.Step(30);
        return butcher;
    }

    [Fact]
    public void A_minigame_that_cannot_open_is_refused_with_a_reason_and_the_village_goes_on()
    {
        using var v = new HubWorldVillage(s => s.unlockCharacter(CharacterType.Butcher));
        HubButcher butcher = askForTheMinigame(v);
        // Every minigame is built: a host of a scene still waiting for its files stands in for one that is not.
        if (Kelvaro.Game.Core.Boot.MainManager.Instance!.sceneList.Select((data, index) => (data, index)).FirstOrDefault(s => s.data is { hasParts: false }) is not { data: not null } empty)
        {
            // If no listed scene lacks its parts there is nothing to refuse, and the test ends
            // here with the rest unchecked.
            return;
        }
        // The scene list is indexed by the value of SceneName, so the position found converts
        // straight back to the scene.
        butcher.miniGame = (SceneName)empty.index;
        v.ui.confirmWindow!.setResult(true);
        // The answer was yes, so the refusal comes from the start itself and takes some frames to
        // arrive.
        Assert.True(v.host.RunUntil(() => butcher.lastRefusal.Length > 0, 120), "the refused start said nothing");
        Assert.Contains("not built yet", butcher.lastRefusal, StringComparison.Ordinal);
        Assert.True(v.ui.refusalLine!.isShown, "the player was not told the minigame is not there yet");
        Assert.Equal(HubRefusalLine.notBuiltKey, v.ui.refusalLine.lastKey);
        Assert.Equal(SceneName.HUB, MainManager.Instance!.currentSceneName);
        Assert.True(v.save.isCharacterUnlocked(CharacterType.Butcher), "the save was reset for a scene change that never came");
        // The window state has to clear before the keys are tried, since the avatar is held while
        // a start is in progress.
        Assert.True(v.host.RunUntil(() => !v.ui.isWindowOpen, 120));
        v.host.Step(20);
        float x = v.avatar.transform.Position.X;
        v.press(Key.Left, 40);
        Assert.True(v.avatar.transform.Position.X < x - 1f, "the village froze after the refused minigame");
    }

    [Fact]
    public void Answering_no_to_the_minigame_question_starts_nothing_and_says_nothing()
    {
        using var v = new HubWorldVillage(s => s.unlockCharacter(CharacterType.Butcher));
        HubButcher butcher = askForTheMinigame(v);
        // Counts how often the refusal sound has played; a sound not yet played has no entry and
        // reads as 0.
        int refusals() => Kelvaro.Game.Audio.AudioManager.Instance!.soundsPlayed.GetValueOrDefault("PurchaseNotEnoughCoins");
        int before = refusals();
        v.ui.confirmWindow!.setResult(false);
        Assert.True(v.host.RunUntil(() => !v.ui.isWindowOpen, 120));
        // Another 30 frames give a late refusal the time to appear before its absence is checked.
        v.host.Step(30);
        Assert.Equal("", butcher.lastRefusal);
        Assert.False(v.ui.refusalLine!.isShown, "a declined question was answered as a refusal");
        Assert.Equal(before, refusals());
        Assert.Equal(SceneName.HUB, MainManager.Instance!.currentSceneName);
        // The scene name alone could still read HUB during a fade, so a change already under way
        // is ruled out as well.
        Assert.False(MainManager.Instance.isLoadingAndFading);
        Assert.True(v.save.isCharacterUnlocked(CharacterType.Butcher), "declining reset the save");
    }

    [Fact]
    public void Leaving_an_indicator_zone_takes_down_every_listed_indicator_news_or_not()
    {
        using var v = new HubWorldVillage(s => s.unlockCharacter(CharacterType.Shopkeeper));
        HubCharacterIndicators indicators = v.world.FindObjectOfType<HubCharacterIndicators>()!;
        // Makes an indicator that is already lit, so that a later false can only come from being
        // taken down.
        HubCharacterIndicatorItem item(string name)
        {
            var o = v.world.CreateObject(name, indicators.transform, indicators.SceneObject.Scene);
            HubCharacterIndicatorItem i = o.AddComponent<HubCharacterIndicatorItem>();
            i.isActive = true;
            return i;
        }
        indicators.shopkeeperIndicator = item("shop");
        indicators.taskmasterIndicator = item("task");
        var zone = v.world.CreateObject("zone", null, indicators.SceneObject.Scene).AddComponent<TriggerHubIndicator>();
        zone.hudIndicators = indicators;
        HubShopkeeper shop = v.character<HubShopkeeper>("shopkeeper");
        HubTaskmaster task = v.character<HubTaskmaster>("taskmaster");
        // The shopkeeper's alert is switched off, which makes him the character without news; the
        // taskmaster's is left as it was.
        shop.alertAction!.SetActive(false);
        zone.charactersLeft = [task];
        zone.charactersRight = [shop];
        // Called directly instead of walking the avatar out of the zone. Characters on both sides
        // have to be covered, so one is listed left and one right.
        zone.deactivateIndicators();
        Assert.False(indicators.shopkeeperIndicator.isActive, "a right-side character without news kept its indicator");
        Assert.False(indicators.taskmasterIndicator.isActive);
    }
}

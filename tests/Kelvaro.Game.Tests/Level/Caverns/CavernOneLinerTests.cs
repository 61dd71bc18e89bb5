/*
 * Checks the one-liners of A3_L1 and A3_L2 against the active quest and the order of reports. Each
 * test swaps the manager's lines for ones made by line, whose text is their own id, then reports
 * components through said and compares the text in the sword's balloon. The quest is set directly
 * on QuestManager, and the objects reported are mostly bare components made for the test. Reports
 * within a test build on each other, because the lines already said and the birds and ores already
 * reported change what comes next.
 */
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level.Quests;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level.Caverns;

/// <summary>The caverns' own one-liners: which report, on which quest, says which line.</summary>
public sealed class CavernOneLinerTests
{
    /// <summary>
    /// With localization off the balloon shows the id itself, so said can return it for a direct
    /// comparison. The owner must be the sword, since said reads the sword's balloon.
    /// </summary>
    private static OneLinerSequenceData line(string id)
        => new() { id = id, isStoryDialog = true, sequence = [new PlayerDialogElement { useLocalization = false, text = [id], owner = BalloonOwners.Sword }] };

    /// <summary>Reports a component and answers the line the sword then says, or "" for none.</summary>
    private static string said(HeroLevel level, object component)
    {
        DialogManager.isOneLinerPlaying = false;
        DialogManager.Instance!.oneLinerCooldownElapsed = 0f;
        OneLinerManager.Instance!.playDialog(component, []);
        if (!DialogManager.isOneLinerPlaying)
        {
            return "";
        }
        // The balloon is read after 20 steps, not at once. A line that plays but shows no text
        // comes back as "?", which keeps it apart from the "" of silence.
        level.host.Step(20);
        return DialogManager.heroSwordAnchor()!.activeBalloon?.text?.Text ?? "?";
    }

    /// <summary>
    /// Placed in the one-liner manager's own scene, with no parent.
    /// </summary>
    private static T made<T>(HeroLevel level, string name) where T : Kelvaro.Engine.Scenes.Component, new()
        => level.world.CreateObject(name, null, OneLinerManager.Instance!.SceneObject.Scene).AddComponent<T>();

    /// <summary>
    /// Adds nothing to TaskData; the test needs only a task that carries a total.
    /// </summary>
    private sealed class Birds : TaskData;

    /// <summary>
    /// Rows: the active quest ("" none), then what is reported in turn ("bird", "ore1", "ore2"), and the lines said
    /// in turn. The gardener's first task asks for 6 birds, so the third says the half-way line, and no other.
    /// </summary>
    [Theory]
    [InlineData("", "bird,ore1,ore2", ",,")]
    [InlineData("Quest-Gardener-01", "bird,bird,bird,bird,ore1", ",,halfBirds,,")]
    [InlineData("Quest-Shopkeeper-01", "bird,ore1,ore1,ore2,ore2", ",firstOre,,secondOre,")]
    [InlineData("Quest-Shopkeeper-01", "ore2,ore1", "firstOre,secondOre")]
    public void The_glow_caves_speak_of_the_gardeners_birds_half_way_and_of_the_first_two_ores(string quest, string reports, string lines)
    {
        using var level = new HeroLevel("A3_L1", h => HeroLevel.seedSeenIntro(h));
        var rules = Assert.IsType<OneLinerManagerA3L1>(OneLinerManager.Instance);
        (rules.halfBirds, rules.firstOre, rules.secondOre) = (line("halfBirds"), line("firstOre"), line("secondOre"));
        // Each quest gets the same task of 6 birds, so the bird's silence under the shopkeeper's
        // quest comes from the quest's id and not from a missing task.
        QuestManager.Instance!.activeQuest = quest.Length == 0 ? null : new QuestData { id = quest, successTasks = [new Birds { totalValue = 6 }] };
        var things = new Dictionary<string, object>
        {
            ["bird"] = made<EnemyBird>(level, "Bird"),
            ["ore1"] = made<QuestSwordItem>(level, "Ore1"),
            ["ore2"] = made<QuestSwordItem>(level, "Ore2"),
        };
        // The reports run here, one after another and before the quest is cleared below. Splitting
        // ",," gives three empty strings, one silence for each of three reports. In the last row
        // ore2 comes first and still gets firstOre, so the order of finding picks the line, not
        // the ore.
        string[] heard = [.. reports.Split(',').Select(r => said(level, things[r]))];
        QuestManager.Instance.activeQuest = null;
        Assert.Equal(lines.Split(','), heard);
    }

    [Fact]
    public void The_deep_tunnels_speak_once_a_save_of_their_cannon_shot_on_a_quest_and_of_no_other_cannon()
    {
        using var level = new HeroLevel("A3_L2", h => HeroLevel.seedSeenIntro(h));
        var rules = Assert.IsType<OneLinerManagerA3L2>(OneLinerManager.Instance);
        Assert.NotNull(rules.cannonObject);
        rules.cannonShot = line("cannonShot");
        Cannon other = made<Cannon>(level, "OtherCannon");
        // Silent without a quest, and the line is not used up by it: the same cannon speaks below
        // once a quest is active.
        Assert.Equal("", said(level, rules.cannonObject!));
        QuestManager.Instance!.activeQuest = new QuestData { id = "Quest-Shopkeeper-01" };
        Assert.Equal("", said(level, other));
        Assert.Equal("cannonShot", said(level, rules.cannonObject!));
        Assert.Contains("cannonShot", DataManager.data!.dialogPlayed);
        Assert.Equal("", said(level, rules.cannonObject!));
        QuestManager.Instance.activeQuest = null;
    }
}

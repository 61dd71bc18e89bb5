/*
 * Drives the trigger components by calling triggerEnter with the hero's object, in place of moving
 * the hero into a volume. The conditions are tested first as plain values, then through components
 * added to bare objects in the manager's scene. Outcomes are read from the trigger's own flags,
 * the manager's state and dialogPlayed in the save data. Whether a one-liner is taken depends on
 * the manager's cooldown, its playing flag and the one-liner filter, so tests set these before the
 * trigger fires.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Dialogue.Triggers;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Dialogue;

/// <summary>The dialogue trigger volumes of the first level, walked into by the hero.</summary>
public sealed class TriggerTests
{
    /// <summary>
    /// Builds a one-element line whose text is its own id. Localization is off, so the id needs no
    /// entry in the language tables, and the same id is what the tests look for in dialogPlayed.
    /// </summary>
    private static OneLinerSequenceData line(string id, bool story = true)
        => new() { id = id, isStoryDialog = story, sequence = [new PlayerDialogElement { useLocalization = false, text = [id], owner = BalloonOwners.Sword }] };

    /// <summary>
    /// Each comparison is tried at the limit and just past it: a health of 100 against 100 fails
    /// both ways, while 99 is smaller and 101 is bigger. Only the value the condition names
    /// matters, so the other arguments are fillers.
    /// </summary>
    [Theory]
    [InlineData(TriggerDialogConditions.LifeSmallerThan, 100f, 100, 3f, false)]
    [InlineData(TriggerDialogConditions.LifeSmallerThan, 100f, 99, 3f, true)]
    [InlineData(TriggerDialogConditions.LifeBiggerThan, 100f, 100, 3f, false)]
    [InlineData(TriggerDialogConditions.LifeBiggerThan, 100f, 101, 3f, true)]
    [InlineData(TriggerDialogConditions.SwordBiggerThan, 3f, 100, 3f, false)]
    [InlineData(TriggerDialogConditions.SwordBiggerThan, 3f, 100, 3.5f, true)]
    [InlineData(TriggerDialogConditions.SwordSmallerThan, 3f, 100, 3f, false)]
    [InlineData(TriggerDialogConditions.SwordSmallerThan, 3f, 100, 2.5f, true)]
    [InlineData(TriggerDialogConditions.None, 0f, 0, 0f, true)]
    public void A_dialogue_trigger_condition_compares_strictly(TriggerDialogConditions condition, float value, int health, float swordSize, bool holds)
        => Assert.Equal(holds, TriggerDialog.holds(condition, value, AttachableObjectType.Bomb, swordSize, false, null, health, []));

    [Fact]
    public void The_object_and_fire_conditions_read_what_the_sword_carries_and_burns_with()
    {
        Assert.True(TriggerDialog.holds(TriggerDialogConditions.SwordHasObject, 0f, AttachableObjectType.TotemKey, 1f, false, AttachableObjectType.TotemKey, 100, []));
        // A sword that carries nothing is passed as null, which must fail the check and not match
        // some default object.
        Assert.False(TriggerDialog.holds(TriggerDialogConditions.SwordHasObject, 0f, AttachableObjectType.TotemKey, 1f, false, null, 100, []));
        Assert.True(TriggerDialog.holds(TriggerDialogConditions.SwordOnFire, 0f, AttachableObjectType.Bomb, 1f, true, null, 100, []));
        // With an empty puzzle list there is nothing left to complete, so the condition holds.
        Assert.True(TriggerDialog.holds(TriggerDialogConditions.HasCompletedPuzzles, 0f, AttachableObjectType.Bomb, 1f, false, null, 100, []));
    }

    [Theory]
    // The trigger's health and sword-size ranges hold at both ends: offsets from the hero's own value -> accepted.
    [InlineData("health", 0f, 0f, true)]
    [InlineData("health", 1f, 1f, false)]
    [InlineData("health", -1f, -1f, false)]
    [InlineData("health", -1f, 1f, true)]
    [InlineData("size", 0f, 0f, true)]
    [InlineData("size", 0.01f, 0.5f, false)]
    [InlineData("size", -0.5f, -0.01f, false)]
    [InlineData("size", -0.01f, 0.01f, true)]
    public void A_one_liner_trigger_accepts_the_hero_on_either_end_of_its_health_and_sword_size_ranges(string range, float from, float to, bool accepted)
    {
        using var talk = new Talk();
        SceneObject volume = talk.level.world.CreateObject("RangeTrigger", null, talk.manager.SceneObject.Scene);
        TriggerOneLiner trigger = volume.AddComponent<TriggerOneLiner>();
        Player hero = talk.level.hero;
        if (range == "health")
        {
            // Only the range under test is switched on, so the other one cannot decide the result.
            trigger.checkPlayerHealth = true;
            trigger.playerHealth = new System.Numerics.Vector2(hero.health + from, hero.health + to);
        }
        else
        {
            trigger.checkSwordSize = true;
            // The range is built from the hero's current size, so the rows do not depend on the
            // size the level starts with. An offset of 0 gives exactly the same float, which makes
            // the test at the end of the range reliable.
            float size = hero.sword!.size;
            trigger.swordSize = new System.Numerics.Vector2(size + from, size + to);
        }
        Assert.Equal(accepted, trigger.validateConditions(hero));
    }

    [Fact]
    public void A_one_liner_trigger_whose_line_is_refused_keeps_trying_and_records_it_only_once_it_plays()
    {
        using var talk = new Talk();
        SceneObject volume = talk.level.world.CreateObject("Trigger", null, talk.manager.SceneObject.Scene);
        TriggerOneLiner trigger = volume.AddComponent<TriggerOneLiner>();
        trigger.onEnterTrigger = line("TRIGGER_LINE", story: false);
        talk.level.host.Step(2);

        // A value above zero makes the manager refuse one-liners, and it runs down as frames pass.
        // Five seconds outlasts the two frames stepped before the first check.
        talk.manager.oneLinerCooldownElapsed = 5f;
        trigger.triggerEnter(null, talk.level.hero.SceneObject);
        talk.level.host.Step(2);
        Assert.False(DialogManager.isOneLinerPlaying);
        Assert.DoesNotContain("TRIGGER_LINE", DataManager.data!.dialogPlayed);

        // The trigger is not entered again, so the line can only come from its own retries. 600
        // frames are ten seconds, enough for the cooldown to end first.
        Assert.True(talk.level.host.RunUntil(() => DialogManager.isOneLinerPlaying, 600), "the trigger gave up on its line");
        Assert.Contains("TRIGGER_LINE", DataManager.data.dialogPlayed);
    }

    /// <summary>
    /// One obstacle is set up per row. All four go through the same entry, so the "nothing" row
    /// proves that the setup plays when nothing stands in the way.
    /// </summary>
    [Theory]
    // What keeps the dialogue manager from taking the line -> whether the trigger's line is recorded for the save.
    [InlineData("nothing", true)]
    [InlineData("cooldown", false)]
    [InlineData("another line", false)]
    [InlineData("condition", false)]
    public void A_dialogue_trigger_records_its_line_for_the_save_only_when_the_line_is_taken(string refusal, bool recorded)
    {
        using var talk = new Talk();
        SceneObject volume = talk.level.world.CreateObject("DialogTrigger", null, talk.manager.SceneObject.Scene);
        TriggerDialog trigger = volume.AddComponent<TriggerDialog>();
        trigger.dialog = line("DIALOG_TRIGGER_LINE", story: false);
        talk.level.host.Step(2);
        talk.manager.oneLinerCooldownElapsed = refusal == "cooldown" ? 5f : 0f;
        DialogManager.isOneLinerPlaying = refusal == "another line";
        if (refusal == "condition")
        {
            trigger.conditionType = TriggerDialogConditions.LifeSmallerThan;
            // The comparison is strict, so this asks for a health below 0, which the hero standing
            // in the level does not have.
            trigger.floatValue = 0f;
        }
        try
        {
            trigger.triggerEnter(null, talk.level.hero.SceneObject);
            // No frame passes between the entry and this check, so the line must be recorded
            // within triggerEnter itself. A refused line must stay out of the save, or it would
            // count as heard.
            Assert.Equal(recorded, DataManager.data!.dialogPlayed.Contains("DIALOG_TRIGGER_LINE"));
            Assert.Equal(recorded, trigger.playedDialogOnEnter);
        }
        finally
        {
            // The flag is static and outlives this Talk, so it is cleared even when an assertion
            // fails; left set, it would make later tests refuse their lines.
            DialogManager.isOneLinerPlaying = false;
        }
    }

    [Fact]
    public void A_camera_scene_in_a_scene_that_blocks_one_liners_asks_once_for_each_line_and_gives_the_hero_and_time_back()
    {
        using var talk = new Talk();
        // With every one-liner blocked, the camera scene cannot rely on a line ending to move on.
        // It has to reach its end although all three lines are refused.
        OneLinerManager.Instance!.oneLinerFilter = OneLinerFilters.BlockAll;
        SceneObject volume = talk.level.world.CreateObject("CameraTrigger", null, talk.manager.SceneObject.Scene);
        TriggerOneLiner trigger = volume.AddComponent<TriggerOneLiner>();
        SceneObject camera = talk.level.world.CreateObject("LookoutCamera", null, talk.manager.SceneObject.Scene);
        camera.AddComponent<Engine.Cameras.VirtualCamera>();
        // The camera starts switched off, so that it does not take over the view before the
        // trigger asks for it.
        camera.SetActive(false);
        trigger.virtualCamera = new Kelvaro.Game.Core.Cameras.VirtualCameraParameters { camera = camera, virtualCameraWait = 0.5f };
        trigger.onEnterTrigger = line("CAM_ENTER");
        trigger.onCameraArrive = line("CAM_ARRIVE");
        trigger.onCameraReturn = line("CAM_RETURN");
        talk.level.host.Step(2);
        // The freeze count is compared with this starting value and not with zero, because the
        // level may hold freezes of its own.
        int freezes = TimeManager.Instance!.count;

        trigger.triggerEnter(null, talk.level.hero.SceneObject);
        // The scene flag and the gameplay lock must be set before triggerEnter returns, so the
        // hero has no frame in which to walk on.
        Assert.True(trigger.isAnimating);
        Assert.True(Player.lockGameplay);
        Assert.True(talk.level.host.RunUntil(() => !trigger.isAnimating, 900), "the camera scene never ended");
        Assert.Equal(freezes, TimeManager.Instance.count);
        // The gameplay lock may be released a little after the animation flag clears, so a further
        // second is allowed before it is checked.
        talk.level.host.Step(60);
        Assert.False(Player.lockGameplay);
        Assert.DoesNotContain(DataManager.data!.dialogPlayed, static id => id.StartsWith("CAM_", StringComparison.Ordinal));
        Assert.True(trigger.ignoreDialog, "the scene played once");
    }

    [Fact]
    public void A_conversation_trigger_starts_its_conversation_once_and_switches_itself_off()
    {
        using var talk = new Talk();
        SceneObject volume = talk.level.world.CreateObject("ConversationTrigger", null, talk.manager.SceneObject.Scene);
        TriggerConversation trigger = volume.AddComponent<TriggerConversation>();
        trigger.conversationPath = "A1_L1_Intro";
        trigger.ocurrenceType = DialogManager.ConversationOcurrences.PlayOncePerSave;
        trigger.triggerEnter(null, talk.level.hero.SceneObject);
        // The conversation opens within the call itself, without a frame being stepped. The volume
        // is inactive by then, so walking through the same place cannot start it a second time.
        Assert.True(talk.isOpen);
        Assert.False(volume.ActiveSelf);
    }
}

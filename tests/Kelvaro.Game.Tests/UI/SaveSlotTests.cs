/*
 * Drives the title menu's slot list against real files in the headless host's data folder. A test
 * seeds save files through the callback given to HeroLevel, opens the list with openSlotList, and
 * then acts on slots and questions. Questions are answered in two ways: answer() sets the result
 * directly, while the tests about focus and clicks send real key or mouse input. Results are
 * checked both in the menu's state and in the files, since the two have to agree.
 */
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Engine.Services;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.UI;

/// <summary>
/// Slots are numbered from 1 but listed from 0, so SaveSlot.Slot02 is saveSlotList[1] and
/// saveStateList[1].
/// </summary>
public sealed class SaveSlotTests
{
    private static SaveState template(HeadlessHost host)
        => new Engine.Content.ContentManager(host.World, Engine.Content.ContentManager.FindContentRoot()).LoadAsset<SaveStateTemplate>("Data/Saves/NewGame").getState();

    /// <summary>
    /// Writes a changed new-game state as a save file of the slot. It has to run before the menu
    /// reads the slots, which is why tests call it from the callback of HeroLevel. The date in the
    /// file name is fixed, so seeding the same slot twice in a test would give the same name.
    /// </summary>
    private static void seed(HeadlessHost host, SaveSlot slot, Action<SaveState> change)
    {
        SaveState save = template(host);
        change(save);
        host.Data.Write(SaveFiles.fileName(slot, new DateTime(2026, 12, 20, 10, 0, 0, DateTimeKind.Local)), SaveText.writeUtf8(save));
    }

    /// <summary>How much of a picture's coverage moves under a quarter turn (0: a turning copy looks the same).</summary>
    private static float quarterTurnChanges(Sprite sprite)
    {
        byte[] pixels = sprite.Page.Pixels;
        // The width serves for both directions, so the sprite has to be square.
        int n = sprite.Width;
        // The sprite is a part of a larger page, so its own offset is added before the index is
        // formed. A pixel takes four bytes and the fourth is alpha.
        float alpha(int x, int y) => pixels[((((sprite.Y + y) * sprite.Page.Width) + sprite.X + x) * 4) + 3] / 255f;
        float moved = 0f;
        float covered = 0f;
        for (int y = 0; y < n; y++)
        {
            for (int x = 0; x < n; x++)
            {
                // Each pixel is compared with the one that a quarter turn brings to its place:
                // with n = 4, (1, 0) is compared with (3, 1).
                moved += MathF.Abs(alpha(x, y) - alpha(n - 1 - y, x));
                covered += alpha(x, y);
            }
        }
        // Dividing by the total coverage makes the result independent of size. It runs from 0,
        // where the turn changes nothing, to 2, where the turned picture overlaps the old one
        // nowhere. A fully transparent sprite gives NaN, which fails the caller's "greater than"
        // check.
        return moved / covered;
    }

    private static MainMenu openSlotList(HeroLevel level)
    {
        MainMenu? menu = null;
        // The menu is looked up again on each try, because it does not exist until the title scene
        // has loaded. The interface lock has to be gone too before playClicked() is called.
        Assert.True(level.host.RunUntil(() => (menu = level.world.FindObjectOfType<MainMenu>()) is { isReady: true } && !BaseBehavior.lockInterface, 900), "the title menu never showed");
        menu!.playClicked();
        Assert.True(level.host.RunUntil(() => menu.saveListWindow!.isOpen && !BaseBehavior.lockInterface, 600), "the slot list never opened");
        return menu;
    }

    /// <summary>
    /// Sets the answer directly and so passes by the buttons and their focus. The frames before and
    /// after let the window finish opening and let the menu act on the result, so callers can check
    /// the outcome at once.
    /// </summary>
    private static void answer(HeroLevel level, BaseConfirmWindow window, bool yes)
    {
        Assert.True(level.host.RunUntil(() => window.isOpen, 30));
        level.host.Step(3);
        window.setResult(yes);
        Assert.True(level.host.RunUntil(() => !window.isOpen, 60));
        level.host.Step(2);
    }

    [Fact]
    public void A_filled_slot_shows_its_summary_and_continues_where_the_save_left_off()
    {
        using var level = new HeroLevel(scene: null, host => seed(host, SaveSlot.Slot02, s =>
        {
            s.coins = 7;
            s.healthUpgrade = 8;
            // 3723 seconds are 1 * 3600 + 2 * 60 + 3, shown below as 01:02:03.
            s.totalPlayTime = 3723;
            s.checkpointID = "A1-L1-CHECKPOINT02";
        }));
        MainMenu menu = openSlotList(level);
        SaveSlotFrame filled = menu.saveSlotList[1];
        Assert.NotNull(filled.data);
        Assert.StartsWith("Slot 2 · ", filled.summary.slotTitle!.Text, StringComparison.Ordinal);
        Assert.Equal("Meadow Path", filled.summary.levelName!.Text);
        Assert.Equal("01:02:03", filled.summary.gameTime!.Text);
        Assert.Equal("007", filled.summary.coins!.Text);
        Assert.Equal(5, filled.summary.lifebarFillList.Count(h => h.ActiveSelf));   // the hero's 3 hearts and one for each set of four pieces
        Assert.True(filled.deleteButton!.ActiveSelf);
        Assert.Equal("Empty slot", menu.saveSlotList[0].summary.slotTitle!.Text);
        Assert.False(menu.saveSlotList[0].deleteButton!.ActiveSelf);

        filled.slotClicked();
        Assert.Equal("Continue this game?", menu.loadWarningWindow!.descriptionText!.Text);
        answer(level, menu.loadWarningWindow, yes: true);
        // No game was started on this device before, so the auto-save notice stands between the
        // confirmed question and the loading. The test has to close it for the level to start.
        Assert.True(level.host.RunUntil(() => menu.autoSaveWindow!.isOpen, 60), "no auto-save notice before the first game on this device");
        menu.autoSaveWindow!.closeWindow();
        // The spawner is missing while the title is up, hence the null check. The fade must be
        // over as well before the loaded state is read.
        Assert.True(level.host.RunUntil(() => level.spawner?.player is not null && !MainManager.Instance!.isLoadingAndFading, 1200), "the saved level never started");
        Assert.Equal(SaveSlot.Slot02, DataManager.currentSlot);
        Assert.Equal(7, DataManager.data!.coins);
        Assert.Equal("A1-L1-CHECKPOINT02", level.spawner!.checkpoint!.id);
    }

    [Fact]
    public void A_confirmed_delete_empties_the_slot_and_its_files_and_a_cancelled_one_keeps_them()
    {
        using var level = new HeroLevel(scene: null, host => seed(host, SaveSlot.Slot01, s => s.coins = 3));
        MainMenu menu = openSlotList(level);
        SaveSlotFrame frame = menu.saveSlotList[0];

        frame.deleteClicked();
        Assert.Equal("Delete this save? This cannot be undone.", menu.deleteWarningWindow!.descriptionText!.Text);
        // Declining comes first, on the same slot, so the later delete also shows that a cancelled
        // question can be asked again.
        answer(level, menu.deleteWarningWindow, yes: false);
        Assert.NotNull(frame.data);
        Assert.True(DataManager.hasFiles(SaveSlot.Slot01));

        frame.deleteClicked();
        answer(level, menu.deleteWarningWindow, yes: true);
        Assert.Null(frame.data);
        Assert.False(DataManager.hasFiles(SaveSlot.Slot01));
        Assert.Equal("Empty slot", frame.summary.slotTitle!.Text);
        // The menu keeps its own list of states beside the frames, and a delete has to clear both.
        Assert.Null(menu.saveStateList[0].data);
    }

    [Fact]
    public void The_delete_question_starts_on_no_so_a_hurried_confirm_keeps_the_save()
    {
        using var level = new HeroLevel(scene: null, host => seed(host, SaveSlot.Slot01, s => s.coins = 3));
        MainMenu menu = openSlotList(level);
        SaveSlotFrame frame = menu.saveSlotList[0];
        BaseConfirmWindow question = menu.deleteWarningWindow!;

        frame.deleteClicked();
        Assert.True(level.host.RunUntil(() => question.isOpen && !BaseBehavior.lockInterface, 60));
        level.host.Step(3);
        Assert.True(UISelection.isSelected(question.cancelButton), "the delete question opened with Yes focused");
        // A real key press goes to whichever button has the focus, which answer() would not show.
        // If Yes were selected, this press would delete the save.
        level.press(Engine.Input.Key.Enter, 2);
        Assert.True(level.host.RunUntil(() => !question.isOpen, 60), "the confirm key did not answer the question");
        Assert.False(question.result);
        Assert.NotNull(frame.data);
        Assert.True(DataManager.hasFiles(SaveSlot.Slot01));

        // A question that gives nothing up still starts on Yes.
        level.host.Step(5);
        frame.slotClicked();
        Assert.True(level.host.RunUntil(() => menu.loadWarningWindow!.isOpen && !BaseBehavior.lockInterface, 60));
        level.host.Step(3);
        Assert.True(UISelection.isSelected(menu.loadWarningWindow!.confirmButton));
    }

    /// <summary>
    /// A real mouse click at the middle of a button as it shows on the screen: press, two frames held, release; or,
    /// <paramref name="quick"/>, press and release both between two frames (a fast click on a slow frame).
    /// </summary>
    private static void click(HeroLevel level, Engine.UI.Button button, bool quick = false)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        button.SceneObject.RectTransform!.GetWorldCorners(corners);
        // Corners 0 and 2 are diagonal opposites, so their average is the middle of the button.
        System.Numerics.Vector3 middle = (corners[0] + corners[2]) / 2f;
        // World Y grows upwards while mouse Y grows downwards from the top of a 720 high screen: a
        // middle at 200 becomes 520.
        level.input.MoveMouse(new System.Numerics.Vector2(middle.X, 720f - middle.Y));
        // The pointer rests on the button for two frames before the press, so the move and the
        // click are not handled in one frame.
        level.host.Step(2);
        if (quick)
        {
            level.input.Click(Engine.Input.MouseButton.Left);
        }
        else
        {
            level.input.Hold(Engine.Input.MouseButton.Left);
            level.host.Step(2);
            level.input.Release(Engine.Input.MouseButton.Left);
        }
        level.host.Step(2);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(false, true)]
    public void A_click_on_the_delete_question_answers_it_and_reaches_nothing_behind_it(bool yes, bool quick)
    {
        using var level = new HeroLevel(scene: null, host =>
        {
            // All three slots are filled, so a click that passed through the question would meet a
            // slot that reacts to it.
            seed(host, SaveSlot.Slot01, s => s.coins = 3);
            seed(host, SaveSlot.Slot02, s => s.coins = 4);
            seed(host, SaveSlot.Slot03, s => s.coins = 5);
        });
        MainMenu menu = openSlotList(level);
        SaveSlotFrame frame = menu.saveSlotList[1];
        frame.deleteClicked();
        BaseConfirmWindow question = menu.deleteWarningWindow!;
        Assert.True(level.host.RunUntil(() => question.isOpen && !BaseBehavior.lockInterface, 60));
        level.host.Step(10);

        click(level, yes ? question.confirmButton! : question.cancelButton!, quick);
        // Half a second gives a click that leaked through time to open the load question or start
        // a game before the checks.
        level.host.Step(30);

        Assert.False(question.isOpen);
        Assert.Equal(yes, frame.data is null);
        Assert.False(menu.loadWarningWindow!.isOpen, "the click went through to a slot behind the question");
        Assert.False(menu.gameLoading);
        // Deleting leaves two of the three saves. Counting all slots also catches the wrong one
        // being emptied.
        Assert.Equal(yes ? 2 : 3, menu.saveSlotList.Count(f => f.data is not null));
    }

    [Fact]
    public void A_slot_whose_files_cannot_be_read_is_shown_damaged_and_only_started_over_when_asked()
    {
        // The bytes are written under a valid save name, so the slot's file is found and then
        // fails to be read.
        using var level = new HeroLevel(scene: null, host => host.Data.Write(SaveFiles.fileName(SaveSlot.Slot03, new DateTime(2026, 12, 20, 10, 0, 0, DateTimeKind.Local)), "{ not a save"u8));
        MainMenu menu = openSlotList(level);
        SaveSlotFrame damaged = menu.saveSlotList[2];
        Assert.True(damaged.isUnreadable);
        Assert.Equal("Damaged save", damaged.summary.slotTitle!.Text);

        damaged.slotClicked();
        Assert.Equal("This save could not be read. Start a new game over it?", menu.loadWarningWindow!.descriptionText!.Text);
        Assert.True(level.host.RunUntil(() => menu.loadWarningWindow.isOpen && !BaseBehavior.lockInterface, 60));
        level.host.Step(3);
        Assert.True(UISelection.isSelected(menu.loadWarningWindow.cancelButton), "starting over a damaged save is offered with Yes focused");
        answer(level, menu.loadWarningWindow, yes: false);
        Assert.False(menu.gameLoading);
        // After the failed read the file no longer counts as a save of the slot, but it is not
        // lost: it stays in the data folder under a name with ".corrupt-", as the next line
        // checks.
        Assert.Empty(SaveFiles.GetAllSaveFiles(level.host.Data, SaveSlot.Slot03));
        Assert.Contains(Directory.GetFiles(level.host.Data.Root), f => f.Contains("Slot03", StringComparison.Ordinal) && f.Contains(".corrupt-", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_game_from_an_empty_slot_starts_the_story_from_the_template()
    {
        using var level = new HeroLevel(scene: null);
        MainMenu menu = openSlotList(level);
        menu.saveSlotList[0].slotClicked();
        Assert.Equal("Start a new game in this slot?", menu.loadWarningWindow!.descriptionText!.Text);
        answer(level, menu.loadWarningWindow, yes: true);
        Assert.True(level.host.RunUntil(() => menu.autoSaveWindow!.isOpen, 60), "no auto-save notice before the first game");
        menu.autoSaveWindow!.closeWindow();
        // The menu is gone while the new game is written (the writer rests two seconds after a file): until the fade
        // covers the title, the save icon turns where the buttons were, so the title never looks stuck.
        SceneObject icon = menu.saveFeedback!;
        // The loop below proves that the icon's rotation changes. That would be invisible with a
        // picture that looks the same after a quarter turn, so its shape is checked first.
        Assert.True(quarterTurnChanges(icon.GetComponent<Image>()!.Sprite!) > 0.3f, "the save icon looks the same however it turns");
        int waited = 0;
        // NaN differs from every number, so the first comparison of the rotation passes without a
        // special case.
        for (float turnedBefore = float.NaN; !MainManager.Instance!.fadeManager!.isFade; waited++)
        {
            Assert.True(waited < 600, "the road never faded out of the title");
            level.host.Step(1);
            // The fade may begin in the frame just stepped. From then on the icon need not show or
            // turn, so the loop ends before checking it.
            if (MainManager.Instance.fadeManager.isFade)
            {
                break;
            }
            Assert.True(icon.ActiveInHierarchy, $"frame {waited}: the title shows with no menu and no save icon");
            float turned = icon.Transform.LocalRotation.Z;
            Assert.NotEqual(turnedBefore, turned);
            turnedBefore = turned;
        }
        // More than a second has to pass before the fade, which shows that the road waited for the
        // new game to be written.
        Assert.True(waited > 60, "the new game was not written before the road went on");
        Assert.True(level.host.RunUntil(() => level.world.FindObjectOfType<GameIntro>() is { currentFrame: 1 } && !MainManager.Instance!.isLoadingAndFading, 1200), "the story never started");
        Assert.Equal(SceneName.GameIntro, MainManager.Instance!.currentSceneName);
        Assert.Equal(SceneName.GameIntro, DataManager.data!.currentScene);
        Assert.True(DataManager.hasFiles(SaveSlot.Slot01));
        Assert.False(DataManager.config.firstGame);
    }

    [Fact]
    public void Visiting_the_menu_again_writes_no_slot_back_when_its_newest_file_already_holds_it()
    {
        using var level = new HeroLevel(scene: null, host => seed(host, SaveSlot.Slot01, s => s.coins = 5));
        MainMenu menu = openSlotList(level);
        // The count is taken after the first visit, which may itself have written the slot back
        // once. The second visit is then compared with this settled number.
        int files = SaveFiles.GetAllSaveFiles(level.host.Data, SaveSlot.Slot01).Count;
        Assert.True(menu.slotsWrittenBack <= 1, "the first visit wrote a slot back more than once");

        MainManager.Instance!.openScene(SceneName.MainMenu);
        MainMenu? again = null;
        // The first menu can still be found until its scene is gone, so the search goes on until a
        // different instance turns up.
        Assert.True(level.host.RunUntil(() => (again = level.world.FindObjectOfType<MainMenu>()) is { isReady: true } && !ReferenceEquals(again, menu), 1200), "the menu never came back");
        Assert.True(level.host.RunUntil(() => !again!.saveLoading, 300));
        Assert.Equal(0, again!.slotsWrittenBack);
        Assert.Equal(files, SaveFiles.GetAllSaveFiles(level.host.Data, SaveSlot.Slot01).Count);
    }

    [Fact]
    public void A_sign_in_that_never_answers_times_out_and_the_menu_goes_on_signed_out()
    {
        // The silent sign-in is set never to answer, and this happens in the callback so that it
        // is in place before the menu asks.
        using var level = new HeroLevel(scene: null, host => host.World.Module<PlatformServices>().LocalGames!.Switches[ServiceOperation.SignInSilent] = ServiceMode.Never);
        MainMenu? menu = null;
        // The limit is fourteen seconds of frames. It has to stay longer than the menu's own wait
        // for the sign-in, or this test would give up first.
        Assert.True(level.host.RunUntil(() => (menu = level.world.FindObjectOfType<MainMenu>()) is { isReady: true }, 60 * 14), "the menu waited for the sign-in for ever");
        Assert.False(Kelvaro.Game.Services.GameCenterManager.isBusy);
        Assert.False(Kelvaro.Game.Services.GameCenterManager.IsAuthenticated());
        Assert.Contains(level.log.Entries, e => e.Message.Contains("did not answer the sign-in", StringComparison.Ordinal));
    }

    [Fact]
    public void Choosing_one_side_of_a_cloud_conflict_keeps_that_copy_for_the_slot()
    {
        using var level = new HeroLevel(scene: null);
        MainMenu menu = openSlotList(level);
        // The two copies differ in their coins, 10 and 99, so the value read back at the end tells
        // which one was kept.
        SaveState local = template(level.host);
        local.coins = 10;
        SaveState cloud = template(level.host);
        cloud.coins = 99;
        menu.showConflictWindow(SaveSlot.Slot02, local, cloud);
        ResolveConflictWindow conflict = menu.conflictWindow!;
        level.host.Step(3);
        Assert.True(conflict.isOpen);
        Assert.True(UISelection.isSelected(conflict.localSlot!.button), "the local copy is offered first");

        conflict.cloudSlot!.slotClicked();
        Assert.Equal("Keep the cloud copy? The copy on this device will be replaced.", conflict.conflictWarningWindow!.descriptionText!.Text);
        Assert.True(level.host.RunUntil(() => conflict.conflictWarningWindow.isOpen && !BaseBehavior.lockInterface, 60));
        level.host.Step(3);
        Assert.True(UISelection.isSelected(conflict.conflictWarningWindow.cancelButton), "writing one copy over the other is offered with Yes focused");
        // Declining must lead back to the open choice with nothing decided, so that the same copy
        // can be picked again below.
        answer(level, conflict.conflictWarningWindow, yes: false);
        Assert.True(conflict.isOpen, "declining the question left the choice");

        conflict.cloudSlot.slotClicked();
        answer(level, conflict.conflictWarningWindow, yes: true);
        Assert.True(level.host.RunUntil(() => !conflict.isOpen, 60));
        // The menu takes over the very object that was chosen, in the entry of slot 2.
        Assert.Same(cloud, menu.saveStateList[1].data);
        // The state is in memory at once but written in the background, so the file is read back
        // after saving has ended.
        Assert.True(level.host.RunUntil(() => !DataManager.isSaving(), 300));
        Assert.Equal(99, SaveFiles.loadNewest(level.host.Data, SaveSlot.Slot02, out _)!.coins);
    }
}

/*
 * Exercises the options window mostly as the settings tab of a real level's pause menu, and once
 * from the title menu. Tests open it through openSettings, act by keys, by a WindowDriver or by
 * calling the window's methods, then step frames until animations and the interface lock are over.
 * Settings are checked in the running game and again through afterRestart, which reads the
 * preference file into a new Config. The place and next-value rules are also tested as plain data,
 * without a level.
 */
using Kelvaro.Engine.Audio;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Quality;
using Kelvaro.Game.Dialogue.Text;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Options;
using Kelvaro.Game.UI.Pause;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The settings tab of the pause menu in the first level, and the rules of the options window's rows.</summary>
public sealed class OptionsWindowTests
{
    private static PauseNewWindow pause(HeroLevel level) => level.ui.pauseNewWindow!;

    /// <summary>
    /// Presses a key and waits until the menu can take another. The extra frame lets the press
    /// start its animation before the wait looks for the end of one; a menu still busy after 240
    /// frames fails the test, naming the key.
    /// </summary>
    private static void tap(HeroLevel level, Key key)
    {
        level.press(key, 1);
        level.host.Step(1);
        Assert.True(level.host.RunUntil(() => !pause(level).isAnimating && !BaseBehavior.lockInterface, 240), $"the menu was still busy after {key}");
    }

    /// <summary>Opens the pause with Escape and goes one tab left, onto the settings (the tabs wrap round).</summary>
    internal static OptionsWindow openSettings(HeroLevel level)
    {
        level.host.Step(30);
        tap(level, Key.Escape);
        tap(level, Key.Q);
        // The pause menu holds its tab under a more general type, so the cast also checks that the
        // settings tab really is an OptionsWindow.
        var options = (OptionsWindow)pause(level).optionsWindow!;
        Assert.True(options.isOpen, "the settings tab did not open");
        return options;
    }

    /// <summary>The settings as the next start of the game reads them: a fresh object over the file on disk.</summary>
    private static Config afterRestart(HeroLevel level) => new(new PreferenceStore(level.world.Module<PreferenceStore>().FilePath));

    /// <summary>
    /// Read the flags by comparing rows: the third swaps the checkpoint row for the minigame reset,
    /// the fourth adds the hub row in a level or minigame, the fifth adds the social row away from
    /// the main menu, and the sixth adds analytics on the main menu. The fourth changes nothing in
    /// the hub itself, and the fifth nothing on the main menu.
    /// </summary>
    public static TheoryData<string, OptionsPlace, OptionsExit[]> places => new()
    {
        { "main menu", new(true, false, false, false, true, false), [OptionsExit.Quality, OptionsExit.Credits] },
        { "main menu, analytics", new(true, false, false, true, false, true), [OptionsExit.Quality, OptionsExit.Analytics, OptionsExit.Credits] },
        { "hub", new(false, true, false, true, false, false), [OptionsExit.MainMenu, OptionsExit.Quit] },
        { "hub, signed in", new(false, true, false, true, true, false), [OptionsExit.MainMenu, OptionsExit.Social, OptionsExit.Quit] },
        { "first level not yet finished", new(false, false, false, false, false, false), [OptionsExit.LastCheckpoint, OptionsExit.MainMenu, OptionsExit.Quit] },
        { "a later level", new(false, false, false, true, true, false), [OptionsExit.LastCheckpoint, OptionsExit.Hub, OptionsExit.MainMenu, OptionsExit.Social, OptionsExit.Quit] },
        { "minigame", new(false, false, true, true, false, false), [OptionsExit.ResetMinigame, OptionsExit.Hub, OptionsExit.MainMenu, OptionsExit.Quit] },
    };

    [Theory]
    [MemberData(nameof(places))]
    public void The_rows_below_the_settings_follow_the_place_and_the_games_service_row_never_shows(string where, OptionsPlace place, OptionsExit[] shown)
    {
        // Asks the rule about each enum value, so a row that should stay hidden turns up as an
        // extra entry. GetValues returns the values in numeric order, and the expected arrays must
        // keep that order.
        OptionsExit[] actual = [.. Enum.GetValues<OptionsExit>().Where(place.shows)];
        Assert.True(shown.SequenceEqual(actual), $"{where}: {string.Join(", ", actual)}");
        // Back is not one of the exits; it follows the main-menu flag alone.
        Assert.Equal(place.onMainMenu, place.showsBack);
    }

    /// <summary>
    /// Each expected height is the first row's height less the number of shown rows above times the
    /// step: the third row of the wide spacing is at -18.5 - 2 * 96 = -210.5. The last case takes
    /// its spacing from OptionsLayout, so its numbers hold those constants to -20 and 60.
    /// </summary>
    public static TheoryData<OptionsPlace, float, float, OptionsExit[], float[]> stacks => new()
    {
        // The options' own spacing: the first shown row at -18.5, each next 96 lower, hidden rows taking no place.
        { new(true, false, false, false, false, false), -18.5f, 96f, [OptionsExit.Quality, OptionsExit.Credits], [-18.5f, -114.5f] },
        { new(true, false, false, false, false, true), -18.5f, 96f, [OptionsExit.Quality, OptionsExit.Analytics, OptionsExit.Credits], [-18.5f, -114.5f, -210.5f] },
        { new(false, false, false, true, true, false), -18.5f, 96f, [OptionsExit.LastCheckpoint, OptionsExit.Hub, OptionsExit.MainMenu, OptionsExit.Social, OptionsExit.Quit], [-18.5f, -114.5f, -210.5f, -306.5f, -402.5f] },
        // The pause tab's tighter spacing, so five rows fit at 720p.
        { new(false, false, true, true, false, false), OptionsLayout.pauseFirstRowY, OptionsLayout.pauseRowStep, [OptionsExit.ResetMinigame, OptionsExit.Hub, OptionsExit.MainMenu, OptionsExit.Quit], [-20f, -80f, -140f, -200f] },
    };

    [Theory]
    [MemberData(nameof(stacks))]
    public void Shown_rows_stack_from_the_top_and_the_chain_joins_only_what_shows(OptionsPlace place, float first, float step, OptionsExit[] rows, float[] ys)
    {
        using var level = new HeroLevel();
        OptionsWindow options = openSettings(level);
        // The pause menu opened the window with its own spacing and place. Both are replaced
        // before refreshLayout, whose result the checks below read.
        options.firstRowY = first;
        options.rowStep = step;

        options.applyPlace(place);
        options.refreshLayout();

        for (int i = 0; i < rows.Length; i++)
        {
            // Rows are listed from top to bottom, so the index pairs each with its height; heights
            // are compared to three decimals.
            Assert.Equal(ys[i], options.rowObject(rows[i])!.RectTransform!.AnchoredPosition.Y, 3);
        }
        // A hidden control left in this list would be linked into the chain and catch the focus
        // out of sight.
        Assert.DoesNotContain(options.activeSelectables, s => !s.SceneObject.ActiveInHierarchy);
        for (int i = 0; i < options.activeSelectables.Count; i++)
        {
            // Each control must point to its direct neighbours in the list, and the first and last
            // must point to nothing on their outer side.
            NavigationLinks links = options.activeSelectables[i].Navigation;
            Assert.Same(i > 0 ? options.activeSelectables[i - 1] : null, links.SelectOnUp);
            Assert.Same(i < options.activeSelectables.Count - 1 ? options.activeSelectables[i + 1] : null, links.SelectOnDown);
        }
    }

    /// <summary>
    /// The pointer is not listed, because the walk goes by direction from one control to the next.
    /// </summary>
    public static TheoryData<WindowInput> ways => [WindowInput.Keyboard, WindowInput.Pad];

    [Theory]
    [MemberData(nameof(ways))]
    public void Keys_and_pad_walk_every_shown_control_top_to_bottom_and_skip_the_hidden_ones(WindowInput way)
    {
        using var level = new HeroLevel();
        OptionsWindow options = openSettings(level);
        var driver = new WindowDriver(level.host, level.input);
        Assert.Same(options.musicSlider!.SceneObject, driver.selected);
        // The first press of a new device changes the input in use (the window selects its first control again);
        // up from the first control goes nowhere.
        Assert.Same(options.musicSlider.SceneObject, driver.navigate(way, MoveDirection.Up));
        Assert.False(options.navigationHubButton!.ActiveSelf, "the first level is not finished: no road back to the hub");

        // The first control is selected already, so it is entered by hand and the loop makes one
        // move fewer than there are controls.
        List<SceneObject?> visited = [driver.selected];
        for (int i = 1; i < options.activeSelectables.Count; i++)
        {
            visited.Add(driver.navigate(way, MoveDirection.Down));
        }

        // Compares order as well as content: a control skipped, visited twice or reached out of
        // turn fails here.
        Assert.Equal(options.activeSelectables.Select(s => s.SceneObject), visited);
        Assert.DoesNotContain(options.navigationHubButton, visited);
        // No wrap-around at the foot of the chain.
        Assert.Same(visited[^1], driver.navigate(way, MoveDirection.Down));
    }

    [Theory]
    [InlineData(KeyboardType.Qwerty, Key.W, Key.Z)]
    [InlineData(KeyboardType.Azerty, Key.Z, Key.W)]
    public void The_keyboard_layout_moves_the_selection_with_its_own_letters_and_the_arrows_always(KeyboardType layout, Key up, Key otherUp)
    {
        using var level = new HeroLevel();
        OptionsWindow options = openSettings(level);
        var driver = new WindowDriver(level.host, level.input);
        // The toggle swaps the two layouts, so it is called only when the stored one differs;
        // calling it regardless would leave the wrong layout in the case that already matches.
        if (Config.instance.keyboardType != layout)
        {
            options.toggleKeyboard();
        }
        level.host.Step(1);
        UIInputModule module = level.world.FindObjectOfType<UIInputModule>()!;
        // Ties the layout to the axis pair the input module reads, so a failure here separates a
        // wrong axis name from a selection that does not move.
        Assert.Equal(layout == KeyboardType.Azerty ? ("UIHorizontalAzerty", "UIVerticalAzerty") : ("UIHorizontalQwerty", "UIVerticalQwerty"), (module.HorizontalAxis, module.VerticalAxis));

        SceneObject first = driver.selected!;
        // S means down in both layouts, which gives a second control to come back up from.
        tap(level, Key.S);
        SceneObject below = driver.selected!;
        Assert.NotSame(first, below);
        // The other layout's letter for up must do nothing: Z under Qwerty, W under Azerty.
        tap(level, otherUp);
        Assert.Same(below, driver.selected);
        tap(level, up);
        Assert.Same(first, driver.selected);
        // The arrows make the same round trip whichever letters are in use.
        tap(level, Key.Down);
        Assert.Same(below, driver.selected);
        tap(level, Key.Up);
        Assert.Same(first, driver.selected);
    }

    [Fact]
    public void A_click_on_a_toggle_works_it_like_a_press()
    {
        using var level = new HeroLevel();
        OptionsWindow options = openSettings(level);
        var driver = new WindowDriver(level.host, level.input);

        Assert.True(driver.click(WindowInput.Pointer, options.textSpeedButton!));

        // The level starts at the normal speed, 0, so one click gives 1. A click handled twice
        // would step back to 0 and fail.
        Assert.Equal(1, Config.instance.textSpeed);
        Assert.Equal("Fast", options.textSpeedText!.Text);
    }

    /// <summary>
    /// These names must match the cases of the switch below. It has no default, so a name without a
    /// case would run no check at all.
    /// </summary>
    public static TheoryData<string> settings => ["music", "sound effects", "vibration", "camera shake", "text speed", "keyboard", "quality", "language"];

    [Theory]
    [MemberData(nameof(settings))]
    public void Each_setting_changes_the_game_at_once_and_is_read_back_after_a_restart(string setting)
    {
        using var level = new HeroLevel();
        OptionsWindow options = openSettings(level);
        AudioToolkit audio = level.world.Module<AudioToolkit>();
        switch (setting)
        {
            case "music":
                // Setting the slider's value stands for a drag: the manager's volume and the file
                // must both follow without a further call.
                options.musicSlider!.Value = 0.3f;
                // In the pause the music plays at its paused share of the new volume.
                Assert.Equal(0.3f * AudioManager.Instance!.volumeMusicOnPause, AudioManager.Instance.musicVolume, 3);
                // The category is looked up only if the audio module has it; the manager's own
                // volume is checked either way.
                if (audio.Categories.ContainsKey(AudioStringHelper.categoryMusic))
                {
                    Assert.Equal(AudioManager.Instance.musicVolume, audio.GetCategoryVolume(AudioStringHelper.categoryMusic), 3);
                }
                Assert.Equal(0.3f, afterRestart(level).musicVolume, 3);
                break;
            case "sound effects":
                options.sfxSlider!.Value = 0.2f;
                // The interface volume is the setting times the manager's normal share, while the
                // file below keeps the plain 0.2.
                Assert.Equal(0.2f * AudioManager.Instance!.volumeInterfaceNormal, AudioManager.Instance.interfaceVolume, 3);
                Assert.Equal(0.2f, afterRestart(level).sfxVolume, 3);
                break;
            case "vibration":
                options.toggleVibration();
                // Asks the input data itself, so the switch has to reach the place where vibration
                // is started and not only the label.
                Assert.False(level.world.FindObjectOfType<MainManager>()!.inputData!.tryVibrate());
                Assert.Equal("Off", options.vibrationText!.Text);
                Assert.False(afterRestart(level).isVibrationEnabled);
                break;
            case "camera shake":
                CameraManager camera = level.world.FindObjectOfType<CameraManager>()!;
                int shakes = camera.shakeCount;
                options.toggleCameraShake();
                // With shaking off, a request must leave the count as it was before the toggle.
                camera.shake(null);
                Assert.Equal(shakes, camera.shakeCount);
                Assert.False(afterRestart(level).isCameraShakeEnabled);
                break;
            case "text speed":
                // Made before the toggle on purpose: the same object must report the shorter delay
                // afterwards, so the delay has to follow the setting and cannot be fixed at
                // creation.
                var typewriter = new TeleType { delayCharacters = 0.05f };
                float before = typewriter.characterDelay;
                options.toggleTextSpeed();
                Assert.True(typewriter.characterDelay < before, "the fast text types no faster");
                Assert.Equal(0.05f * TeleType.speedFactors[1], typewriter.characterDelay, 5);
                Assert.Equal(1, afterRestart(level).textSpeed);
                break;
            case "keyboard":
                // The guide names the key for the tab to the left, so its text has to change with
                // the layout.
                string qwerty = pause(level).leftGuide!.Text;
                options.toggleKeyboard();
                level.host.Step(2);
                Assert.NotEqual(qwerty, pause(level).leftGuide!.Text);
                Assert.Equal("AZERTY", options.keyboardButtonText!.Text);
                Assert.Equal(KeyboardType.Azerty, afterRestart(level).keyboardType);
                break;
            case "quality":
                // Sets the starting level by hand, so the toggle has a known result, Low to
                // Default, whatever level the game started with.
                Config.instance.qualityType = QualityType.Low;
                options.toggleQuality();
                Assert.False(QualityLevels.isLow());
                Assert.Equal(QualityType.Default, afterRestart(level).qualityType);
                break;
            case "language":
                // A language's position in supportedLanguages is also its position in the panel's
                // button list, and setLanguage takes that position.
                int japanese = Array.IndexOf(LocalizationManager.supportedLanguages, LanguageKelvaro.Japanese);
                // Looks the label up again on each call, so the font is read as it stands then.
                // The true includes inactive objects, needed while the panel is hidden.
                UIText japaneseName() => options.languageSelectPanel!.buttonList[japanese].GetComponentInChildren<UIText>(true)!;
                // The other scripts' faces (the CJK ones are tens of megabytes) open only when the panel shows.
                Assert.NotEqual("Japanese", japaneseName().Font?.Name);
                options.changeLanguage();
                level.host.Step(3);
                // While the panel has the focus for itself, the options beneath must not react to
                // the same input.
                Assert.True(options.exclusiveFocus, "the language panel did not take the input");
                Assert.Equal("Japanese", japaneseName().Font?.Name);
                options.languageSelectPanel!.setLanguage(japanese);
                level.host.Step(3);
                Assert.Equal(LanguageKelvaro.Japanese, LocalizationManager.Instance!.currentLanguage);
                // A label of the options window behind the panel must already be translated,
                // without reopening the window.
                Assert.Equal("オン", options.vibrationText!.Text);
                Assert.False(options.languageSelectPanel.SceneObject.ActiveSelf);
                Assert.False(options.exclusiveFocus);
                // The file stores the enum's value, not the position in the list that setLanguage
                // was given.
                Assert.Equal((int)LanguageKelvaro.Japanese, afterRestart(level).gameLanguage);
                break;
        }
    }

    /// <summary>
    /// Stored values outside the two speeds still lead to a valid one: 7 goes to 0 and -2 goes to
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(1, 0)]
    [InlineData(7, 0)]
    [InlineData(-2, 1)]
    public void Text_speed_steps_between_normal_and_fast(int stored, int next) => Assert.Equal(next, OptionsWindow.nextTextSpeed(stored));

    /// <summary>
    /// Unlike the text speed, an unknown stored value such as 5 is handed back unchanged.
    /// </summary>
    [Theory]
    [InlineData(QualityType.Default, QualityType.Low)]
    [InlineData(QualityType.Low, QualityType.Default)]
    [InlineData((QualityType)5, (QualityType)5)]
    public void Quality_swaps_its_two_levels_and_keeps_any_other(QualityType stored, QualityType next) => Assert.Equal(next, OptionsWindow.nextQuality(stored));

    /// <summary>
    /// The same rule as for quality: 9 is neither layout, so it stays 9.
    /// </summary>
    [Theory]
    [InlineData(KeyboardType.Qwerty, KeyboardType.Azerty)]
    [InlineData(KeyboardType.Azerty, KeyboardType.Qwerty)]
    [InlineData((KeyboardType)9, (KeyboardType)9)]
    public void Keyboard_layout_swaps_its_two_layouts_and_keeps_any_other(KeyboardType stored, KeyboardType next) => Assert.Equal(next, OptionsWindow.nextKeyboard(stored));

    [Fact]
    public void Cancel_closes_only_the_open_sub_window_and_toggle_pause_waits_for_it()
    {
        using var level = new HeroLevel();
        OptionsWindow options = openSettings(level);

        // Opens the button editor over the options, so that three layers are up: pause, options
        // and editor.
        options.configInput();
        level.host.Step(3);
        Assert.True(options.threeButtonsConfig!.isOpen);
        tap(level, Key.Backspace);
        Assert.False(options.threeButtonsConfig.isOpen);
        Assert.True(options.isOpen, "cancel in the editor closed the options too");
        Assert.True(pause(level).isOpen, "cancel in the editor closed the pause");
        // The focus returns to the button that opened the editor, so the keys go on from there.
        Assert.Same(options.configInputButton!.SceneObject, EventSystem.Current!.CurrentSelectedGameObject);

        options.changeLanguage();
        level.host.Step(3);
        // Escape normally closes the pause. With the language panel up it may close only the
        // panel, and it takes a second press to end the pause.
        tap(level, Key.Escape);
        Assert.True(pause(level).isOpen, "toggle-pause closed the pause under the language panel");
        Assert.False(options.languageSelectPanel!.SceneObject.ActiveSelf);

        tap(level, Key.Escape);
        Assert.True(level.host.RunUntil(() => !pause(level).isOpen, 120), "toggle-pause in the settings tab left the pause open");
    }

    [Fact]
    public void Leaving_for_the_main_menu_asks_first_and_cancel_gives_the_selection_back()
    {
        using var level = new HeroLevel();
        OptionsWindow options = openSettings(level);
        WarningWindow warning = options.warningWindow!;

        options.closeToMainMenu();
        level.host.Step(3);
        Assert.True(warning.isOpen);
        // The warning opens on cancel, so pressing submit straight away does not leave the level.
        Assert.Same(warning.cancelButton!.SceneObject, EventSystem.Current!.CurrentSelectedGameObject);
        Assert.True(options.exclusiveFocus);

        warning.cancelClicked();
        // Waits for the interface lock as well as the closing, since the warning is opened again
        // further down.
        Assert.True(level.host.RunUntil(() => !warning.isOpen && !BaseBehavior.lockInterface, 120));
        // Cancel returns the focus to the row that asked, and the level stays the current scene.
        Assert.Same(options.closeMainMenuButton!.SceneObject, EventSystem.Current.CurrentSelectedGameObject);
        Assert.False(options.exclusiveFocus);
        Assert.Equal(SceneName.A1_L1, MainManager.Instance!.currentSceneName);

        options.closeToMainMenu();
        level.host.Step(3);
        int reports = 0;
        warning.onConfirmClicked += () => reports++;
        warning.confirmClicked();
        // A second confirm in the same frame must not report again, so the handler's count stays
        // at 1.
        warning.confirmClicked();
        Assert.Equal(1, reports);
        // Checked before another frame is stepped: the level is marked as seen by the confirm
        // itself, not by the later scene change.
        Assert.True(DataManager.data!.scenesAlreadySawByPlayer.Contains(SceneName.A1_L1), "the abandon report did not mark the level seen");
        Assert.True(level.host.RunUntil(() => MainManager.Instance!.currentSceneName == SceneName.MainMenu, 120), "the main menu never opened");
    }

    [Fact]
    public void Quitting_writes_a_changed_save_and_waits_for_the_writer_before_it_quits()
    {
        using var level = new HeroLevel();
        OptionsWindow options = openSettings(level);
        // Gives a save already under way up to 300 frames to end, so that the write awaited below
        // is the one quitting starts.
        level.host.RunUntil(() => !DataManager.isSaving(), 300);
        DataManager.data!.coins = 987;
        // Quitting writes only a save marked as changed; the coin count makes this write
        // recognisable among the files.
        DataManager.hasChanged = true;

        options.quitGame();
        // No frame has been stepped since quitGame, so a quit requested here would have come
        // before the writer could finish.
        Assert.False(level.world.QuitRequested, "quit before the save was written");

        Assert.True(level.host.RunUntil(() => level.world.QuitRequested, 300), "the game never quit");
        Assert.False(DataManager.hasChanged);
        Assert.False(DataManager.isSaving());
        // Reads back each entry in the data store through the save format. One that yields no
        // state gives null, and a single file with the new coins is enough.
        IEnumerable<SaveState?> written = level.host.Data.List().Select(n => SaveText.read(level.host.Data.TryRead(n)!, n).state);
        Assert.Contains(written, s => s?.coins == 987);
    }

    [Fact]
    public void On_the_title_the_options_show_quality_and_credits_cancel_closes_the_credits_first_and_then_the_options()
    {
        using var level = new HeroLevel(scene: null);
        // The menu must be ready, its window open and the interface unlocked before keys count,
        // which takes the boot up to 900 frames.
        Assert.True(level.host.RunUntil(() => level.world.FindObjectOfType<MainMenu>() is { isReady: true } m && m.menuWindow!.isOpen && !BaseBehavior.lockInterface, 900));
        MainMenu menu = level.world.FindObjectOfType<MainMenu>()!;
        var driver = new WindowDriver(level.host, level.input);
        Assert.True(driver.click(WindowInput.Keyboard, menu.optionsButton!), "the options button was not in reach");
        OptionsWindow options = menu.optionsWindow!;
        Assert.True(level.host.RunUntil(() => options.isOpen && !BaseBehavior.lockInterface, 120), "the options never opened");
        // The title's set of rows: quality and credits show, while the ways out of a level stay
        // hidden.
        Assert.True(options.navigationQuality!.ActiveSelf && options.navigationCreditsButton!.ActiveSelf);
        Assert.False(options.navigationMainMenuButton!.ActiveSelf || options.navigationQuitGameButton!.ActiveSelf || options.navigationHubButton!.ActiveSelf);

        options.openCreditsWindow();
        Assert.True(level.host.RunUntil(() => options.creditsWindow!.isOpen && !BaseBehavior.lockInterface, 120));
        // With the credits on top, the first cancel belongs to them alone.
        driver.cancel(WindowInput.Keyboard);
        Assert.True(level.host.RunUntil(() => !options.creditsWindow!.isOpen, 120), "cancel left the credits up");
        Assert.True(options.isOpen, "cancel over the credits closed the options too");

        // A few frames lie between the two cancels, so the second is a press of its own and
        // reaches the options.
        level.host.Step(5);
        driver.cancel(WindowInput.Keyboard);
        Assert.True(level.host.RunUntil(() => !options.isOpen && menu.menuWindow!.isOpen, 120), "cancel did not bring the title menu back");
        Assert.Same(menu.optionsButton!.SceneObject, driver.selected);
    }
}

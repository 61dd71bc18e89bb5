/*
 * Runs the tutorial card inside a loaded level and checks its text, pictures, opening lock, button
 * selection and the freeze and audio pause it holds. Each test that needs the game creates a
 * HeroLevel, reaches the managers through their static instances, opens a tutorial and then steps
 * frames or sends key, mouse and gamepad input. Order matters: a card that has just opened refuses
 * to close, so tests step pastTheLock frames before they close it. Freezes and audio pauses are
 * counted, and the tests compare them with the count taken before the card opened.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Rendering.Pictures;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.Save;

/// <summary>The tutorial pop-up as the game shows it: on the first level, with the shipped texts and pictures.</summary>
public sealed class TutorialWindowTests
{
    [Fact]
    public void A_tutorial_shows_its_text_for_the_keyboard_and_its_pictures_and_holds_the_game_until_continue()
    {
        using var level = new HeroLevel();
        TutorialManager tutorials = TutorialManager.Instance!;
        TutorialWindow window = tutorials.tutorialNewWindow!;
        MainManager.Instance!.inputData!.currentInputSource = InputSourceType.Keyboard;
        // The level may already hold audio pauses, so the test measures one more than this while
        // the card is open and the same number again after it.
        int pauses = AudioManager.Instance!.pauseCount;

        tutorials.playHealthFlaskTutorial();
        level.host.Step(pastTheLock);

        Assert.True(tutorials.isTutorialPlaying);
        Assert.Equal("Healing flask", window.title);
        Assert.Equal("When your hearts run low, drink a flask with C to heal.", window.content);
        Assert.Equal(2, window.pictures.Count);
        Assert.All(window.pictures, p => Assert.NotNull(p));
        Assert.True(window.view!.SceneObject.ActiveInHierarchy);
        Assert.Equal(0f, level.world.Time.TimeScale);
        Assert.Equal(pauses + 1, AudioManager.Instance.pauseCount);

        level.press(Key.Enter, 2);
        // Leaves time for the card to finish closing before its view, the time scale and the audio
        // are read.
        level.host.Step(30);

        Assert.False(tutorials.isTutorialPlaying);
        Assert.False(window.view.SceneObject.ActiveInHierarchy);
        Assert.Equal(1f, level.world.Time.TimeScale);
        Assert.Equal(pauses, AudioManager.Instance.pauseCount);
    }

    /// <summary>Frames (at 1/60 s) until a card just shown takes presses.</summary>
    internal const int pastTheLock = 50;

    [Fact]
    public void A_card_ignores_its_button_and_the_submit_press_for_its_first_moment_then_closes_on_the_next()
    {
        using var level = new HeroLevel();
        TutorialManager tutorials = TutorialManager.Instance!;
        TutorialWindow window = tutorials.tutorialNewWindow!;

        tutorials.playHealthFlaskTutorial();
        level.host.Step(2);
        Assert.True(window.isLocked);
        Assert.True(Kelvaro.Game.Core.BaseBehavior.holdsInterface(window));
        // Three ways to close are tried under the lock: the submit key, the button's click event
        // and a direct close(). All three must be refused.
        level.press(Key.Enter, 2);
        window.continueButton!.OnClick.Invoke();
        window.close();
        Assert.True(window.isOpen, "a press just after the card showed closed it");
        Assert.False(window.footer!.SceneObject.ActiveSelf, "the hint shows before presses count");

        // Still held a little before the lock's end, free just after (frozen game: the lock counts unscaled time).
        level.host.Step(40);
        Assert.True(window.isLocked);
        // 44 is the number of frames already spent: 2 after opening, 2 for the Enter press and 40
        // more. The 6 left bring the total to exactly pastTheLock.
        level.host.Step(pastTheLock - 44);
        Assert.False(window.isLocked);
        Assert.False(Kelvaro.Game.Core.BaseBehavior.holdsInterface(window));
        Assert.True(window.footer.SceneObject.ActiveSelf);
        Assert.Equal(0f, level.world.Time.TimeScale);

        level.press(Key.Enter, 2);
        level.host.Step(30);
        Assert.False(window.isOpen);
        Assert.Equal(1f, level.world.Time.TimeScale);
    }

    /// <summary>
    /// The widths grow by 286 per picture on top of a fixed 62: 62 + 286 = 348, 62 + 572 = 634 and
    /// 62 + 858 = 920.
    /// </summary>
    [Theory]
    [InlineData(1, 348f)]
    [InlineData(2, 634f)]
    [InlineData(3, 920f)]
    public void The_picture_row_is_as_wide_as_its_pictures(int pictures, float width)
        => Assert.Equal(width, TutorialWindow.pictureRowWidth(pictures));

    /// <summary>
    /// Opens a card with three pictures, then one with two, then one with a date and three
    /// pictures. The last must still show the two-picture width of 634 and not 920, so the overload
    /// with a date leaves the row's width as it found it.
    /// </summary>
    [Fact]
    public void A_tutorial_with_a_date_keeps_the_picture_row_of_the_last_one()
    {
        using var level = new HeroLevel();
        TutorialManager tutorials = TutorialManager.Instance!;
        TutorialWindow window = tutorials.tutorialNewWindow!;
        tutorials.playSkinTutorial();
        level.host.Step(pastTheLock);
        Assert.Equal(TutorialWindow.pictureRowWidth(3), window.pictureRowShownWidth);
        window.close();
        tutorials.playHintSystemTutorial();
        // Lets the second card outlive its own lock. If its close() were refused, the dated card
        // would open over a card that is still showing.
        level.host.Step(pastTheLock);
        Assert.Equal(TutorialWindow.pictureRowWidth(2), window.pictureRowShownWidth);
        window.close();

        window.open("TUTORIAL_EVENT", "TUTORIAL_EVENT_DESCRIPTION", new DateTime(2026, 12, 31), "Event/Tutorial_Event_Coin", "Event/Tutorial_Event_HUD", "HintSystem/Tutorial_Hint01");
        level.host.Step(5);

        Assert.Equal(TutorialWindow.pictureRowWidth(2), window.pictureRowShownWidth);
        window.close();
    }

    [Fact]
    public void Closing_twice_gives_back_the_tutorials_own_freeze_once_and_leaves_another_owners_freeze_held()
    {
        using var level = new HeroLevel();
        TutorialManager tutorials = TutorialManager.Instance!;
        TutorialWindow window = tutorials.tutorialNewWindow!;
        Game.Core.TimeFreeze.TimeManager time = Game.Core.TimeFreeze.TimeManager.Instance!;
        // Counts taken before the card opens. With the card's freeze and the conversation's the
        // total is freezes + 2, and however many closes follow it must end at freezes + 1.
        int freezes = time.count;
        int pauses = AudioManager.Instance!.pauseCount;
        tutorials.playHealthFlaskTutorial();
        level.host.Step(pastTheLock);
        // A conversation's freeze, taken while the card shows.
        time.disableTimeScale(0f);

        // Enter both presses the continue button and is the window's submit: two closes in one frame, then a third.
        level.press(Key.Enter, 2);
        window.close();
        level.host.Step(30);

        Assert.False(window.isOpen);
        Assert.Equal(freezes + 1, time.count);
        // The conversation's freeze still holds the game. A second release by the card would have
        // dropped the count to its starting value.
        Assert.Equal(0f, level.world.Time.TimeScale);
        Assert.Equal(pauses, AudioManager.Instance.pauseCount);
        // The other owner gives back its freeze with the same value it took it with, and only then
        // does time run again.
        time.enableTimeScale(0f);
        level.host.Step(30);
        Assert.Equal(1f, level.world.Time.TimeScale);
    }

    [Fact]
    public void The_village_tutorial_names_the_device_in_use_and_follows_a_switch_while_open()
    {
        using var level = new HeroLevel();
        TutorialManager tutorials = TutorialManager.Instance!;
        TutorialWindow window = tutorials.tutorialNewWindow!;
        // Fixes the starting point: the source is touch but marked as a default, and the card
        // treats that differently from touch that was really used.
        Assert.Equal(InputSourceType.Touch, MainManager.Instance!.inputData!.currentInputSource);

        Assert.True(MainManager.Instance.inputData.isDefaultSource);

        // The start-up touch default is no device anyone used: a desktop player first reads the keys.
        tutorials.playMapTutorial();
        level.host.Step(2);
        Assert.Contains("the arrow keys", window.content, StringComparison.Ordinal);

        // A click (touch on a desktop) chooses touch, though the source was touch already.
        level.input.MoveMouse(new System.Numerics.Vector2(8f, 8f));
        level.host.Step(1);
        level.input.Hold(MouseButton.Left);
        level.host.Step(2);
        level.input.Release(MouseButton.Left);
        level.host.Step(2);
        Assert.True(window.isOpen);
        // The source is touch before and after the click, so this flag is the part that changes,
        // and the card has to react to it as well as to a new source.
        Assert.False(MainManager.Instance.inputData.isDefaultSource);
        Assert.Contains("a tap on either side of the screen", window.content, StringComparison.Ordinal);

        // A key press: the text names the keys, and the press does not close the window.
        level.press(Key.Right, 2);
        level.host.Step(2);
        Assert.True(window.isOpen);
        Assert.Contains("the arrow keys", window.content, StringComparison.Ordinal);

        // From opening the card to the gamepad check only 14 frames pass, so the card is still
        // under its lock during all these device switches.
        int pad = level.input.ConnectGamepad("Xbox Wireless Controller");
        level.input.Hold(pad, GamepadButton.DPadLeft);
        level.host.Step(3);
        Assert.Contains("the left stick", window.content, StringComparison.Ordinal);
        level.input.Release(pad, GamepadButton.DPadLeft);

        // Closed, it no longer follows the device.
        level.host.Step(pastTheLock);
        // The lock must be over by now, or this close() would be ignored and the card would go on
        // following the device.
        window.close();
        // The gamepad was used last, so a card that still listened would swap this text for the
        // keyboard's on the next key press.
        string shown = window.content;
        level.press(Key.Right, 2);
        level.host.Step(2);
        Assert.Equal(shown, window.content);
    }

    /// <summary>
    /// The button under the card grabs the selection when the device changes. The card must end up
    /// with its own button selected, so that Enter closes the card and never reaches the button
    /// below.
    /// </summary>
    [Fact]
    public void A_window_under_the_card_that_picks_its_button_on_a_device_switch_does_not_take_enter_from_the_card()
    {
        using var level = new HeroLevel();
        TutorialManager tutorials = TutorialManager.Instance!;
        TutorialWindow window = tutorials.tutorialNewWindow!;
        // Stands in for the shop under its own tutorial: it selects its first tile whenever the device changes.
        Engine.UI.Button under = Kelvaro.Game.UI.Windows.UIKit.button(level.ui.transform, "Tile", "TUTORIAL_CONTINUE", new System.Numerics.Vector2(200, 80));
        int pressed = 0;
        under.OnClick.AddListener(() => pressed++);
        MainManager.Instance!.onCurrentInputTypeChanged += _ => Kelvaro.Game.UI.Windows.UISelection.select(under);

        tutorials.playShopTutorial();
        level.host.Step(pastTheLock);
        // The first key press moves the source away from the start-up touch and so fires the
        // handler above. The source check after it confirms that the switch took place.
        level.press(Key.Down, 2);
        level.host.Step(2);
        Assert.Equal(InputSourceType.Keyboard, MainManager.Instance.inputSourceType);
        Assert.True(Kelvaro.Game.UI.Windows.UISelection.isSelected(window.continueButton), "the window under the card took the selection");

        level.press(Key.Enter, 2);
        level.host.Step(2);
        Assert.False(window.isOpen);
        Assert.Equal(0, pressed);
    }

    /// <summary>
    /// Plays the tutorials in each supported language and gathers what is wrong in a list, so one
    /// run reports all gaps instead of stopping at the first. A picture missing from the content is
    /// listed once per language.
    /// </summary>
    [Fact]
    public void Every_tutorial_has_its_texts_in_every_language_and_every_picture_it_names()
    {
        using var level = new HeroLevel();
        TutorialManager tutorials = TutorialManager.Instance!;
        TutorialWindow window = tutorials.tutorialNewWindow!;
        PictureLibrary pictures = PictureLibrary.For(level.world.Module<ContentManager>());
        LocalizationManager languages = LocalizationManager.Instance!;
        // With no device chosen, the keyboard texts are the ones checked.
        MainManager.Instance!.inputData!.currentInputSource = InputSourceType.None;
        var problems = new List<string>();
        for (int l = 0; l < LocalizationManager.supportedLanguages.Length; l++)
        {
            languages.loadLanguageObject(l, true);
            foreach ((string name, Action<TutorialManager> play) in TutorialManager.all)
            {
                if (name == nameof(TutorialManager.playEventCoinsTutorial))
                {
                    continue;   // opens only while an event runs; its texts are checked with the event's
                }
                play(tutorials);
                // A title that still starts with TUTORIAL is a key that found no translation, and
                // a {0} left in the text is a placeholder that was never filled.
                if (!window.isOpen || window.title.Length == 0 || window.title.StartsWith("TUTORIAL", StringComparison.Ordinal) || window.content.Length == 0 || window.content.Contains("{0}", StringComparison.Ordinal))
                {
                    problems.Add($"{LocalizationManager.supportedLanguages[l]} {name}: '{window.title}' / '{window.content}'");
                }
                // Each opening refills the card in place (it stays open under its lock).
                problems.AddRange(window.imagePaths.Where(p => !pictures.Exists(TutorialWindow.picturesFolder + p)).Select(p => $"{name}: no picture {p}"));
            }
        }
        Assert.Empty(problems);
    }
}

/*
 * Covers the small UI helpers that react to the input device, the language or the selection. The
 * device tests switch source through the use helper and then read the texts, colours or active
 * flags the components produce. The tests build their widgets under the level's window canvas, and
 * some keep the root hidden while wiring, because the components take up their state on being
 * shown. The selection tests move the selection through UISelection and look at where it ends up.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.UI;

/// <summary>
/// The helpers that follow the device in use (the guides naming its buttons, the footers, the cursor) and the ones
/// that keep a selection (a button selected on showing, a selection handed on to its entry).
/// </summary>
public sealed class GuideTests
{
    /// <summary>
    /// Writes the source into the input data and also hands it to the manager, so that components
    /// reading either one see the same device. It needs a running level, as the manager instance
    /// comes from there.
    /// </summary>
    private static void use(InputSourceType source)
    {
        MainManager main = MainManager.Instance!;
        main.inputData!.currentInputSource = source;
        main.setInputSource(source);
    }

    /// <summary>
    /// Source, expected guide text and expected footer key. Touch yields an empty footer key, the
    /// one passed in for it, while None yields null, so "show nothing" and "no key for this device"
    /// stay distinct.
    /// </summary>
    public static TheoryData<InputSourceType, string, string?> devices => new()
    {
        { InputSourceType.Keyboard, "[E]", "FOOTER_KEYS" },
        { InputSourceType.Gamepad, StringHelper.gamepad_btn_Y, "FOOTER_PAD" },
        { InputSourceType.PS4, StringHelper.ps4_btn_tri, "FOOTER_PS4" },
        { InputSourceType.Touch, "tap", "" },
        { InputSourceType.None, "", null },
    };

    [Theory]
    [MemberData(nameof(devices))]
    public void Each_device_has_its_own_guide_text_and_footer_key(InputSourceType source, string guide, string? footer)
    {
        // Only the keyboard and touch texts are set; the gamepad and PS4 rows get their button
        // names from StringHelper.
        var g = new TextInputGuide { keyboardInput = "[E]", touchInput = "tap" };
        Assert.Equal(guide, g.textFor(source));
        Assert.Equal(footer, FooterGuide.keyFor(source, "", "FOOTER_KEYS", "FOOTER_PAD", "FOOTER_PS4"));
    }

    [Fact]
    public void A_guide_and_a_footer_follow_a_switch_of_device_and_an_empty_key_hides_the_footer()
    {
        using var level = new HeroLevel();
        RectTransform root = UIKit.rect(level.ui.canvasWindowsTransform!, "Guides");
        // Hidden while the components are added and filled in, so that their first refresh comes
        // when the root is shown, with texts and device already in place.
        root.SceneObject.SetActive(false);
        UIText guideText = UIKit.text(root, "Guide", 24f);
        TextInputGuide guide = root.SceneObject.AddComponent<TextInputGuide>();
        guide.text = guideText;
        guide.keyboardInput = "E";
        guide.inputData = MainManager.Instance!.inputData;
        Image background = UIKit.image(root, "Back", null, UIKit.panel);
        FooterGuide footer = UIKit.text(root, "Footer", 24f).SceneObject.AddComponent<FooterGuide>();
        footer.text = footer.GetComponent<UIText>();
        footer.footerBackground = background;
        // The action and the label key at the same index belong together: Submit with CONTINUE
        // gives the Enter key's name followed by "Continue".
        footer.actions.Add(PromptAction.Submit);
        footer.labelKeys.Add("CONTINUE");
        // Touch is given an empty text, which hides the footer, and gamepad a text of its own,
        // which replaces the prompt. Keyboard and PS4 are given none, so theirs is put together
        // from the action and label.
        footer.touchText = "";
        footer.gamepadText = "CONTINUE";
        use(InputSourceType.Keyboard);
        root.SceneObject.SetActive(true);

        Assert.Equal("E", guideText.Text);
        Assert.Equal(StringHelper.keyboard_Enter + " Continue", footer.text!.Text);
        Assert.Equal(footer.normalColor, background.Color);

        use(InputSourceType.Gamepad);
        Assert.Equal(StringHelper.gamepad_btn_Y, guideText.Text);
        // No button name in front here, because the gamepad text is used as it is, apart from
        // being translated.
        Assert.Equal("Continue", footer.text.Text);

        use(InputSourceType.Touch);
        // The guide was given no touch text, so it goes blank for touch.
        Assert.Equal("", guideText.Text);
        Assert.Equal("", footer.text.Text);
        Assert.Equal(footer.hiddenColor, background.Color);

        // Hidden, neither listens; shown again, both catch up with the device.
        root.SceneObject.SetActive(false);
        use(InputSourceType.PS4);
        // Still the blank left by touch, which shows that the hidden guide didn't react to the
        // switch.
        Assert.Equal("", guideText.Text);
        root.SceneObject.SetActive(true);
        Assert.Equal(StringHelper.ps4_btn_tri, guideText.Text);
        Assert.Equal(StringHelper.ps4_btn_X + " Continue", footer.text.Text);
    }

    [Fact]
    public void An_arabic_footer_is_shaped_right_to_left_after_a_change_of_language_and_device_and_others_are_not()
    {
        using var level = new HeroLevel();
        LocalizationManager language = LocalizationManager.Instance!;
        FooterGuideAlternate footer = UIKit.text(level.ui.canvasWindowsTransform!, "Footer", 24f).SceneObject.AddComponent<FooterGuideAlternate>();
        footer.text = footer.GetComponent<UIText>();
        footer.footerTextLeft = UIKit.text(level.ui.canvasWindowsTransform!, "Left", 24f);
        footer.keyboardText = "CONTINUE";
        footer.keyboardTextLeft = "BACK";
        use(InputSourceType.Keyboard);
        footer.refresh();
        // Outside Arabic the direction is left at null and not set to false, so the checks after
        // the return to English expect null too.
        Assert.Null(footer.text!.RightToLeft);

        language.loadLanguageObject(Array.IndexOf(LocalizationManager.supportedLanguages, LanguageKelvaro.Arabic), true);
        Assert.True(footer.text.RightToLeft);
        Assert.True(footer.footerTextLeft.RightToLeft);
        Assert.Equal(language.getTextUI("BACK"), footer.footerTextLeft.Text);
        // A change of device writes the footer again, and that second path must keep the
        // right-to-left direction as well.
        use(InputSourceType.Gamepad);
        Assert.True(footer.footerTextLeft.RightToLeft);

        language.loadLanguageObject(Array.IndexOf(LocalizationManager.supportedLanguages, LanguageKelvaro.English), true);
        Assert.Null(footer.text.RightToLeft);
        Assert.Null(footer.footerTextLeft.RightToLeft);
    }

    [Theory]
    [InlineData(InputSourceType.Keyboard, true)]
    [InlineData(InputSourceType.Gamepad, true)]
    [InlineData(InputSourceType.PS4, true)]
    [InlineData(InputSourceType.Touch, false)]
    public void The_cursor_shows_in_a_state_tagged_for_it_except_to_a_touch_player(InputSourceType source, bool shownWhenTagged)
    {
        using var level = new HeroLevel();
        var graph = new AnimatorGraph("Cursor");
        graph.AddParameter("ready", AnimatorParameterType.Trigger);
        // The graph starts in Busy, which has no tag, so the cursor is hidden at first whatever
        // the device. The trigger leads to Ready, whose tag asks for the cursor.
        graph.AddState(new AnimatorState("Busy") { Transitions = [new AnimatorTransition { Destination = "Ready", Conditions = [new AnimatorCondition("ready", ConditionMode.If)] }] });
        graph.AddState(new AnimatorState("Ready") { Tag = StringHelper.tagShowCursor });
        RectTransform root = UIKit.rect(level.ui.canvasWindowsTransform!, "Pointer");
        Animator animator = root.SceneObject.AddComponent<Animator>();
        animator.Graph = graph;
        SceneObject cursor = UIKit.rect(root, "Cursor").SceneObject;
        CursorSelectorState state = root.SceneObject.AddComponent<CursorSelectorState>();
        state.animator = animator;
        state.cursor = cursor;
        use(source);
        level.host.Step(2);
        Assert.False(cursor.ActiveSelf);

        animator.SetTrigger("ready");
        level.host.Step(2);
        Assert.Equal(StringHelper.tagShowCursor, state.stateTag);
        Assert.Equal(shownWhenTagged, cursor.ActiveSelf);
        // Switches to the opposite kind of device while the animator stays in Ready, so the
        // expected result flips: a keyboard row loses its cursor to touch, and the touch row gains
        // one from the keyboard.
        use(source == InputSourceType.Touch ? InputSourceType.Keyboard : InputSourceType.Touch);
        level.host.Step(1);
        Assert.Equal(!shownWhenTagged, cursor.ActiveSelf);
    }

    [Fact]
    public void A_button_with_start_selected_takes_the_selection_each_time_it_shows()
    {
        using var level = new HeroLevel();
        RectTransform root = UIKit.rect(level.ui.canvasWindowsTransform!, "Panel");
        // Placed outside the panel, so it can hold the selection while the panel is hidden.
        Button other = UIKit.button(level.ui.canvasWindowsTransform!, "Other", "BACK", new Vector2(200, 60));
        Button first = UIKit.button(root, "First", "CONTINUE", new Vector2(200, 60));
        root.SceneObject.SetActive(false);
        // Added while the panel is hidden, so showing the panel is what first triggers it.
        first.SceneObject.AddComponent<StartSelected>();
        UISelection.select(other);

        root.SceneObject.SetActive(true);
        Assert.True(UISelection.isSelected(first));
        // Moves the selection away again; otherwise the last check could pass on the selection
        // left from the first showing.
        UISelection.select(other);
        root.SceneObject.SetActive(false);
        root.SceneObject.SetActive(true);
        Assert.True(UISelection.isSelected(first));
    }

    /// <summary>An entry that counts the selections handed to it.</summary>
    private sealed class Entry : BaseSelectableItem, IDeselectHandler
    {
        public int selected;
        public int deselected;

        public override void OnSelect(BaseEventData eventData) => selected++;

        public void OnDeselect(BaseEventData eventData) => deselected++;
    }

    [Fact]
    public void A_redirect_hands_select_and_deselect_to_its_target_and_without_one_does_nothing()
    {
        using var level = new HeroLevel();
        RectTransform entryRoot = UIKit.rect(level.ui.canvasWindowsTransform!, "Entry");
        Entry entry = entryRoot.SceneObject.AddComponent<Entry>();
        Button button = UIKit.button(entryRoot, "Button", "CONTINUE", new Vector2(200, 60));
        button.SceneObject.AddComponent<SelectedRedirect>().target = entryRoot.SceneObject;
        Button loose = UIKit.button(level.ui.canvasWindowsTransform!, "Loose", "BACK", new Vector2(200, 60));
        // The target here is an object with no entry on it, so the redirect has nobody to hand the
        // event to and must get by without failing.
        loose.SceneObject.AddComponent<SelectedRedirect>().target = UIKit.rect(level.ui.canvasWindowsTransform!, "Empty").SceneObject;

        UISelection.select(button);
        UISelection.select(loose);
        UISelection.select(button);

        // Selecting the button gives one select, moving to the loose button one deselect, and
        // coming back a second select, which makes 2 and 1. The loose button's own events add
        // nothing.
        Assert.Equal((2, 1), (entry.selected, entry.deselected));
    }
}

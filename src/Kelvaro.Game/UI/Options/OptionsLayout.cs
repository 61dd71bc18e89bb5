/*
 * Creates the window's objects in code, binds each control to a method of the component that owns
 * it and hands the references over through that component's fields. build makes the card and its
 * OptionsWindow first, then the rows of both columns, then the sub-windows as children of the
 * card. sliderRow, toggleRow and exitRow make the window's rows, while percentSlider, editorButton
 * and previewButton serve buildTouchEditor; slider is common to both. The class holds no state of
 * its own, and the window and the editor are both returned inactive.
 */
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.UI.Hud;
using Kelvaro.Game.UI.Results;
using Kelvaro.Game.UI.Windows;
using Vector2 = System.Numerics.Vector2;

namespace Kelvaro.Game.UI.Options;

/// <summary>
/// Builds the options window, its language panel, its touch layout editor and its leave warning in the interface's
/// look, laid out for the 1280x720 reference: the settings in a left column, the rows that depend on the place in a
/// right column. On the main menu the window is a card over the title; in the pause it fills the settings tab.
/// </summary>
public static class OptionsLayout
{
    private const float settingsRowHeight = 36f;
    /// <summary>
    /// From the top of one row to the top of the next: 42 less the row's height of 36 leaves a gap
    /// of 6.
    /// </summary>
    private const float settingsRowStep = 42f;
    /// <summary>
    /// With margins of 30 on a card 1060 wide, the settings span 30 to 590 and the exits 650 to
    /// 1030, which leaves 60 between the columns.
    /// </summary>
    private const float columnWidth = 560f;
    private const float exitWidth = 380f;

    /// <summary>The rows stack more tightly in the pause, where the tab's header and resume button take room.</summary>
    public const float pauseRowStep = 60f;

    /// <summary>
    /// Where the first exit row starts in the pause, handed to the window together with
    /// pauseRowStep. At a step of 60, rows 46 high stand 14 apart.
    /// </summary>
    public const float pauseFirstRowY = -20f;

    /// <summary>
    /// The returned window is wired but inactive. On the main menu World.Current must be set,
    /// because the animator graph is loaded through its content manager; a null there throws.
    /// </summary>
    public static OptionsWindow build(RectTransform parent, InputData? input, bool onMainMenu)
    {
        Image card = UIKit.panelImage(parent, onMainMenu ? "OptionsWindow" : "SettingsTab", UIKit.panel);
        // In the pause its top is level with the other tabs' cards, clear of the tab headers.
        UIKit.place(card.RectTransform, new Vector2(0.5f), new Vector2(0f, onMainMenu ? 0f : -5f), new Vector2(1060, onMainMenu ? 620 : 390));
        card.RaycastTarget = true;
        if (onMainMenu)
        {
            // A window of its own on the title: the shared opening and closing clips (the pause slides its tabs instead).
            card.SceneObject.AddComponent<CanvasGroup>().Alpha = 0f;
            Animator clips = card.SceneObject.AddComponent<Animator>();
            // Unscaled time lets the clips play on when the game's time scale is zero.
            clips.UpdateMode = AnimatorUpdateMode.UnscaledTime;
            clips.Graph = AnimatorGraphContent.Load(World.Current!.Module<ContentManager>(), UIKit.windowAnimator);
        }
        // Added before any row is built, since the rows bind their handlers to this instance and
        // store their texts in its fields.
        OptionsWindow w = card.SceneObject.AddComponent<OptionsWindow>();
        w.inputData = input;
        // On the main menu the window keeps its own values for both.
        if (!onMainMenu)
        {
            w.rowStep = pauseRowStep;
            w.firstRowY = pauseFirstRowY;
        }
        // The y at which both columns start. On the main menu the title takes 16 to 72 below the
        // card's top, so the columns move down to 90.
        float top = -16f;
        if (onMainMenu)
        {
            UIText title = UIKit.text(card.RectTransform, "Title", 40f, key: "OPTIONS");
            UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -16f), new Vector2(600, 56), new Vector2(0.5f, 1f));
            title.Color = UIKit.gold;
            top = -90f;
        }
        RectTransform settings = UIKit.place(UIKit.rect(card.RectTransform, "Settings"), new Vector2(0f, 1f), new Vector2(30f, top), new Vector2(columnWidth, 420), new Vector2(0f, 1f));
        RectTransform exits = UIKit.place(UIKit.rect(card.RectTransform, "Exits"), new Vector2(1f, 1f), new Vector2(-30f, top), new Vector2(exitWidth, 420), new Vector2(1f, 1f));

        // Each call takes the current number and then raises it: Music gets 0 and Language 7. A
        // row inserted between them pushes the later ones down by one step.
        int row = 0;
        w.musicSlider = sliderRow(settings, "Music", "OPTIONS_MUSIC", row++, w.music_onValueChanged);
        w.sfxSlider = sliderRow(settings, "Sfx", "OPTIONS_SFX", row++, w.sfx_onValueChanged);
        // The out argument writes straight into the window, so vibrationText and the other value
        // texts passed this way must stay fields; C# does not accept a property there.
        Button vibration = toggleRow(settings, "Vibration", "OPTIONS_VIBRATION", row++, out w.vibrationText, w.toggleVibration);
        w.vibrationButton = vibration;
        w.cameraShakeButton = toggleRow(settings, "CameraShake", "OPTIONS_CAMERA_SHAKE", row++, out w.cameraShakeText, w.toggleCameraShake);
        w.textSpeedButton = toggleRow(settings, "TextSpeed", "OPTIONS_TEXT_SPEED", row++, out w.textSpeedText, w.toggleTextSpeed);
        Button keyboard = toggleRow(settings, "Keyboard", "OPTIONS_KEYBOARD", row++, out w.keyboardButtonText, w.toggleKeyboard);
        // The frame is the button's own object, not the row holder around it. The rows below have
        // fixed places, so hiding it would leave a gap rather than pull them up.
        w.keyboardFrame = keyboard.SceneObject;
        w.configInputButton = toggleRow(settings, "TouchLayout", "OPTIONS_TOUCH_LAYOUT", row++, out UIText touchValue, w.configInput);
        // This row opens the editor and has no setting to name, so its value text is a fixed mark.
        touchValue.Text = "›";
        w.configInputFrame = w.configInputButton.SceneObject;
        w.languageButton = toggleRow(settings, "Language", "OPTIONS_LANGUAGE", row++, out w.languageButtonText, w.changeLanguage);

        // Exit rows take no row number: each is created at the top of the column, and the stacking
        // distances live on the window as rowStep and firstRowY.
        Button quality = exitRow(exits, "Quality", "OPTIONS_QUALITY", w.toggleQuality, out w.qualityButtonText);
        w.navigationQuality = quality.SceneObject;
        Button analytics = exitRow(exits, "Analytics", "OPTIONS_ANALYTICS", w.showAnalyticsWindow, out w.navigationAnalyticsText);
        w.navigationAnalytics = analytics.SceneObject;
        // The row still gets a value text; its reference is dropped because nothing here needs to
        // fill it.
        Button minigame = exitRow(exits, "ResetMinigame", "OPTIONS_RESET_MINIGAME", w.resetMiniGame, out _);
        w.navigationResetMinigameButton = minigame.SceneObject;
        Button checkpoint = exitRow(exits, "LastCheckpoint", "OPTIONS_LAST_CHECKPOINT", w.restartCheckpoint, out _);
        w.navigationLastCheckpointButton = checkpoint.SceneObject;
        w.closeHubButton = exitRow(exits, "Hub", "OPTIONS_BACK_TO_HUB", w.closeToHub, out _);
        w.navigationHubButton = w.closeHubButton.SceneObject;
        w.closeMainMenuButton = exitRow(exits, "MainMenu", "OPTIONS_BACK_TO_MENU", w.closeToMainMenu, out _);
        w.navigationMainMenuButton = w.closeMainMenuButton.SceneObject;
        Button credits = exitRow(exits, "Credits", "OPTIONS_CREDITS", w.openCreditsWindow, out _);
        w.navigationCreditsButton = credits.SceneObject;
        Button leaderboards = exitRow(exits, "Leaderboards", "OPTIONS_LEADERBOARDS", w.openLeaderboards, out _);
        // Narrowed from the full row to make a pair: 380 / 2 - 6 = 184 for each button, and 184 +
        // 12 + 184 is a row's width again.
        leaderboards.RectTransform.SizeDelta = new Vector2((exitWidth / 2f) - 6f, settingsRowHeight + 10f);
        Button achievements = UIKit.button(leaderboards.SceneObject.Transform.Parent!, "Achievements", "OPTIONS_ACHIEVEMENTS", new Vector2((exitWidth / 2f) - 6f, settingsRowHeight + 10f), 22f);
        // As a child of the leaderboards button it moves and hides with it, which is why
        // navigationSocialButtons needs to hold just that one object.
        achievements.SceneObject.Transform.SetParent(leaderboards.SceneObject.Transform, false);
        // Anchored to the parent's right edge with its own pivot on the left, so the x of 12 is
        // exactly the gap between the two buttons.
        UIKit.place(achievements.RectTransform, new Vector2(1f, 0.5f), new Vector2(12f, 0f), new Vector2((exitWidth / 2f) - 6f, settingsRowHeight + 10f), new Vector2(0f, 0.5f));
        achievements.OnClick.AddListener(w.openAchievements);
        w.navigationSocialButtons = leaderboards.SceneObject;
        w.navigationLeaderboards = leaderboards;
        w.navigationAchievements = achievements;
        Button quit = exitRow(exits, "Quit", "OPTIONS_QUIT", w.quitGame, out _);
        w.navigationQuitGameButton = quit.SceneObject;

        Button back = UIKit.button(card.RectTransform, "Back", "BACK", new Vector2(200, 54), 26f);
        UIKit.place(back.RectTransform, new Vector2(0f, 0f), new Vector2(30f, 24f), new Vector2(200, 54), new Vector2(0f, 0f));
        back.OnClick.AddListener(w.close);
        w.navigationBackButton = back.SceneObject;
        if (onMainMenu)
        {
            w.footerControls = UIKit.prompts(card.RectTransform, new Vector2(0.5f, 0f), new Vector2(60f, 50f), new Vector2(640, 40), (PromptAction.Submit, "SELECT"), (PromptAction.Cancel, "BACK")).SceneObject;
            UIKit.place(w.footerControls.RectTransform!, new Vector2(0.5f, 0f), new Vector2(60f, 44f), new Vector2(640, 40));
        }

        // Left column from the top, then the right column, then the back button. A new row does
        // not enter this list by being built; it has to be added here too.
        w.navigationSelectables =
        [
            w.musicSlider, w.sfxSlider, vibration, w.cameraShakeButton, w.textSpeedButton, keyboard, w.configInputButton, w.languageButton,
            quality, analytics, minigame, checkpoint, w.closeHubButton, w.closeMainMenuButton, credits, leaderboards, achievements, quit, back,
        ];

        // The language panel also gets the window itself, so that it can have the language text
        // rewritten after a choice. It and the touch editor report their closing through
        // onComplete, which brings control back to the window.
        w.languageSelectPanel = OptionsLanguageSelect.build(card.RectTransform, w);
        w.languageSelectPanel.onComplete += w.languageClosed;
        w.threeButtonsConfig = buildTouchEditor(card.RectTransform, input);
        w.threeButtonsConfig.onComplete += w.configInput_onComplete;
        // The warning, the consent and the credits get holders of 1280x720, because a child sized
        // to the card would cover no more than the card.
        w.warningWindow = WarningWindow.build(overScreen(card.RectTransform, "WarningHolder", onMainMenu));
        w.warningWindow.parent = w;
        w.analyticsWindow = BaseConfirmWindow.build(overScreen(card.RectTransform, "AnalyticsHolder", onMainMenu), input, "AnalyticsConsent");
        // In the pause no credits window is built and the field keeps its initial value.
        if (onMainMenu)
        {
            w.creditsWindow = CreditsWindow.build(overScreen(card.RectTransform, "CreditsHolder", onMainMenu), input, false);
        }
        card.SceneObject.SetActive(false);
        return w;
    }

    /// <summary>A holder the size of the screen centred on the card, for a sub-window that covers everything.</summary>
    private static RectTransform overScreen(RectTransform card, string name, bool onMainMenu)
        => UIKit.place(UIKit.rect(card, name), new Vector2(0.5f), new Vector2(0f, onMainMenu ? 0f : 2f), new Vector2(1280, 720));

    /// <summary>
    /// Rows hang from the column's top left corner and y runs downwards as a negative number: row 3
    /// sits at -3 * 42 = -126.
    /// </summary>
    private static RectTransform settingsRow(RectTransform column, int row)
    {
        RectTransform rt = UIKit.rect(column, "Row" + row);
        return UIKit.place(rt, new Vector2(0f, 1f), new Vector2(0f, -row * settingsRowStep), new Vector2(columnWidth, settingsRowHeight), new Vector2(0f, 1f));
    }

    private static Slider sliderRow(RectTransform column, string name, string labelKey, int row, Action<float> changed)
    {
        RectTransform holder = settingsRow(column, row);
        UIText label = UIKit.text(holder, name + "Label", 26f, TextAlignment.Left, labelKey);
        // The label spans 16 to 266 and the slider 268 to 548 of the row's 560, so widening either
        // one makes them overlap.
        UIKit.place(label.RectTransform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(250, settingsRowHeight), new Vector2(0f, 0.5f));
        Slider s = slider(holder, name, new Vector2(280, 28));
        UIKit.place(s.RectTransform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(280, 28), new Vector2(1f, 0.5f));
        // Attached once slider has set the range, so nothing done during the setup can reach the
        // handler and be stored as a player's choice.
        s.OnValueChanged.AddListener(v => changed(v));
        return s;
    }

    /// <summary>A slider in the kit's look: a track, a gold fill and a round handle; selected, its track turns orange.</summary>
    public static Slider slider(Transform parent, string name, Vector2 size, float min = 0f, float max = 1f)
    {
        Image track = UIKit.panelImage(parent, name, Color.White);
        track.RectTransform.SizeDelta = size;
        track.RaycastTarget = true;
        // The fill and the handle each get an area inset by 6 from the track, and the slider moves
        // them inside it.
        RectTransform fillArea = UIKit.fill(UIKit.rect(track.RectTransform, "FillArea"), 6f);
        Image fill = UIKit.panelImage(fillArea, "Fill", UIKit.gold);
        UIKit.fill(fill.RectTransform);
        RectTransform handleArea = UIKit.fill(UIKit.rect(track.RectTransform, "HandleArea"), 6f);
        Image handle = UIKit.image(handleArea, "Handle", UIKit.circleSprite, UIKit.ink);
        // Centred on its pivot and 8 higher than the track: a track of 28 gets a handle of 36, the
        // full height of a settings row, standing out 4 above and below.
        UIKit.place(handle.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(size.Y + 8f, size.Y + 8f), new Vector2(0.5f));
        Slider s = track.SceneObject.AddComponent<Slider>();
        // The state colours go to the track, so the fill stays gold and the handle keeps its ink
        // in every state.
        s.TargetGraphic = track;
        s.Colors = new ColorBlock(UIKit.buttonNormal, UIKit.buttonHighlighted, UIKit.buttonPressed, UIKit.buttonSelected, new Color(0.2f, 0.22f, 0.28f, 0.6f), 1f, 0.08f);
        s.FillRect = fill.RectTransform;
        s.HandleRect = handle.RectTransform;
        s.Direction = SliderDirection.LeftToRight;
        s.MinValue = min;
        s.MaxValue = max;
        OptionsSlider look = track.SceneObject.AddComponent<OptionsSlider>();
        look.slider = s;
        return s;
    }

    /// <summary>
    /// The whole row is one button, with its name on the left and the current value on the right.
    /// The value text is created here and handed out; the window is the one to fill it.
    /// </summary>
    private static Button toggleRow(RectTransform column, string name, string labelKey, int row, out UIText value, Action pressed)
    {
        RectTransform holder = settingsRow(column, row);
        Button b = UIKit.button(holder, name, labelKey, new Vector2(columnWidth, settingsRowHeight), 26f);
        // Stretches the button over the row holder, so from here on its size follows the holder.
        UIKit.fill(b.RectTransform);
        // Looked up before the value text is added, so the search cannot return that one. It
        // relies on the kit's button having a text child; without one the next line throws.
        UIText label = b.GetComponentInChildren<UIText>(true)!;
        label.Alignment = TextAlignment.Left;
        UIKit.place(label.RectTransform, new Vector2(0f, 0.5f), new Vector2(16f, 0f), new Vector2(300, settingsRowHeight), new Vector2(0f, 0.5f));
        value = UIKit.text(b.RectTransform, "Value", 26f, TextAlignment.Right);
        UIKit.place(value.RectTransform, new Vector2(1f, 0.5f), new Vector2(-16f, 0f), new Vector2(230, settingsRowHeight), new Vector2(1f, 0.5f));
        value.Color = UIKit.ink;
        b.OnClick.AddListener(() => pressed());
        return b;
    }

    /// <summary>
    /// Unlike a settings row it has no holder: the button sits directly in the column at offset
    /// zero, so its own rect is the one to move when the rows are stacked.
    /// </summary>
    private static Button exitRow(RectTransform column, string name, string labelKey, Action pressed, out UIText value)
    {
        Button b = UIKit.button(column, name, labelKey, new Vector2(exitWidth, settingsRowHeight + 10f), 24f);
        UIKit.place(b.RectTransform, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(exitWidth, settingsRowHeight + 10f), new Vector2(0.5f, 1f));
        value = UIKit.text(b.RectTransform, "Value", 24f, TextAlignment.Right);
        UIKit.place(value.RectTransform, new Vector2(1f, 0.5f), new Vector2(-14f, 0f), new Vector2(140, settingsRowHeight), new Vector2(1f, 0.5f));
        value.Color = UIKit.ink;
        b.OnClick.AddListener(() => pressed());
        return b;
    }

    /// <summary>The touch layout editor over the whole screen: the preview on top, the controls under it in two columns.</summary>
    public static Input3ButtonsConfig buildTouchEditor(RectTransform card, InputData? input)
    {
        RectTransform holder = UIKit.place(UIKit.rect(card, "TouchEditor"), new Vector2(0.5f), Vector2.Zero, new Vector2(1280, 720));
        Image dim = UIKit.image(holder, "Backdrop", null, UIKit.backdrop);
        UIKit.fill(dim.RectTransform);
        // The backdrop takes the pointer over the whole holder, so a press beside the panel does
        // not go through to the options.
        dim.RaycastTarget = true;
        Image panel = UIKit.panelImage(holder, "Panel", UIKit.panel);
        UIKit.place(panel.RectTransform, new Vector2(0.5f), Vector2.Zero, new Vector2(1180, 660));
        // Sits on the holder rather than the panel, because closeWindow deactivates the
        // component's own object and the backdrop has to go with it.
        Input3ButtonsConfig e = holder.SceneObject.AddComponent<Input3ButtonsConfig>();
        UIText title = UIKit.text(panel.RectTransform, "Title", 36f, key: "OPTIONS_TOUCH_LAYOUT");
        UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -14f), new Vector2(800, 48), new Vector2(0.5f, 1f));
        title.Color = UIKit.gold;

        // The preview: the three hero buttons side by side, the flask and skill buttons over them.
        Image preview = UIKit.panelImage(panel.RectTransform, "Preview", UIKit.panelLight);
        UIKit.place(preview.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -70f), new Vector2(1000, 150), new Vector2(0.5f, 1f));
        e.previewRect = preview.RectTransform;
        // Equals the preview's width set above; refreshLayout replaces it with the measured width
        // of the rect.
        e.totalWidth = 1000f;
        e.left = previewButton(preview.RectTransform, "Left", "OPTIONS_TOUCH_LEFT", UIKit.push, e.alphaButtonList);
        e.right = previewButton(preview.RectTransform, "Right", "OPTIONS_TOUCH_RIGHT", UIKit.cut, e.alphaButtonList);
        e.forward = previewButton(preview.RectTransform, "Forward", "OPTIONS_TOUCH_FORWARD", UIKit.gold, e.alphaButtonList);
        // One strip carries both sides, so the flask and the skill share a height. It is 60 high
        // and its limits are 40 either way, so it reaches 70 from the middle and stays within the
        // preview's 75.
        RectTransform height = UIKit.place(UIKit.rect(preview.RectTransform, "FlaskSkillHeight"), new Vector2(0.5f), Vector2.Zero, new Vector2(1000, 60));
        RectTransform leftSide = UIKit.place(UIKit.rect(height, "LeftSide"), new Vector2(0f, 0.5f), new Vector2(40f, 0f), new Vector2(56, 56));
        RectTransform rightSide = UIKit.place(UIKit.rect(height, "RightSide"), new Vector2(1f, 0.5f), new Vector2(-40f, 0f), new Vector2(56, 56));
        // Neither the flask nor the skill image is added to alphaButtonList, so the opacity slider
        // fades just the three hero buttons.
        Image flask = UIKit.picture(leftSide, "Flask", UIPictures.load(UIPictures.flask), UIKit.harm);
        UIKit.fill(flask.RectTransform);
        Image skill = UIKit.picture(rightSide, "Skill", null, UIKit.push);
        UIKit.fill(skill.RectTransform);
        InputSkillHealth skillHealth = preview.SceneObject.AddComponent<InputSkillHealth>();
        skillHealth.minimunPositionY = -40f;
        skillHealth.maximunPositionY = 40f;
        skillHealth.heightTransform = height;
        skillHealth.leftButton = leftSide;
        skillHealth.rightButton = rightSide;
        skillHealth.healthItem = flask.RectTransform;
        skillHealth.skillCharm = skill.RectTransform;
        e.inputSkillHealth = skillHealth;

        // Starts 20 below the preview, which ends at 70 + 150 = 220. Four rows at a step of 60 end
        // at 230, and the two foot buttons take the last 54 of the 340.
        RectTransform controls = UIKit.place(UIKit.rect(panel.RectTransform, "Controls"), new Vector2(0.5f, 1f), new Vector2(0f, -240f), new Vector2(1100, 340), new Vector2(0.5f, 1f));
        // The range starts at 0.2, so the slider cannot make the buttons invisible.
        e.alphaSlider = percentSlider(controls, "Opacity", "OPTIONS_TOUCH_OPACITY", 0, 0, 0.2f, 1f, out e.alphaSliderValueText, e.alpha_onValueChanged);
        Button side = editorButton(controls, "FlaskSide", "OPTIONS_SKILL_SIDE", 0, 1, out e.healthSkillButtonText, e.toggleHealthSkill);
        e.healthSkillSlider = percentSlider(controls, "FlaskHeight", "OPTIONS_SKILL_HEIGHT", 0, 2, 0f, 1f, out e.healthSkillValueText, e.healthSkill_onValueChanged);
        Button order = editorButton(controls, "Order", "OPTIONS_TOUCH_ORDER", 0, 3, out e.inputButtonOrderText, e.dropdown_onValuedChanged);
        // Weights count against one another: 1, 1 and 2 on a preview of 1000 give slots of 250,
        // 250 and 500, and doubling all three changes no width.
        e.leftWeightSlider = percentSlider(controls, "LeftWeight", "OPTIONS_TOUCH_LEFT_WIDTH", 1, 0, Core.Config.minWeight, 2f, out e.leftWeightText, e.leftWeight_onValueChanged);
        e.rightWeightSlider = percentSlider(controls, "RightWeight", "OPTIONS_TOUCH_RIGHT_WIDTH", 1, 1, Core.Config.minWeight, 2f, out e.rightWeightText, e.rightWeight_onValueChanged);
        e.forwardWeightSlider = percentSlider(controls, "ForwardWeight", "OPTIONS_TOUCH_FORWARD_WIDTH", 1, 2, Core.Config.minWeight, 2f, out e.forwardWeightText, e.forwardWeight_onValueChanged);
        Button restore = UIKit.button(controls, "Restore", "OPTIONS_RESTORE_DEFAULT", new Vector2(300, 54), 24f);
        // Centres 170 either side of the middle and widths of 300 leave 40 between the two
        // buttons.
        UIKit.place(restore.RectTransform, new Vector2(0.5f, 0f), new Vector2(-170f, 0f), new Vector2(300, 54), new Vector2(0.5f, 0f));
        restore.OnClick.AddListener(e.restoreDefault);
        Button done = UIKit.button(controls, "Done", "BACK", new Vector2(300, 54), 24f);
        UIKit.place(done.RectTransform, new Vector2(0.5f, 0f), new Vector2(170f, 0f), new Vector2(300, 54), new Vector2(0.5f, 0f));
        done.OnClick.AddListener(e.closeWindow);
        // The editor selects this when it opens, and again whenever the selection is found empty
        // while it shows.
        e.firstSelected = e.alphaSlider;

        // One chain down each column, across between them, then the two buttons at the foot.
        Selectable[] leftColumn = [e.alphaSlider, side, e.healthSkillSlider, order, restore];
        // Each column ends in one of the foot buttons, so the way down leads to them. A control
        // missing from these arrays gets no links here.
        Selectable[] rightColumn = [e.leftWeightSlider, e.rightWeightSlider, e.forwardWeightSlider, done];
        link(leftColumn, rightColumn);
        link(rightColumn, leftColumn);
        holder.SceneObject.SetActive(false);
        _ = input;
        return e;
    }

    /// <summary>
    /// Links one column up and down and sideways to the other, so it has to be called once for
    /// each. The ends get null, which means no wrap-around.
    /// </summary>
    private static void link(Selectable[] column, Selectable[] other)
    {
        for (int i = 0; i < column.Length; i++)
        {
            // The neighbour has the same index, held to the other column's last entry. With five
            // on the left and four on the right, both order (3) and restore (4) lead right to
            // done, and done (3) leads left to order.
            Selectable across = other[Math.Min(i, other.Length - 1)];
            // The longer column is taken for the left one, so the left array must keep more
            // entries than the right.
            bool isLeft = column.Length > other.Length;
            column[i].Navigation = new NavigationLinks(
                NavigationMode.Explicit,
                i > 0 ? column[i - 1] : null,
                i < column.Length - 1 ? column[i + 1] : null,
                isLeft ? null : across,
                isLeft ? across : null);
        }
    }

    private static RectTransform previewButton(RectTransform preview, string name, string key, Color colour, List<Image> alphaImages)
    {
        Image b = UIKit.panelImage(preview, name, colour);
        // Covers the whole preview at first; refreshLayout later sets the left and right offsets
        // that cut it down to its slot.
        UIKit.fill(b.RectTransform, 0f);
        UIText label = UIKit.overWorld(UIKit.text(b.RectTransform, "Label", 24f, key: key));
        UIKit.place(label.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -8f), new Vector2(320, 34), new Vector2(0.5f, 1f));
        // Puts the image, not its label, under refreshAlpha, so the name keeps its own opacity as
        // the button fades.
        alphaImages.Add(b);
        return b.RectTransform;
    }

    /// <summary>
    /// Column 0 hangs from the left edge and any other from the right. Two rows of 530 in 1100
    /// leave 40 between them, and a step of 60 leaves 10 between rows 50 high.
    /// </summary>
    private static RectTransform editorRow(RectTransform controls, int column, int row)
        => UIKit.place(UIKit.rect(controls, "Row" + column + "_" + row), new Vector2(column == 0 ? 0f : 1f, 1f), new Vector2(0f, -row * 60f), new Vector2(530, 50), new Vector2(column == 0 ? 0f : 1f, 1f));

    /// <summary>
    /// In a row of 530 the label takes 10 to 230, the slider 240 to 450 and the percent 456 to 526.
    /// The percent text starts unfilled: the editor writes it when it reads the settings and at
    /// each change.
    /// </summary>
    private static Slider percentSlider(RectTransform controls, string name, string labelKey, int column, int row, float min, float max, out UIText percent, Action<float> changed)
    {
        RectTransform holder = editorRow(controls, column, row);
        UIText label = UIKit.text(holder, name + "Label", 24f, TextAlignment.Left, labelKey);
        UIKit.place(label.RectTransform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(220, 50), new Vector2(0f, 0.5f));
        Slider s = slider(holder, name, new Vector2(210, 26), min, max);
        UIKit.place(s.RectTransform, new Vector2(1f, 0.5f), new Vector2(-80f, 0f), new Vector2(210, 26), new Vector2(1f, 0.5f));
        percent = UIKit.text(holder, name + "Percent", 24f, TextAlignment.Right);
        UIKit.place(percent.RectTransform, new Vector2(1f, 0.5f), new Vector2(-4f, 0f), new Vector2(70, 50), new Vector2(1f, 0.5f));
        percent.Color = UIKit.gold;
        s.OnValueChanged.AddListener(v => changed(v));
        return s;
    }

    /// <summary>
    /// The editor's counterpart of toggleRow, placed by column and row. The label is again fetched
    /// before the value text exists, so that the two cannot be mixed up.
    /// </summary>
    private static Button editorButton(RectTransform controls, string name, string labelKey, int column, int row, out UIText value, Action pressed)
    {
        RectTransform holder = editorRow(controls, column, row);
        Button b = UIKit.button(holder, name, labelKey, new Vector2(530, 50), 24f);
        UIKit.fill(b.RectTransform);
        UIText label = b.GetComponentInChildren<UIText>(true)!;
        label.Alignment = TextAlignment.Left;
        UIKit.place(label.RectTransform, new Vector2(0f, 0.5f), new Vector2(10f, 0f), new Vector2(240, 50), new Vector2(0f, 0.5f));
        value = UIKit.text(b.RectTransform, "Value", 24f, TextAlignment.Right);
        UIKit.place(value.RectTransform, new Vector2(1f, 0.5f), new Vector2(-12f, 0f), new Vector2(270, 50), new Vector2(1f, 0.5f));
        value.Color = UIKit.ink;
        b.OnClick.AddListener(() => pressed());
        return b;
    }
}

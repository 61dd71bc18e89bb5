/*
 * Runs the flask button and the skill button: their use, counts, cooldown dials and input guides.
 * setDependency supplies the player, without whom flasks are refused and the per-frame display
 * does nothing. While enabled, managedUpdate counts the flask cooldown down, and managedLateUpdate
 * compares the player's flask count with the last one shown and redraws the dials. useHealthItem
 * starts that cooldown after a successful drink and refreshes the button through updateHealthItem,
 * which also decides isHealthButtonEnable. The guides follow the main manager's input type event,
 * which stays subscribed until the object is destroyed.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>
/// The flask and skill buttons with their counts and the key or pad glyph that uses them (following the device used
/// last). A flask is refused with a sound while cooling down, with none left, at full health or under the vitality
/// charm; nothing at all happens while the game is frozen or the interface is locked.
/// </summary>
[ContentType("HUDSkillHealth")]
public sealed class HUDSkillHealth : InputSkillHealth, IUpdatable
{
    public Animator? hiddenAnimator;

    /// <summary>
    /// The hidden state last sent to hiddenAnimator: true means hidden. setState uses it to skip
    /// repeated calls.
    /// </summary>
    public bool state;

    public UIText? healthText;

    public Button? healthItemButton;

    public Animator? healthItemAnimator;

    public Image? healthCooldown;

    public Image? skillCharmIcon;

    public Image? skillCharmDuration;

    public Image? skillCharmCooldown;

    public Button? skillCharmButton;

    public UIText? skillCharges;

    public UIText? healthTextGuide_Keyboard;

    public UIText? skillTextGuide_Keyboard;

    public UIText? healthTextGuide_Gamepad;

    public UIText? skillTextGuide_Gamepad;

    public InputData? inputData;

    public HUD? hud;

    public Player? player;

    /// <summary>
    /// True until the input event has been subscribed to, so enabling the object again does not add
    /// the handler twice.
    /// </summary>
    public bool runOnce = true;

    /// <summary>
    /// False under the vitality charm and in mini-game levels; updateHealthItem is what refreshes
    /// it.
    /// </summary>
    public bool isHealthButtonEnable = true;

    /// <summary>
    /// The flask count last drawn. No real count equals -1, so the first late update with a player
    /// refreshes the button.
    /// </summary>
    public int healthItemCount = -1;

    /// <summary>
    /// Seconds left until the next flask. It may end slightly below zero, so it is compared with
    /// zero by order, not by equality.
    /// </summary>
    public float healthItemCooldown;

    /// <summary>
    /// The manager subscribed to, kept so OnDestroy removes the handler from that same one.
    /// </summary>
    private MainManager? _main;

    public void setDependency(HUD owner, Player? target)
    {
        hud = owner;
        player = target;
    }

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
        if (hiddenAnimator is not null)
        {
            state = true;
            hiddenAnimator.Update(0f);
            setBool(hiddenAnimator, StringHelper.hide, true);
        }
        // Without a main manager runOnce stays true, and the next enable tries again.
        if (runOnce && MainManager.Instance is { } main)
        {
            runOnce = false;
            _main = main;
            main.onCurrentInputTypeChanged += onCurrentInputTypeChanged;
        }
        // Prefers the manager's current device, then the one in inputData, and shows no guide when
        // neither is there.
        setText(MainManager.Instance?.inputSourceType ?? inputData?.currentInputSource ?? InputSourceType.None);
    }

    protected override void OnDisable()
    {
        // Only the per-frame calls stop here. The input event stays connected, so the guides are
        // right when the buttons come back.
        BehaviorManager.Instance?.unregisterUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    protected override void OnDestroy()
    {
        if (_main is not null)
        {
            _main.onCurrentInputTypeChanged -= onCurrentInputTypeChanged;
            _main = null;
        }
        base.OnDestroy();
    }

    public void initializeSkillCharm()
    {
        CharmActiveType type = HUDCharmBar.shownActiveCharm(player);
        skillCharmButton?.SceneObject.SetActiveCustom(type != CharmActiveType.None);
        // initializeSkillCharm must run again when the charm changes: showSkill writes the charge
        // count only while this object is active, and nothing in the per-frame code switches it.
        skillCharges?.SceneObject.SetActiveCustom(type == CharmActiveType.Tornado);
        if (skillCharmIcon is not null)
        {
            Players.CharmActive? charm = DataManager.Instance?.charmManager?.getCharm(type);
            skillCharmIcon.SceneObject.SetActiveCustom(charm is not null);
            if (charm is not null)
            {
                // Tries the charm's own flat icon first and falls back to the picture UIPictures
                // gives for the charm.
                UIKit.setPicture(skillCharmIcon, UIPictures.load(UIPictures.folder + charm.iconFlatNoBorders) ?? UIPictures.charm(charm), UIKit.push);
            }
        }
    }

    public void updateHealthItem()
    {
        if (player is null)
        {
            return;
        }
        bool miniGame = MainManager.Instance?.isMiniGameLevel ?? false;
        isHealthButtonEnable = !(DataManager.data?.hasPassive(CharmPassiveType.WielderOfVitality) ?? false) && !miniGame;
        // Whether the button shows depends on the flasks in the save data, while the number comes
        // from the player. With 3 in the save and 0 left on the player, the button stays visible
        // and reads 0.
        healthItemButton?.SceneObject.SetActiveCustom((DataManager.data?.healthFlasks ?? 0) > 0 && !miniGame);
        // Remembers the drawn count, so managedLateUpdate does not call this again on the next
        // frame.
        healthItemCount = player.healthFlasks;
        healthText?.setText(NumberText.of(player.healthFlasks));
        setTrigger(healthItemAnimator, isHealthButtonEnable ? StringHelper.normal : StringHelper.disabled);
        if (healthItemButton?.TargetGraphic is { } g)
        {
            g.Color = isHealthButtonEnable ? UIKit.harm : new Engine.Mathematics.Color(0.4f, 0.4f, 0.45f);
        }
    }

    /// <summary>Drinks a flask (the flask button and the use-item input).</summary>
    public void useHealthItem()
    {
        // Slow motion counts as frozen too: a time scale of 0.5 is below 1 and ends the call
        // without a sound.
        if (World.Time.TimeScale < 1f || lockInterface)
        {
            return;
        }
        // The press is animated before the flask is checked, so a refused press still moves the
        // button.
        if (isHealthButtonEnable)
        {
            startRoutine(healthButtonPress(), RoutineSegment.LateUpdate);
        }
        if (isHealthButtonEnable && healthItemCooldown <= 0f && player is not null && player.healthFlasks > 0)
        {
            // A dead hero with flasks left gets neither a drink nor the refusal sound.
            if (!player.isAlive)
            {
                return;
            }
            // When the player refuses the drink, the call falls through to the sound below and no
            // cooldown starts.
            if (player.useHealthItem())
            {
                healthItemCooldown = player.stats?.healthItemCooldown ?? 0f;
                updateHealthItem();
                return;
            }
        }
        AudioManager.Instance?.playPurchaseNotEnoughCoins();
    }

    public void useSkill() => player?.specialAction(1f);

    /// <summary>True hides the buttons (through the animator's "hide").</summary>
    public void setState(bool hidden)
    {
        // The animator is told only about a change, but the object below is switched on each call.
        if (hiddenAnimator is not null && hidden != state)
        {
            state = hidden;
            setBool(hiddenAnimator, StringHelper.hide, hidden);
        }
        if (heightTransform is not null)
        {
            // In a widget made by build this is the component's own object, so hiding it also ends
            // the per-frame calls until it is shown again.
            heightTransform.SceneObject.SetActiveCustom(!hidden);
        }
    }

    /// <summary>Shows the guides for the device: keys for a keyboard, the pad's or the PlayStation's buttons, none for touch.</summary>
    public void setText(InputSourceType type)
    {
        // The guides are handled as a set: if one is missing, none is touched. This check is also
        // what lets showPad use the pad guides without testing them.
        if (healthTextGuide_Keyboard is null || skillTextGuide_Keyboard is null || healthTextGuide_Gamepad is null || skillTextGuide_Gamepad is null)
        {
            return;
        }
        // All four go off first, so a change of device cannot leave the old guide beside the new
        // one.
        healthTextGuide_Keyboard.SceneObject.SetActiveCustom(false);
        skillTextGuide_Keyboard.SceneObject.SetActiveCustom(false);
        healthTextGuide_Gamepad.SceneObject.SetActiveCustom(false);
        skillTextGuide_Gamepad.SceneObject.SetActiveCustom(false);
        switch (type)
        {
            case InputSourceType.Keyboard:
                healthTextGuide_Keyboard.SceneObject.SetActiveCustom(true);
                skillTextGuide_Keyboard.SceneObject.SetActiveCustom(true);
                break;
            // The glyphs name the buttons the input map binds: the flask on the left face button, the skill on the right.
            case InputSourceType.PS4:
                showPad(StringHelper.ps4_btn_O, StringHelper.ps4_btn_square);
                break;
            case InputSourceType.Gamepad:
                showPad(StringHelper.gamepad_btn_B, StringHelper.gamepad_btn_X);
                break;
            default:
                healthTextGuide_Gamepad.Text = string.Empty;
                skillTextGuide_Gamepad.Text = string.Empty;
                break;
        }
    }

    public void onCurrentInputTypeChanged(InputSourceType type) => setText(type);

    /// <summary>
    /// Shows the pressed look for 0.3 seconds of real time and then returns to normal, whether or
    /// not a flask was drunk.
    /// </summary>
    public IEnumerator healthButtonPress()
    {
        setTrigger(healthItemAnimator, StringHelper.pressed);
        yield return Wait.UnscaledSeconds(0.3);
        setTrigger(healthItemAnimator, StringHelper.normal);
    }

    public void managedUpdate()
    {
        if (healthItemCooldown > 0f)
        {
            // Uses scaled time, so the cooldown stands still while the game is frozen.
            healthItemCooldown -= World.Time.DeltaTime;
        }
    }

    public void managedLateUpdate()
    {
        if (player is null)
        {
            return;
        }
        if (player.healthFlasks != healthItemCount)
        {
            updateHealthItem();
        }
        // Needing a positive cooldown in the stats also keeps the division below from dividing by
        // zero.
        if (healthCooldown is not null && player.stats is { healthItemCooldown: > 0f } stats)
        {
            bool cooling = healthItemCooldown > 0f;
            healthCooldown.SceneObject.SetActiveCustom(cooling);
            if (cooling)
            {
                // The share of the cooldown still to run: 3 seconds left of 4 fill the dial to
                // 0.75, and it empties towards 0.
                healthCooldown.FillAmount = Math.Clamp(healthItemCooldown / stats.healthItemCooldown, 0f, 1f);
            }
        }
        // The skill's timers are read afresh from the player each frame; unlike the flask
        // cooldown, none is counted here.
        showSkill(SkillTimers.of(player));
    }

    /// <summary>The skill button's effect and cooldown dials and its charge count (the count only for the charm that has charges).</summary>
    public void showSkill(SkillTimers timers)
    {
        timers.apply(skillCharmDuration, skillCharmCooldown);
        if (skillCharges is not null && skillCharges.SceneObject.ActiveSelf)
        {
            string count = NumberText.of(timers.charges);
            // A cheap test by reference instead of by characters. Another string with the same
            // digits only causes the text to be set once more.
            if (!ReferenceEquals(skillCharges.Text, count))
            {
                skillCharges.setText(count);
            }
        }
    }

    /// <summary>
    /// The skill's glyph comes first and the flask's second. Both are strings, so swapped arguments
    /// would compile and exchange the two buttons' guides.
    /// </summary>
    private void showPad(string skill, string health)
    {
        healthTextGuide_Gamepad!.SceneObject.SetActiveCustom(true);
        skillTextGuide_Gamepad!.SceneObject.SetActiveCustom(true);
        skillTextGuide_Gamepad.Text = skill;
        healthTextGuide_Gamepad.Text = health;
    }

    /// <summary>The flask button at the bottom left and the skill button at the bottom right, each with its guides.</summary>
    public static HUDSkillHealth build(RectTransform parent, InputData? input)
    {
        RectTransform height = UIKit.fill(UIKit.rect(parent, "SkillHealth"));
        HUDSkillHealth w = height.SceneObject.AddComponent<HUDSkillHealth>();
        w.inputData = input;
        w.heightTransform = height;
        w.minimunPositionY = 0f;
        w.maximunPositionY = 260f;
        w.leftButton = UIKit.place(UIKit.rect(height, "LeftSide"), new Vector2(0f, 0f), new Vector2(40f, 40f), new Vector2(90, 90));
        w.rightButton = UIKit.place(UIKit.rect(height, "RightSide"), new Vector2(1f, 0f), new Vector2(-40f, 40f), new Vector2(90, 90));
        w.healthItemButton = roundButton(w.leftButton, "HealthFlask", UIKit.harm, out w.healthText, out w.healthCooldown, out w.healthTextGuide_Keyboard, out w.healthTextGuide_Gamepad, StringHelper.keyboard_C);
        w.healthItem = w.healthItemButton.RectTransform;
        w.skillCharmButton = roundButton(w.rightButton, "SkillCharm", UIKit.push, out w.skillCharges, out w.skillCharmCooldown, out w.skillTextGuide_Keyboard, out w.skillTextGuide_Gamepad, "Space");
        w.skillCharm = w.skillCharmButton.RectTransform;
        w.skillCharmIcon = UIKit.image(w.skillCharmButton.RectTransform, "Icon", null, Engine.Mathematics.Color.White);
        UIKit.fill(w.skillCharmIcon.RectTransform, 6f);
        // roundButton has added the ring at index 0 and the cooldown dial at 1. The icon goes in
        // at 1 and the duration dial then at 2, which gives ring, icon, duration, cooldown, count,
        // guides. Both indices depend on this order of steps.
        w.skillCharmIcon.RectTransform.SetSiblingIndex(1);
        // No picture until a hero with a charm is known: an empty icon would draw as a white square.
        w.skillCharmIcon.SceneObject.SetActive(false);
        w.skillCharmDuration = dialImage(w.skillCharmButton.RectTransform, "Duration", new Engine.Mathematics.Color(UIKit.gold.R, UIKit.gold.G, UIKit.gold.B, 0.45f), 2);
        // Clicks go through the same useHealthItem as other callers, so the checks for frozen
        // time, lock and cooldown hold for them too.
        w.healthItemButton.OnClick.AddListener(w.useHealthItem);
        w.skillCharmButton.OnClick.AddListener(w.useSkill);
        return w;
    }

    /// <summary>A radial dial over a button's face, filled clockwise from the top, hidden until a timer runs.</summary>
    private static Image dialImage(RectTransform face, string name, Engine.Mathematics.Color color, int sibling)
    {
        Image dial = UIKit.image(face, name, UIKit.circleSprite, color);
        UIKit.fill(dial.RectTransform, 4f);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = 2;
        dial.RectTransform.SetSiblingIndex(sibling);
        dial.SceneObject.SetActive(false);
        return dial;
    }

    private static Button roundButton(RectTransform side, string name, Engine.Mathematics.Color color, out UIText? count, out Image? cooldown, out UIText? keyGuide, out UIText? padGuide, string key)
    {
        Image face = UIKit.image(side, name, UIKit.circleSprite, color);
        UIKit.fill(face.RectTransform);
        // The face is the button's click area, so it has to receive pointer hits.
        face.RaycastTarget = true;
        Button b = face.SceneObject.AddComponent<Button>();
        b.TargetGraphic = face;
        // With no transition the button does not tint its face, and the colour set by
        // updateHealthItem stays.
        b.Transition = Transition.None;
        Image ring = UIKit.image(face.RectTransform, "Ring", UIKit.ringSprite, UIKit.ink);
        UIKit.fill(ring.RectTransform);
        Image dial = UIKit.image(face.RectTransform, "Cooldown", UIKit.circleSprite, new Engine.Mathematics.Color(0f, 0f, 0f, 0.5f));
        UIKit.fill(dial.RectTransform, 4f);
        dial.Type = ImageType.Filled;
        dial.FillMethod = FillMethod.Radial360;
        dial.FillOrigin = 2;
        // Hidden until a timer runs: managedLateUpdate shows the flask's dial, and
        // SkillTimers.apply is given the skill's.
        dial.SceneObject.SetActive(false);
        cooldown = dial;
        count = UIKit.overWorld(UIKit.text(face.RectTransform, "Count", 34f));
        UIKit.fill(count.RectTransform);
        // A key's name ("Space") stays on one line above the button; a glyph tag draws at the glyphs' size.
        keyGuide = UIKit.overWorld(UIKit.text(face.RectTransform, "KeyGuide", key.Length > 6 ? 30f : 22f));
        keyGuide.WordWrap = false;
        keyGuide.Text = key;
        UIKit.place(keyGuide.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 22f), new Vector2(120, 36));
        padGuide = UIKit.overWorld(UIKit.text(face.RectTransform, "PadGuide", 30f));
        // Sits at the same place as the key guide, which works because setText shows only one of
        // the two kinds at a time.
        UIKit.place(padGuide.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, 22f), new Vector2(60, 36));
        return b;
    }
}

/*
 * Builds and runs the in-level HUD: build creates the widgets under one root, setDependency hands
 * them the hero, and initialize fills them from the save and picks between the quest panel and the
 * orbs. After that BehaviorManager drives two passes. managedUpdate counts timers down and turns
 * input into skill, flask and hint actions, while managedLateUpdate refreshes the life bar, debug
 * texts, hint button and save icon from current game state. The hint button, its level object and
 * the confirm window are tied together by a routine that stops time while the question is open.
 * Widgets are nullable throughout, so a partly wired HUD still runs.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tweens;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Hud;

/// <summary>
/// The in-level heads-up display: owns the widgets, reads the three HUD inputs (skill, flask, hint) with a 0.2 s
/// guard after any blocking window, runs the puzzle-hint question, and shows the save icon and the debug texts.
/// <see cref="GameplayUI"/> wires the hero in and hides or shows it every frame.
/// </summary>
[ContentType("HUD")]
public sealed class HUD : BaseBehavior, IUpdatable
{
    public InputData? inputData;

    /// <summary>
    /// When set, its hide bool drives showing and hiding; when null, the HUD's own rect slides
    /// between y 0 and y 140 instead.
    /// </summary>
    public Animator? hiddenAnimator;

    public OrbFrame? orbFrame;

    public HUDLifeBar? hudLifeBar;

    public HUDCharmBar? hudCharmBar;

    public HUDSkillHealth? hudSkillHealth;

    public HUDCoins? hudCoins;

    public HUDGearRail? hudGearRail;

    public HUDQuest? hudQuest;

    public HUDVigneteController? damageVignete;

    public SceneObject? saveFeedback;

    public SceneObject? swordHitVignete;

    public Button? levelHintButton;

    public UIText? fpsText;

    public UIText? musicText;

    /// <summary>
    /// The level's hint object, held between showLevelHintButton and hideLevelHintButton. It is
    /// switched on after the player confirms, and its active state tells whether the hint is still
    /// playing.
    /// </summary>
    public SceneObject? levelHintAnimator;

    public Player? player;

    /// <summary>
    /// Smoothed unscaled frame time in seconds. It advances only while the fps text is visible, so
    /// it resumes from its old value when the text is shown again.
    /// </summary>
    public float fpsDeltaTime;

    /// <summary>
    /// True means hidden. OnEnable starts it at true, so the first setState(false) counts as a
    /// change and plays the slide in.
    /// </summary>
    public bool state;

    /// <summary>
    /// Seconds of play left before HUD input is read again; zero or less means input is accepted.
    /// </summary>
    public float hudTimer;

    /// <summary>The hidden state last applied (true = hidden), with or without an animator.</summary>
    public bool isHidden => state;

    public bool isKeyAnimationPlaying => orbFrame is not null && orbFrame.isPlayingAnimation;

    public bool isHintAnimationPlaying => levelHintAnimator is not null && levelHintAnimator.ActiveInHierarchy;

    public void setDependency(Player? target)
    {
        // The hero is handed to the bars before the life bar is initialized and laid out, so those
        // last calls already work with the new target. A null target detaches the hero, and both
        // update passes then skip their hero work.
        player = target;
        if (damageVignete is not null)
        {
            damageVignete.player = target;
        }
        hudCharmBar?.setDependency(this, target);
        hudSkillHealth?.setDependency(this, target);
        hudLifeBar?.setDependecy(this, target);
        hudLifeBar?.initializeHealthBar(false);
        hudLifeBar?.layout();
    }

    public void initialize()
    {
        // Drops any hint object kept from before, so the button stays hidden until a level offers
        // its own hint through showLevelHintButton.
        hideLevelHintButton();
        hudSkillHealth?.setText(MainManager.Instance?.inputSourceType ?? InputSourceType.None);
        updateItemSlots();
        hudSkillHealth?.initializeLayout();
        hudCoins?.SceneObject.SetActiveCustom(false);
        showQuestPanel(QuestManager.Instance?.hasQuestActive ?? false);
    }

    /// <summary>The quest panel during a quest, the portal-key orbs otherwise (not in boss and minigame levels).</summary>
    private void showQuestPanel(bool questActive)
    {
        if (questActive)
        {
            hudQuest?.activate();
            orbFrame?.SceneObject.SetActiveCustom(false);
            return;
        }
        hudQuest?.deactivate();
        MainManager? main = MainManager.Instance;
        if (orbFrame is not null)
        {
            // With no MainManager the orbs are shown, so the HUD also works without the full game
            // booted.
            bool shown = main is null || (!main.isBossLevel && !main.isMiniGameLevel);
            orbFrame.SceneObject.SetActiveCustom(shown);
            if (shown)
            {
                orbFrame.activateOrb(false);
            }
        }
    }

    /// <summary>A quest armed or dropped while the level plays (the debug arming, a quest given up) swaps the panel and the orbs too.</summary>
    private void followQuest()
    {
        if (hudQuest is null || player is null)
        {
            return;
        }
        bool active = QuestManager.Instance?.hasQuestActive ?? false;
        // The panel's own active flag serves as the record of which side was shown last, so
        // showQuestPanel runs on a difference and not on each late update.
        if (active != hudQuest.SceneObject.ActiveSelf)
        {
            showQuestPanel(active);
        }
    }

    /// <summary>
    /// Refreshes the charm slots and the skill button together, since both depend on which charms
    /// are equipped.
    /// </summary>
    public void updateItemSlots()
    {
        hudCharmBar?.updateCharmBar();
        hudSkillHealth?.initializeSkillCharm();
    }

    public void updateHealthItem() => hudSkillHealth?.updateHealthItem();

    public void updateHealthSkillLayout() => hudSkillHealth?.initializeLayout();

    public void updateLifeBar()
    {
        hudLifeBar?.initializeHealthBar(false);
        hudLifeBar?.layout();
    }

    /// <summary>
    /// Same refresh as updateLifeBar, but passes true to initializeHealthBar to mark that a heart
    /// was gained.
    /// </summary>
    public void updateLifeBarNewHeart()
    {
        hudLifeBar?.initializeHealthBar(true);
        hudLifeBar?.layout();
    }

    public void updateLifeBarVitalityCharm() => hudLifeBar?.updateVitalityCharm();

    /// <summary>Hides (true) or shows the HUD; the slide follows only a change.</summary>
    public void setState(bool hidden)
    {
        if (hidden != state)
        {
            state = hidden;
            if (hiddenAnimator is not null)
            {
                setBool(hiddenAnimator, StringHelper.hide, hidden);
            }
            else if (rectTransform is { } rt)
            {
                // Ends a slide still in progress before starting the next; otherwise two tweens
                // would write the same position when hide and show follow each other within 0.25
                // s.
                World.Tweens().Kill(rt);
                rt.TweenAnchoredPosition(new Vector2(0f, hidden ? 140f : 0f), 0.25f).SetEase(Ease.OutCubic).SetUpdate(true);
            }
        }
        // Passed on with each call, even when the HUD's own state did not change, unlike the slide
        // above.
        hudSkillHealth?.setState(hidden);
    }

    public void feedbackDamageHealth()
    {
        if (damageVignete is null)
        {
            return;
        }
        damageVignete.SceneObject.SetActiveCustom(true);
        damageVignete.flash();
    }

    public void feedbackSwordRicochet() => swordHitVignete?.SetActiveCustom(true);

    public void feedbackPortalKey() => orbFrame?.playGetKeyAnimation();

    public void updateHUDGearRailState(bool isPlayerOnRail)
    {
        if (hudGearRail is null)
        {
            return;
        }
        // Only a call with true while the hint is down opens it; a call with false, or with true
        // while it is up, goes to close.
        if (!isPlayerOnRail || hudGearRail.isActive)
        {
            hudGearRail.close();
        }
        else
        {
            hudGearRail.activate();
        }
    }

    public void showLevelHintButton(SceneObject? levelObject)
    {
        if (levelHintButton is null || levelObject is null)
        {
            return;
        }
        // The object is only stored here. It is activated later by the confirm routine, and
        // managedLateUpdate decides whether the button can be pressed.
        levelHintAnimator = levelObject;
        levelHintButton.SceneObject.SetActiveCustom(true);
    }

    public void hideLevelHintButton()
    {
        if (levelHintButton is null)
        {
            return;
        }
        // Clearing the reference also cancels a question still on screen: the routine reads this
        // field again after the answer and finds nothing to play.
        levelHintAnimator = null;
        levelHintButton.SceneObject.SetActiveCustom(false);
    }

    public void playLevelHintAnimator()
    {
        // Reached from both the button's click and the hint input. The isOpen test keeps a second
        // request from starting another routine while the window is already up.
        if (levelHintAnimator is null || GameplayUI.Instance?.confirmWindow is not { } confirm || confirm.isOpen)
        {
            return;
        }
        startRoutine(_playLevelHintAnimator(confirm), RoutineSegment.Update);
    }

    public void toggleFPS() => fpsText?.SceneObject.SetActive(!fpsText.SceneObject.ActiveSelf);

    public void toggleDebugMusic() => musicText?.SceneObject.SetActive(!musicText.SceneObject.ActiveSelf);

    protected override void OnEnable()
    {
        BehaviorManager.Instance?.registerUpdate(this);
        BehaviorManager.Instance?.registerLateUpdate(this);
        // Starts hidden without a slide: the flag and the position (or the animator's bool) are
        // set directly, so they agree before the first setState call.
        state = true;
        if (hiddenAnimator is not null)
        {
            hiddenAnimator.Update(0f);
            setBool(hiddenAnimator, StringHelper.hide, true);
        }
        else if (rectTransform is { } rt)
        {
            rt.AnchoredPosition = new Vector2(0f, 140f);
        }
        hideLevelHintButton();
    }

    protected override void OnDisable()
    {
        BehaviorManager.Instance?.unregisterUpdate(this);
        BehaviorManager.Instance?.unregisterLateUpdate(this);
    }

    public void managedUpdate()
    {
        if (hudTimer > 0f)
        {
            // Uses scaled time, so the guard does not run down while time is stopped.
            hudTimer -= World.Time.DeltaTime;
        }
        if (fpsText is not null && fpsText.SceneObject.ActiveInHierarchy)
        {
            // Moves a tenth of the way to the newest frame time, which steadies the readout. For
            // example, from 0.010 s a frame of 0.020 s gives 0.011 s, not 0.020 s.
            fpsDeltaTime += (World.Time.UnscaledDeltaTime - fpsDeltaTime) * 0.1f;
        }
        GameplayUI? ui = GameplayUI.Instance;
        if (player is null || !player.isAlive || inputData is null || ui is null)
        {
            return;
        }
        if (ui.isWindowOpen)
        {
            // Rewound on each frame a window is open, so the full 0.2 s starts when the last one
            // closes. At 60 frames a second that is about twelve frames in which the press that
            // closed the window cannot also fire a skill or flask.
            hudTimer = 0.2f;
            return;
        }
        if (hudTimer > 0f)
        {
            return;
        }
        if (inputData.getUseSkill() && hudSkillHealth is { player: not null })
        {
            hudSkillHealth.useSkill();
        }
        if (inputData.getUseItem() && hudSkillHealth is not null)
        {
            hudSkillHealth.useHealthItem();
        }
        // Interactable was set by the previous late update, so the input path obeys the same
        // conditions as a click on the button.
        if (levelHintButton is not null && levelHintButton.SceneObject.ActiveInHierarchy && levelHintButton.Interactable && inputData.getUseHint())
        {
            playLevelHintAnimator();
        }
    }

    public void managedLateUpdate()
    {
        if (player is not null)
        {
            hudLifeBar?.updateHealthBar(false);
        }
        // The check for a value above zero keeps 1 / fpsDeltaTime from dividing by zero before the
        // first sample. A smoothed time of 0.020 s is passed to the format as 20 and 50.
        if (fpsText is not null && fpsText.SceneObject.ActiveInHierarchy && fpsDeltaTime > 0f)
        {
            fpsText.Text = string.Format(CultureInfo.InvariantCulture, StringHelper.fps, fpsDeltaTime * 1000f, 1f / fpsDeltaTime);
        }
        // With no manager or no current music the pattern fails and the last text stays; an
        // unchanged name is not written again.
        if (musicText is not null && musicText.SceneObject.ActiveInHierarchy && AudioManager.Instance?.currentMusic?.ToString() is { } music && musicText.Text != music)
        {
            musicText.Text = music;
        }
        if (levelHintButton is not null && levelHintButton.SceneObject.ActiveInHierarchy)
        {
            // The button is usable only with a hint to play that is not already playing, while
            // time runs and gameplay is not locked. Stopping time for the question therefore
            // disables it as well.
            bool usable = levelHintAnimator is not null && !isHintAnimationPlaying && World.Time.TimeScale > 0f && !Player.lockGameplay;
            if (levelHintButton.Interactable != usable)
            {
                levelHintButton.Interactable = usable;
            }
        }
        saveFeedback?.SetActiveCustom(DataManager.isSaving());
        followQuest();
    }

    private IEnumerator _playLevelHintAnimator(BaseConfirmWindow confirm)
    {
        // Time stops before the window opens and is restored once it closes, whatever the answer.
        // An exit added between the two calls would have to restore it too.
        TimeManager.Instance?.disableTimeScale(0f);
        confirm.open("WARNING", "PUZZLE_HINT_WARNING");
        while (confirm.isOpen)
        {
            yield return null;
        }
        TimeManager.Instance?.enableTimeScale(0f);
        // The hint plays only on a true result; closing the window any other way leaves it off.
        // Time is already running again by then.
        if (confirm.result == true)
        {
            levelHintAnimator?.SetActiveCustom(true);
        }
    }

    /// <summary>The HUD canvas content: hearts, charms, orbs, coins, flask and skill buttons, vignettes, hints and the save icon.</summary>
    public static HUD build(RectTransform canvas, InputData? input)
    {
        // The vignettes hang from the canvas and not from the HUD root, so the slide that hides
        // the HUD does not move them off the screen's edges.
        RectTransform vignettes = UIKit.fill(UIKit.rect(canvas, "Vignettes"));
        Image damage = UIKit.image(vignettes, "DamageVignette", UIKit.vignetteSprite, new Engine.Mathematics.Color(0.85f, 0.08f, 0.06f, 0.75f));
        UIKit.fill(damage.RectTransform);
        HUDVigneteController vignette = damage.SceneObject.AddComponent<HUDVigneteController>();
        vignette.image = damage;
        damage.SceneObject.SetActive(false);
        Image hit = UIKit.image(vignettes, "SwordHitVignette", UIKit.vignetteSprite, new Engine.Mathematics.Color(1f, 1f, 1f, 0.5f));
        UIKit.fill(hit.RectTransform);
        hit.SceneObject.AddComponent<FlashAndHide>();
        hit.SceneObject.SetActive(false);

        RectTransform root = UIKit.fill(UIKit.rect(canvas, "HUD"));
        HUD hud = root.SceneObject.AddComponent<HUD>();
        hud.inputData = input;
        hud.damageVignete = vignette;
        hud.swordHitVignete = hit.SceneObject;
        hud.hudLifeBar = HUDLifeBar.build(root);
        hud.hudCharmBar = HUDCharmBar.build(root);
        hud.orbFrame = OrbFrame.build(root);
        hud.hudQuest = HUDQuest.build(root);
        // followQuest reads this active flag, so an inactive panel means no quest is shown yet.
        hud.hudQuest.SceneObject.SetActive(false);
        hud.hudCoins = HUDCoins.build(root);
        hud.hudSkillHealth = HUDSkillHealth.build(root, input);

        Image save = UIKit.busyIcon(root, "SaveIcon", UIKit.gold);
        UIKit.place(save.RectTransform, new Vector2(1f, 0f), new Vector2(-28f, 160f), new Vector2(34, 34));
        save.SceneObject.SetActive(false);
        hud.saveFeedback = save.SceneObject;

        Button hint = UIKit.button(root, "HintButton", "PUZZLE_HINT_BUTTON", new Vector2(150, 56), 24f);
        UIKit.place(hint.RectTransform, new Vector2(1f, 0.5f), new Vector2(-24f, 0f), new Vector2(150, 56), new Vector2(1f, 0.5f));
        hint.OnClick.AddListener(hud.playLevelHintAnimator);
        hud.levelHintButton = hint;

        RectTransform rail = UIKit.place(UIKit.rect(root, "GearRailHint"), new Vector2(0.5f, 0f), new Vector2(0f, 170f), new Vector2(300, 60));
        HUDGearRail gear = rail.SceneObject.AddComponent<HUDGearRail>();
        gear.inputData = input;
        UIText left = UIKit.overWorld(UIKit.text(rail, "Left", 40f));
        UIKit.place(left.RectTransform, new Vector2(0f, 0.5f), Vector2.Zero, new Vector2(80, 60), new Vector2(0f, 0.5f));
        UIText right = UIKit.overWorld(UIKit.text(rail, "Right", 40f));
        UIKit.place(right.RectTransform, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(80, 60), new Vector2(1f, 0.5f));
        gear.leftGuide = left;
        gear.rightGuide = right;
        // Both guides move under one child, so switching that child on or off shows or hides the
        // pair. It fills the rail, so their anchors still resolve against a rectangle of the same
        // size.
        RectTransform pad = UIKit.fill(UIKit.rect(rail, "Gamepad"));
        left.RectTransform.SetParent(pad, false);
        right.RectTransform.SetParent(pad, false);
        // No graph is assigned here, so closeVariant switches this object off directly and does
        // not fire a closing trigger.
        gear.gamepad = pad.SceneObject.AddComponent<Animator>();
        pad.SceneObject.SetActive(false);
        hud.hudGearRail = gear;

        hud.fpsText = UIKit.overWorld(UIKit.text(root, "Fps", 20f, Engine.Text.TextAlignment.Left));
        UIKit.place(hud.fpsText.RectTransform, new Vector2(0f, 0f), new Vector2(12f, 8f), new Vector2(260, 26));
        hud.fpsText.SceneObject.SetActive(false);
        hud.musicText = UIKit.overWorld(UIKit.text(root, "Music", 20f, Engine.Text.TextAlignment.Left));
        // The offset 34 is the fps line's 8 plus its height of 26, so the two debug lines stack
        // without overlapping.
        UIKit.place(hud.musicText.RectTransform, new Vector2(0f, 0f), new Vector2(12f, 34f), new Vector2(400, 26));
        hud.musicText.SceneObject.SetActive(false);
        return hud;
    }
}

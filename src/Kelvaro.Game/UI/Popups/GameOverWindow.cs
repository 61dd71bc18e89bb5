/*
 * Drives the death screen from opening to respawn. openWindow starts _openWindow, which clears the
 * old content, shows the window, has showMessageText draw a message and, after its waits, opens
 * the way to play again. Until the last step isAnimating holds back playAgain, the submit key and
 * the button selection, although the button can already be seen once the message is up. playAgain
 * then leaves closing and respawning to the base class, whose lockInterface turns away a repeated
 * call.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Choices;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Popups;

/// <summary>
/// The level's game over: the sound, the window, one death message drawn at random (a special one once the
/// shepherd's fields are done, a teasing one from the second death of a run on), and after a fixed wait the
/// play-again that respawns at the checkpoint. A window with no message keys shows no message.
/// </summary>
[ContentType("GameOverWindow")]
public sealed class GameOverWindow : GameOverBase, IUpdatable
{
    public string[] deathMessages = [];

    public string deathMessageShep = string.Empty;

    public string deathMessageRepeated = string.Empty;

    /// <summary>What the window keeps for the run (<see cref="RunState"/>).</summary>
    private sealed class RunFields
    {
        public int timesShown;
    }

    /// <summary>
    /// Kept in RunState and not on the window, so the count belongs to the run. It rises only when
    /// a message was really drawn.
    /// </summary>
    public static int timesShown
    {
        get => RunState.part<RunFields>().timesShown;
        set => RunState.part<RunFields>().timesShown = value;
    }

    /// <summary>
    /// Seconds from the opening to the footer prompt, with the 0.6 before the message counted in.
    /// </summary>
    public float timeToShowAnykeyText = 10f;

    public UIText? deathText;

    public SceneObject? footer;

    public SceneObject? playAgainButton;

    public bool isAnimating;

    /// <summary>The key of the message shown last, or null when none was.</summary>
    public string? lastMessageKey { get; private set; }

    /// <summary>
    /// Replaces the base opening, which shows the window directly: here the routine shows it, after
    /// the texts and buttons have been reset.
    /// </summary>
    public override void openWindow()
    {
        AudioManager.Instance?.pauseAudio(this);
        startRoutine(_openWindow(), RoutineSegment.LateUpdate);
    }

    /// <summary>
    /// Both the button's click and the submit key end up here, so this one test covers them while
    /// the opening still runs.
    /// </summary>
    public override void playAgain()
    {
        if (!isAnimating && playAgainButton is { ActiveInHierarchy: true })
        {
            base.playAgain();
        }
    }

    /// <summary>Draws and shows the death message (the opening calls it once the window is up).</summary>
    public void showMessageText()
    {
        // Builds a fresh list for every draw, leaving out empty keys. With four messages, the
        // shepherd's level done and a second death, it holds 4 + 1 + 1 = 6 keys.
        var candidates = new List<string>(deathMessages.Where(k => !string.IsNullOrEmpty(k)));
        // Missing save data or a missing level list counts as not completed, so the special
        // message stays out.
        if (!string.IsNullOrEmpty(deathMessageShep) && (DataManager.data?.completedLevels?.Contains(SceneName.A1_L3) ?? false))
        {
            candidates.Add(deathMessageShep);
        }
        // timesShown is raised only at the end of this method, so the first death still reads 0
        // here and the teasing message can come from the second on.
        if (!string.IsNullOrEmpty(deathMessageRepeated) && timesShown > 0)
        {
            candidates.Add(deathMessageRepeated);
        }
        // Done before the early return, so a window without messages gets its button as well.
        playAgainButton?.SetActiveCustom(true);
        if (candidates.Count == 0)
        {
            lastMessageKey = null;
            return;
        }
        // The upper bound is the last index, 5 for six keys. When the draw gives null, the first
        // key is taken.
        int index = BetterRandom.between(0, candidates.Count - 1) ?? 0;
        lastMessageKey = candidates[index];
        deathText.setText(LocalizationManager.Instance?.getTextDialog(lastMessageKey) ?? string.Empty);
        deathText?.SceneObject.SetActiveCustom(true);
        timesShown++;
    }

    protected override IEnumerator _openWindow()
    {
        // Set before anything is shown and cleared in the last step; in between, play again does
        // nothing.
        isAnimating = true;
        footer?.SetActiveCustom(false);
        playAgainButton?.SetActiveCustom(false);
        if (deathText is not null)
        {
            // Removes the message of the previous opening, which would otherwise stand there until
            // the new one is drawn.
            deathText.Text = string.Empty;
            deathText.SceneObject.SetActiveCustom(false);
            LocalizationManager.Instance?.setFont(deathText, false, false);
        }
        AudioManager.Instance?.playGameOver();
        SceneObject.SetActiveCustom(true);
        yield return null;
        if (animator is { IsInitialized: true } a)
        {
            a.Update(0f);
        }
        yield return Wait.UnscaledSeconds(0.6);
        showMessageText();
        // The 0.6 seconds already waited are taken off: 10 gives 9.4, and a setting below 0.6
        // gives 0 instead of a negative wait. With the 0.5 below, play again opens after about
        // 10.5 seconds.
        yield return Wait.UnscaledSeconds(Math.Max(0f, timeToShowAnykeyText - 0.6f));
        footer?.SetActiveCustom(true);
        yield return Wait.UnscaledSeconds(0.5);
        playAgainButton?.SetActiveCustom(true);
        isAnimating = false;
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void managedUpdate()
    {
        if (!isAnimating && playAgainButton is { ActiveInHierarchy: true } && inputData is not null && inputData.getSubmitDown())
        {
            playAgain();
        }
    }

    public void managedLateUpdate()
    {
        // Selects the button only when nothing is selected, so an existing selection is left
        // alone.
        if (!isAnimating && playAgainButton is { ActiveInHierarchy: true } && UISelection.isEmpty())
        {
            UISelection.select(playAgainButton.GetComponent<Button>());
        }
    }

    public static GameOverWindow build(RectTransform canvas, Core.Input.InputData? input)
    {
        RectTransform root = UIKit.windowRoot(canvas, "GameOverWindow");
        Image dim = UIKit.image(root, "Backdrop", null, new Engine.Mathematics.Color(0.12f, 0.02f, 0.03f, 0.78f));
        UIKit.fill(dim.RectTransform);
        GameOverWindow w = root.SceneObject.AddComponent<GameOverWindow>();
        w.inputData = input;
        // These are localization keys, not texts; showMessageText looks up the one it draws.
        w.deathMessages = ["DEATH_MESSAGE_01", "DEATH_MESSAGE_02", "DEATH_MESSAGE_03", "DEATH_MESSAGE_04"];
        w.deathMessageShep = "DEATH_MESSAGE_SHEPHERD";
        w.deathMessageRepeated = "DEATH_MESSAGE_AGAIN";
        UIText title = UIKit.text(root, "Title", 96f, key: "GAME_OVER");
        UIKit.place(title.RectTransform, new Vector2(0.5f), new Vector2(0f, 120f), new Vector2(1000, 130));
        title.Color = UIKit.harm;
        title.Style = TextStyle.ColoredOutline;
        title.OutlineColor = new Engine.Mathematics.Color(0.15f, 0.02f, 0.02f);
        title.OutlineWidth = 4f;
        w.deathText = UIKit.text(root, "DeathMessage", 34f);
        w.deathText.WordWrap = true;
        UIKit.place(w.deathText.RectTransform, new Vector2(0.5f), new Vector2(0f, 10f), new Vector2(900, 90));
        Button again = UIKit.button(root, "PlayAgain", "PLAY_AGAIN", new Vector2(300, 70), 32f);
        UIKit.place(again.RectTransform, new Vector2(0.5f), new Vector2(0f, -110f), new Vector2(300, 70));
        again.OnClick.AddListener(w.playAgain);
        w.playAgainButton = again.SceneObject;
        w.footer = UIKit.prompts(root, new Vector2(0.5f, 0f), new Vector2(0f, 50f), new Vector2(700, 40), (PromptAction.Submit, "PLAY_AGAIN")).SceneObject;
        root.SceneObject.SetActive(false);
        return w;
    }
}

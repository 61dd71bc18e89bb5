using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Level.Items;

/// <summary>
/// A hub character held in a level's prison. Freed, it plays its sequence with time frozen: its conversation (once per
/// save), its introduction window, an optional reward, the first health-flask or first-charm lesson for the two
/// characters that teach them, the unlock in the save, and it vanishes in smoke. As a puzzle it is done once the
/// sequence has finished. A reset or the object's end cut the sequence short and give back its freeze and its conversation.
/// </summary>
[ContentType("CharacterLevel")]
public sealed class CharacterLevel : BaseBehavior, IPuzzle
{
    public const float freezeDuration = 0.3f;

    public static readonly int hide = AnimatorHash.Of("hide");

    public Animator? characterAnimator;

    public Item? itemReward;

    public CharacterType character;

    public string conversationPath = string.Empty;

    public float timeToStartDialog = 0.5f;

    public float timeToShowCharacterFeedback = 0.5f;

    private bool _froze;
    private bool _feedback;
    private bool _talking;

    public bool isDone { get; private set; }

    /// <summary>The freeing sequence is under way.</summary>
    public bool isPlaying { get; private set; }

    public TextAsset? conversationScript { get; private set; }

    /// <summary>The prison that held it; its smoke plays at the end.</summary>
    public CharacterPrison? parent { get; set; }

    public void setDependency(CharacterPrison prison) => parent = prison;

    protected override void OnDestroy()
    {
        release();
        base.OnDestroy();
    }

    protected override void OnDisable() => cancel();

    /// <summary>Shows the character and starts its freeing sequence.</summary>
    public override void activate()
    {
        base.activate();
        killRoutines();
        release();
        isPlaying = true;
        startRoutine(sequence(), RoutineSegment.LateUpdate);
    }

    /// <summary>Stops a sequence under way, giving back its freeze and the interface's feedback flag.</summary>
    public void cancel()
    {
        if (!isPlaying)
        {
            return;
        }
        killRoutines();
        release();
    }

    private IEnumerator sequence()
    {
        isDone = false;
        GameplayUI? ui = GameplayUI.Instance;
        if (ui is not null)
        {
            ui.isPlayingFeedbackSequence = true;
            _feedback = true;
        }
        if (!string.IsNullOrEmpty(conversationPath))
        {
            conversationScript = LocalizationManager.Instance?.getDravelTextAsset(conversationPath);
        }
        yield return Wait.UnscaledSeconds(timeToStartDialog);

        TimeManager.Instance?.disableTimeScale(freezeDuration);
        _froze = true;
        if (conversationScript is null)
        {
            Log.Debug("Level", $"{SceneObject.Name}: no conversation script ('{conversationPath}'); the character goes on without one.");
        }
        else if (!(ui?.isWindowOpen ?? false) && DialogManager.Instance is DialogManager dialog)
        {
            dialog.beginConversation(conversationScript, DialogManager.ConversationOcurrences.PlayOncePerSave);
            _talking = dialog.isConversationOpen;
            while (dialog.isConversationOpen)
            {
                yield return null;
            }
            _talking = false;
        }

        yield return Wait.UnscaledSeconds(timeToShowCharacterFeedback);
        ui?.showCharacterFeedback(character);
        yield return Wait.UnscaledSeconds(0.2);
        IEnumerator closed = whileWindowOpen(0.5f);
        while (closed.MoveNext())
        {
            yield return closed.Current;
        }

        if (itemReward is not null)
        {
            itemReward.useItemProgrammatically(true);
            yield return Wait.UnscaledSeconds(0.2);
            IEnumerator reward = whileWindowOpen(0.5f);
            while (reward.MoveNext())
            {
                yield return reward.Current;
            }
        }

        string? lesson = lessonOf(character);
        SaveState? data = DataManager.data;
        if (lesson is not null && data is not null && !data.isTutorialCompleted(lesson) && TutorialManager.Instance is TutorialManager tutorials)
        {
            while (ui?.isWindowOpen ?? false)
            {
                yield return null;
            }
            data.setTutorial(lesson);
            if (character == CharacterType.Shopkeeper)
            {
                tutorials.playHealthFlaskTutorial();
            }
            else
            {
                tutorials.playFirstCharmTutorial();
            }
            while (tutorials.isTutorialPlaying)
            {
                yield return null;
            }
        }

        DataManager.data?.unlockCharacter(character);
        yield return Wait.UnscaledSeconds(1.2);

        isDone = true;
        release();
        while (World.Time.TimeScale < 1f)
        {
            yield return null;
        }
        if (parent?.characterDespawnParticles is { } smoke)
        {
            smoke.Play();
        }
        AudioManager.Instance?.playNPCDissapearSmoke(transform, transform.Position);
        setTrigger(characterAnimator, hide);
    }

    /// <summary>The lesson a freed character teaches the first time: the health flask for the shopkeeper, the first charm for the swordsmith.</summary>
    public static string? lessonOf(CharacterType character) => character switch
    {
        CharacterType.Shopkeeper => StringHelper.tutorialHealthFlask,
        CharacterType.Swordsmith => StringHelper.tutorialFirstCharm,
        _ => null,
    };

    private IEnumerator whileWindowOpen(float after)
    {
        while (GameplayUI.Instance?.isWindowOpen ?? false)
        {
            yield return null;
        }
        yield return Wait.UnscaledSeconds(after);
    }

    private void release()
    {
        isPlaying = false;
        if (_talking)
        {
            // A conversation cut short with its sequence is closed, giving back its own freeze and locks.
            _talking = false;
            if (DialogManager.Instance is { isConversationOpen: true } dialog)
            {
                dialog.abortConversation();
            }
        }
        if (_feedback)
        {
            _feedback = false;
            if (GameplayUI.Instance is GameplayUI ui)
            {
                ui.isPlayingFeedbackSequence = false;
            }
        }
        if (_froze)
        {
            _froze = false;
            TimeManager.Instance?.enableTimeScale(freezeDuration);
        }
    }
}

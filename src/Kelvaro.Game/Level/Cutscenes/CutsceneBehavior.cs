using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Localization;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Level.Cutscenes;

/// <summary>
/// A cutscene of a level: an animation on <see cref="cutscene"/>, started when the touchable of
/// <see cref="targetObject"/> fires. The hero is held (locked and invulnerable) from the start until the animation's
/// last event calls <see cref="finishCutscene"/>; on the way its events show one-liners, start conversations and
/// switch cameras by their index in the three lists. It plays once per subscription. A respawn, a reset or the
/// cutscene's end all give the hero back, and a respawn or reset also closes the conversation the cutscene opened.
/// </summary>
[ContentType("CutsceneBehavior")]
public sealed class CutsceneBehavior : BaseBehavior, IReset
{
    public static readonly int show = AnimatorHash.Of("show");

    public Animator? cutscene;

    public List<ConversationCutsceneObject> conversationList = [];

    public List<OneLinerCutsceneObject> oneLinerList = [];

    public List<VirtualCameraObject> virtualCamerasList = [];

    public SceneObject? targetObject;

    public bool startInitialized;

    private bool _registered;
    private bool _talking;

    public ISwordTouchable? hittable { get; private set; }

    public bool isSubscribed { get; private set; }

    /// <summary>The cutscene holds the hero (from its start until its end).</summary>
    public bool isPlaying { get; private set; }

    protected override void Start()
    {
        if (startInitialized)
        {
            setupCutscene();
        }
    }

    protected override void OnEnable()
    {
        if (!_registered && BehaviorManager.Instance is BehaviorManager manager)
        {
            _registered = true;
            manager.registerReset(this);
        }
    }

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        unsubscribe();
        if (isPlaying)
        {
            finishCutscene();
        }
        base.OnDestroy();
    }

    /// <summary>Listens to the target's touchable; a second call while listening changes nothing.</summary>
    public void setupCutscene()
    {
        hittable = targetObject?.GetComponent<ISwordTouchable>();
        if (hittable is null || isSubscribed)
        {
            return;
        }
        hittable.eventWillGetTouchedBySword += onTouchedBySword;
        isSubscribed = true;
    }

    private void unsubscribe()
    {
        if (isSubscribed && hittable is not null)
        {
            hittable.eventWillGetTouchedBySword -= onTouchedBySword;
        }
        isSubscribed = false;
    }

    private void onTouchedBySword()
    {
        unsubscribe();
        playCutscene();
    }

    public void playCutscene()
    {
        isPlaying = true;
        Player.lockGameplay = true;
        Player.invulnerable = true;
        setTrigger(cutscene, show);
    }

    public void finishCutscene()
    {
        isPlaying = false;
        _talking = false;
        Player.lockGameplay = false;
        Player.invulnerable = false;
    }

    /// <summary>A respawn during the cutscene: the hero is given back (the respawn stands him up free anyway).</summary>
    public void reset()
    {
        if (_talking && DialogManager.Instance is { isConversationOpen: true } dialog)
        {
            dialog.abortConversation();
        }
        if (isPlaying)
        {
            finishCutscene();
        }
        _talking = false;
    }

    public void playOneLiner(int index)
    {
        if (entry(oneLinerList, index, nameof(playOneLiner)) is OneLinerCutsceneObject o)
        {
            string text = LocalizationManager.Instance?.getTextDialog(o.line) ?? o.line;
            OneLinerBalloon.spawnBalloon(o.oneLinerBehavior, text, o.showTime);
        }
    }

    public void startConversation(int index)
    {
        if (entry(conversationList, index, nameof(startConversation)) is ConversationCutsceneObject c)
        {
            DialogManager.Instance?.beginConversation(c.conversation);
            _talking = isPlaying && (DialogManager.Instance?.isConversationOpen ?? false);
        }
    }

    public void activateVirtualCamera(int index)
    {
        if (entry(virtualCamerasList, index, nameof(activateVirtualCamera)) is not VirtualCameraObject v || v.virtualCamera is null)
        {
            return;
        }
        if (PlayerSpawner.Instance is { player: Player hero, cameraManager: { } rig })
        {
            rig.activateVirtualCamera(v.targetGroup, hero.SceneObject, v.virtualCamera, v.weight, v.radius, v.shouldFollow, v.shouldLookAt);
        }
        else
        {
            v.virtualCamera.SceneObject.SetActiveCustom(true);
        }
    }

    public void deactivateVirtualCamera(int index)
    {
        if (entry(virtualCamerasList, index, nameof(deactivateVirtualCamera)) is VirtualCameraObject v)
        {
            v.virtualCamera?.SceneObject.SetActiveCustom(false);
        }
    }

    /// <summary>The list's entry at an animation event's index; an index outside the list is logged and skipped.</summary>
    private T? entry<T>(List<T> list, int index, string operation)
        where T : class
    {
        if (index >= 0 && index < list.Count)
        {
            return list[index];
        }
        Log.Warning("Cutscene", $"{SceneObject.Name}: {operation}({index}) is outside its list of {list.Count}.");
        return null;
    }
}

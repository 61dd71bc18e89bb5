using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>
/// The choice between a slot's local copy and its cloud copy when they differ: both shown side by side, the one
/// picked kept after a confirmation and written over both sides; there is no way out without keeping one. The title
/// menu owns one (<see cref="parent"/>, which settles the slot); a level or the village that finds the conflict on
/// its own start shows one without a menu (<see cref="SaveConflictPrompt"/>), and the window writes the kept copy itself.
/// </summary>
[ContentType("ResolveConflictWindow")]
public sealed class ResolveConflictWindow : BaseWindow, IUpdatable
{
    public Animator? animatorWindow;

    public ConflictSlotFrame? localSlot;

    public ConflictSlotFrame? cloudSlot;

    public BaseConfirmWindow? conflictWarningWindow;

    public SaveSlot currentSlot;

    public SaveState? dataSelected;

    public MainMenu? parent;

    /// <summary>The copy the player kept, once the choice is confirmed; null until then.</summary>
    public SaveState? kept { get; private set; }

    /// <summary>
    /// Shown over a scene that waits for the answer (a level's start, the village) rather than over the title menu: the
    /// choice is the only thing on the screen, so its cards answer while a scene change still holds the interface lock.
    /// </summary>
    public bool standalone { get; set; }

    public void setDependency(MainMenu menu) => parent = menu;

    public void open(SaveSlot slot, SaveState local, SaveState cloud)
    {
        currentSlot = slot;
        kept = null;
        dataSelected = null;
        localSlot?.setDependency(this);
        cloudSlot?.setDependency(this);
        localSlot?.set(local);
        cloudSlot?.set(cloud);
        openWindow();
    }

    public void tryChoose(bool isLocal, SaveState data)
    {
        if (conflictWarningWindow is null || conflictWarningWindow.isOpen)
        {
            return;
        }
        dataSelected = data;
        conflictWarningWindow.open("WARNING", isLocal ? StringHelper.warningChooseLocal : StringHelper.warningChooseCloud);
        startRoutine(waitForAnswer(conflictWarningWindow), RoutineSegment.LateUpdate);
    }

    /// <summary>The confirmation's yes: the picked copy becomes the slot's save on both sides and the window closes.</summary>
    public void confirmChoice()
    {
        if (dataSelected is null)
        {
            return;
        }
        AudioManager.Instance?.playButtonPress();
        Animator? a = animatorWindow ?? animator;
        if (a is not null && canAnimate(a))
        {
            setTrigger(a, StringHelper.close);
        }
        else
        {
            closeWindow();
        }
        kept = dataSelected;
        if (parent is not null)
        {
            parent.chooseSave(currentSlot, dataSelected);
        }
        else
        {
            // No menu keeps the slot: the kept copy is written as the slot's newest file and cloud copy here.
            DataManager.currentSlot = currentSlot;
            DataManager.update(dataSelected, false);
        }
    }

    protected override IEnumerator _openWindow()
    {
        SceneObject.SetActiveCustom(true);
        yield return null;
        localSlot?.select();
    }

    protected override void OnEnable() => BehaviorManager.Instance?.registerUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterUpdate(this);

    public void managedUpdate()
    {
        if (isOpen && !(conflictWarningWindow?.isOpen ?? false) && UISelection.isEmpty())
        {
            localSlot?.select();
        }
    }

    private IEnumerator waitForAnswer(BaseConfirmWindow confirm)
    {
        yield return null;
        while (confirm.isOpen)
        {
            yield return null;
        }
        if (confirm.result == true)
        {
            confirmChoice();
        }
        else
        {
            dataSelected = null;
            localSlot?.select();
        }
    }

    public static ResolveConflictWindow build(RectTransform canvas, Core.Input.InputData? input)
    {
        RectTransform root = UIKit.windowRoot(canvas, "ConflictWindow");
        Image dim = UIKit.image(root, "Backdrop", null, UIKit.backdrop);
        UIKit.fill(dim.RectTransform);
        ResolveConflictWindow w = root.SceneObject.AddComponent<ResolveConflictWindow>();
        UIText title = UIKit.text(root, "Title", 46f, key: "CONFLICT_TITLE");
        UIKit.place(title.RectTransform, new Vector2(0.5f, 1f), new Vector2(0f, -60f), new Vector2(900, 60));
        title.Color = UIKit.gold;
        w.localSlot = ConflictSlotFrame.build(root, true);
        w.cloudSlot = ConflictSlotFrame.build(root, false);
        w.localSlot.button!.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnRight: w.cloudSlot.button);
        w.cloudSlot.button!.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnLeft: w.localSlot.button);
        UIKit.prompts(root, new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(700, 40), (PromptAction.Submit, "SELECT"));
        w.conflictWarningWindow = BaseConfirmWindow.build(root, input, "ConflictWarning");
        // Keeping one copy writes over the other: the question starts on No.
        w.conflictWarningWindow.startOnCancel = true;
        root.SceneObject.SetActive(false);
        return w;
    }
}

using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Tweens;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>
/// One piece of a totem, saved by <see cref="id"/> once solved. Only the lowest remaining piece is active (can be
/// solved); the totem resets its pieces, which never register for the respawn reset themselves.
/// </summary>
public abstract class TotemModule : BaseBehavior, IPuzzle, IReset
{
    public string id = string.Empty;
    public Transform? childPivot;
    public bool hasCameraTransition;
    public VirtualCameraParameters virtualCamera = new();

    public bool isDone { get; protected set; }

    public Totem? parent { get; set; }

    /// <summary>This is the lowest remaining piece and can be solved.</summary>
    public bool isActive { get; private set; }

    /// <summary>Makes this the piece that can be solved (it does not switch the object on).</summary>
    public override void activate() => isActive = true;

    public virtual void reset()
    {
        World.Tweens().Kill(transform);
        isActive = false;
        isDone = DataManager.data?.puzzlesDone.Contains(id) ?? false;
        SceneObject.SetActiveCustom(!isDone);
    }

    /// <summary>Run for every piece, solved or not, at each totem reset.</summary>
    public virtual void initialize()
    {
    }

    /// <summary>Solved (saved at once); later calls change nothing.</summary>
    public void setComplete()
    {
        if (isDone)
        {
            return;
        }
        isDone = true;
        DataManager.data?.finishPuzzleObjective(id);
    }

    /// <summary>
    /// Plays the hiding animation, whose end event (<see cref="TotemModuleController.deactivate"/>) takes the piece
    /// away; a piece with no animator goes at once.
    /// </summary>
    protected void hide(Kelvaro.Engine.Animation.Animator? animator)
    {
        if (canAnimate(animator))
        {
            setTrigger(animator, StringHelper.hide);
        }
        else
        {
            finishDeactivating();
        }
    }

    /// <summary>The hiding animation has ended: the piece goes, the pieces above drop, and its camera cut plays.</summary>
    public void finishDeactivating()
    {
        SceneObject.SetActiveCustom(false);
        isActive = false;
        parent?.refreshModules();
        if (hasCameraTransition && virtualCamera.camera is not null)
        {
            PlayerSpawner.Instance?.cameraManager?.playCameraTransition(virtualCamera, true, true, false);
        }
    }
}

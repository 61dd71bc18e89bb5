using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Cameras;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Cameras;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Level.Items;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Puzzles.Props;

/// <summary>
/// The breakable cage holding a hub character in a level. Breaking it drops nothing but releases the character, whose
/// sequence follows; once that has ended the prison may show the scene through a camera cut, then reports itself done.
/// A prison whose character the save has already freed, and every prison during a quest or challenge, stands broken,
/// empty and done. A reset during the camera cut gives back the freeze and the camera.
/// </summary>
[ContentType("CharacterPrison")]
public sealed class CharacterPrison : BreakableObject, IPuzzle
{
    public const float freezeDuration = 0.3f;

    public SceneObject? character;

    public ParticleSystem? characterDespawnParticles;

    public VirtualCameraParameters? virtualCamera;

    private bool _froze;

    /// <summary>The puzzle answer: true from creation until the first reset, then once the freed character has finished.</summary>
    public bool isDone { get; private set; }

    /// <summary>The camera cut runs.</summary>
    public bool isAnimating { get; private set; }

    public CharacterLevel? npc { get; private set; }

    protected override void Awake()
    {
        base.Awake();
        isDone = true;
    }

    protected override void OnEnable()
    {
        if (notOnBehaviorManager)
        {
            reset();
            return;
        }
        BehaviorManager.Instance?.registerReset(this);
    }

    protected override void OnDestroy()
    {
        release();
        base.OnDestroy();
    }

    public override void reset()
    {
        killRoutines();
        if (isAnimating)
        {
            PlayerSpawner.Instance?.cameraManager?.disableCamera(blendOut());
        }
        release();
        isDone = false;
        isAnimating = false;
        base.reset();
        npc = character?.GetComponent<CharacterLevel>();
        npc?.cancel();
        if (QuestManager.Instance?.hasQuestActive ?? false)
        {
            deactivate();
            isDone = true;
        }
        else if (DataManager.data is not null && npc is not null && DataManager.data.isCharacterUnlocked(npc.character))
        {
            deactivate();
            isDone = true;
        }
        character.SetActiveCustom(false);
        virtualCamera?.camera.SetActiveCustom(false);
    }

    /// <summary>The prison drops nothing: it frees its character.</summary>
    public override void dropItem()
    {
        if (npc is not null)
        {
            npc.parent = this;
            npc.activate();
        }
    }

    protected override void LateUpdate()
    {
        if (isAnimating || isDone)
        {
            return;
        }
        if (animator is not null && GameplayUI.Instance is GameplayUI ui)
        {
            animator.UpdateMode = (ui.pauseNewWindow?.isOpen ?? false) ? AnimatorUpdateMode.Normal : AnimatorUpdateMode.UnscaledTime;
        }
        if (character is not null && character.ActiveInHierarchy && npc is { isDone: true })
        {
            if (virtualCamera?.camera is not null)
            {
                isAnimating = true;
                startRoutine(cameraCut(virtualCamera), RoutineSegment.LateUpdate);
            }
            else
            {
                isDone = true;
            }
        }
    }

    private IEnumerator cameraCut(VirtualCameraParameters vc)
    {
        isAnimating = true;
        TimeManager.Instance?.disableTimeScale(freezeDuration);
        _froze = true;
        if (vc.virtualCameraDelay > 0f)
        {
            yield return Wait.UnscaledSeconds(vc.virtualCameraDelay);
        }
        CameraManager? rig = PlayerSpawner.Instance?.cameraManager;
        if (rig is not null && vc.camera is SceneObject cam)
        {
            rig.enableCamera(cam, vc.useCustomBlendIn ? vc.customBlendIn : defaultBlend());
        }
        else
        {
            vc.camera.SetActiveCustom(true);
        }
        yield return null;
        while (isBlending())
        {
            yield return null;
        }
        isDone = true;
        if (vc.virtualCameraWait > 0f)
        {
            yield return Wait.UnscaledSeconds(vc.virtualCameraWait);
        }
        if (rig is not null)
        {
            rig.disableCamera(blendOut());
        }
        else
        {
            vc.camera.SetActiveCustom(false);
        }
        yield return null;
        while (isBlending())
        {
            yield return null;
        }
        release();
        isAnimating = false;
    }

    private CameraBlendDefinition blendOut() => virtualCamera is { useCustomBlendOut: true } vc ? vc.customBlendOut : defaultBlend();

    private void release()
    {
        if (_froze)
        {
            _froze = false;
            TimeManager.Instance?.enableTimeScale(freezeDuration);
        }
    }

    private static bool isBlending() => PlayerSpawner.Instance?.cameraManager?.cameraTransition?.cameraBrain?.IsBlending ?? false;

    private static CameraBlendDefinition defaultBlend() => PlayerSpawner.Instance?.cameraManager?.cameraTransition?.defaultBlend ?? CameraBlendDefinition.Default;
}

using System.Collections;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Level;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Save.Quests;
using Kelvaro.Game.UI;

namespace Kelvaro.Game.Puzzles.Objectives;

/// <summary>
/// The level's portal, shut by a door with three key sockets. The hero walking in with keys taken this run but not
/// yet placed starts a short show that sets them into the free sockets one by one (each used in the save); at three
/// the portal opens. Its ground glows while keys wait to be placed; during a quest or challenge it takes none.
/// </summary>
[ContentType("PortalMonument")]
public sealed class PortalMonument : TriggerAction
{
    /// <summary>Keys that open the portal.</summary>
    public const int keysToOpen = 3;

    /// <summary>Unscaled seconds of the key show: after the blend, before a key is used, before its socket shows it, before the next socket, before the door opens, and the door's own show.</summary>
    public const float settleWait = 0.3f;
    public const float useWait = 0.3f;
    public const float showWait = 0.375f;
    public const float nextSocketWait = 0.6f;
    public const float openWait = 0.3f;
    public const float openShowWait = 4f;

    public Animator? animator;
    public SceneObject?[] keys = [];
    public SceneObject? doorCollider;
    public SceneObject? virtualCamera;
    public SceneObject?[] themeGround = [];
    public ParticleSystem? groundButtonParticles;
    public ParticleSystem? orbParticles;

    private readonly TimeHold _time = new();

    public bool isAnimating { get; private set; }

    public bool isOpen { get; private set; }

    /// <summary>Keys the hero brings in the running show.</summary>
    public int playerKeys { get; private set; }

    public bool isReady { get; private set; }

    /// <summary>The area decoration a scene shows: 1 to 3 for the second to fourth area's levels, 0 for every other scene.</summary>
    public static int themeIndex(SceneName scene) => scene switch
    {
        SceneName.A2_L1 or SceneName.A2_L2 or SceneName.A2_L3 or SceneName.A2_L4_Boss or SceneName.DLC_One_A2 => 1,
        SceneName.A3_L1 or SceneName.A3_L2 or SceneName.A3_L3 or SceneName.A3_L4_Boss or SceneName.DLC_One_A3 => 2,
        SceneName.A4_L1 or SceneName.A4_L2 or SceneName.A4_L3 or SceneName.A4_L4_Boss or SceneName.DLC_One_A4 => 3,
        _ => 0,
    };

    /// <summary>Used keys as the monument counts them: never below 0 nor above the keys found.</summary>
    private static int usedKeys(SaveState save) => Math.Clamp(save.usedKeys, 0, save.discoveredKeys.Count);

    protected override IEnumerator? StartRoutine() => waitForSave();

    private IEnumerator waitForSave()
    {
        while (DataManager.data is null)
        {
            yield return null;
        }
        BehaviorManager.Instance?.registerReset(this);
        reset();
        setThemeGround();
        isReady = true;
    }

    protected override void OnDestroy()
    {
        BehaviorManager.Instance?.unregisterReset(this);
        base.OnDestroy();
    }

    /// <summary>
    /// Takes its state from the save's counters. A respawn reaches it too: the keys placed so far are saved, so a key
    /// show the respawn cuts short only gives back the hero, time and the camera.
    /// </summary>
    public override void reset()
    {
        endShow();
        groundButtonParticles?.Stop();
        isAnimating = false;
        isOpen = false;
        doorCollider.SetActiveCustom(true);
        virtualCamera.SetActiveCustom(false);
        int used = DataManager.data is SaveState save ? usedKeys(save) : 0;
        for (int i = 0; i < keys.Length; i++)
        {
            keys[i].SetActiveCustom(i < used);
        }
        bool quest = QuestManager.Instance?.hasQuestActive ?? false;
        if (used >= keysToOpen && !quest)
        {
            isOpen = true;
            setTrigger(animator, StringHelper.open);
            doorCollider.SetActiveCustom(false);
        }
        else if (used == 0 || used >= keysToOpen)
        {
            setTrigger(animator, StringHelper.reset);
        }
    }

    public void setThemeGround()
    {
        if (themeGround.Length == 0)
        {
            return;
        }
        int index = themeIndex(MainManager.Instance?.currentSceneName ?? SceneName.MainMenu);
        for (int i = 0; i < themeGround.Length; i++)
        {
            themeGround[i].SetActiveCustom(i == index);
        }
    }

    protected override void Update()
    {
        if (DataManager.data is not SaveState save || groundButtonParticles is null)
        {
            return;
        }
        bool waiting = save.discoveredKeys.Count > usedKeys(save);
        if (waiting && !groundButtonParticles.IsPlaying)
        {
            groundButtonParticles.Play();
        }
        else if (!waiting && groundButtonParticles.IsPlaying)
        {
            groundButtonParticles.Stop();
        }
    }

    public override void triggerEnter(Collider? other, SceneObject target)
    {
        if (!target.CompareTag(StringHelper.player) || isAnimating || isOpen
            || (QuestManager.Instance?.hasQuestActive ?? false) || DataManager.data is not SaveState save)
        {
            return;
        }
        playerKeys = save.discoveredKeys.Count - usedKeys(save);
        if (playerKeys > 0)
        {
            isAnimating = true;
            startRoutine(keyShow(save), RoutineSegment.LateUpdate);
        }
    }

    private IEnumerator keyShow(SaveState save)
    {
        Player.lockGameplay = true;
        Player.invulnerable = true;
        _time.take(0.5f);
        virtualCamera.SetActiveCustom(true);
        AudioManager.Instance?.playEndLevelPortalCamera(transform);
        yield return ShowCamera.waitForBlend();
        yield return Wait.UnscaledSeconds(settleWait);
        for (int i = 0; i < keys.Length; i++)
        {
            if (keys[i] is null || keys[i]!.ActiveSelf || playerKeys <= 0)
            {
                continue;
            }
            orbParticles?.Play();
            AudioManager.Instance?.playEndLevelPortalReceiveKey(transform, i + 1);
            yield return Wait.UnscaledSeconds(useWait);
            playerKeys--;
            save.useKey();
            yield return Wait.UnscaledSeconds(showWait);
            GameplayUI.Instance?.updateOrbFrame();
            keys[i].SetActiveCustom(true);
            yield return Wait.UnscaledSeconds(nextSocketWait);
        }
        if (usedKeys(save) >= keysToOpen)
        {
            yield return Wait.UnscaledSeconds(openWait);
            isOpen = true;
            setTrigger(animator, StringHelper.open);
            doorCollider.SetActiveCustom(false);
            AudioManager.Instance?.playEndLevelPortalOpen(transform);
            PlayerSpawner.Instance?.cameraManager?.shake();
            yield return Wait.UnscaledSeconds(openShowWait);
        }
        release();
        OneLinerManager.Instance?.playDialog(this, [usedKeys(save)]);
        isAnimating = false;
    }

    private void release()
    {
        virtualCamera.SetActiveCustom(false);
        if (_time.isHeld)
        {
            Player.lockGameplay = false;
            Player.invulnerable = false;
            _time.release(0.5f);
        }
    }

    /// <summary>A show cut short gives back the hero, time and the camera it holds.</summary>
    private void endShow()
    {
        killRoutines();
        release();
    }
}

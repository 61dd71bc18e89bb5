/*
 * Ties a ComboSequence, which judges order and time, to the cone objects that show it. Once
 * StartSequenceCombo lights the group, each cone's BeforeKillEvent passes the cone's index to the
 * sequence, and the result moves the glow on, completes the combo or fails it. Between cuts a
 * routine ticks the miss timer, and a time-out takes the same fail path as a wrong cone. The index
 * in _cones is shared by the order, the glow and the notes, so the array must stay in step with
 * the sequence.
 */
using System.Collections;
using Kelvaro.Engine.Routines;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>
/// Cones to cut in order once the race lights them: each right cut plays the next of six rising notes and moves the
/// glow on; a wrong cone, or a second and a half without the next cut, loses the combo.
/// </summary>
[ContentType("CuttableComboGroup")]
public sealed class CuttableComboGroup : BaseBehavior, IReset
{
    public const float TIME_BETWEEN_CONES_TO_LOST_COMBO = ComboSequence.TIME_BETWEEN_CONES_TO_LOST_COMBO;

    public static readonly string[] COMBO_CUT_SOUNDS = ["PropComboCut-01", "PropComboCut-02", "PropComboCut-03", "PropComboCut-04", "PropComboCut-05", "PropComboCut-06"];

    private CuttableTrafficCones[] _cones = [];
    private ComboSequence? _sequence;
    private bool _subscribed;

    /// <summary>Raised with the count of shown cones and the last cone cut.</summary>
    public event Action<int, Transform>? OnComboComplete;

    /// <summary>Raised with where the miss is shown (the wrong cone, or the hero after a time-out).</summary>
    public event Action<Transform>? OnComboFail;

    public IReadOnlyList<CuttableTrafficCones> mTrafficCones => _cones;

    public ComboSequence sequence => _sequence ??= build();

    public bool mStarted => sequence.mStarted;

    public int mCurrentCuttableSequence => sequence.mCurrentCuttableSequence;

    public int NumberOfActivesTrafficCones => sequence.NumberOfActivesTrafficCones;

    protected override void Awake()
    {
        base.Awake();
        _sequence = build();
    }

    private ComboSequence build()
    {
        // Children inactive at this moment are left out for good; one hidden later keeps its index
        // and is skipped. The cap keeps each index inside COMBO_CUT_SOUNDS.
        _cones = [.. transform.Children.Select(c => c.SceneObject).Where(o => o.ActiveSelf).Select(o => o.GetComponent<CuttableTrafficCones>()).OfType<CuttableTrafficCones>().Take(ComboSequence.MAX_CONES)];
        return new ComboSequence(_cones.Length, i => _cones[i].SceneObject.ActiveSelf);
    }

    protected override IEnumerator? StartRoutine()
    {
        subscribe();
        return null;
    }

    private void subscribe()
    {
        // Both StartRoutine and StartSequenceCombo come here. With two subscriptions, one cut of
        // cone 0 would advance to 1 and then be judged again as 0 against 1, a failure.
        if (_subscribed)
        {
            return;
        }
        _subscribed = true;
        // Reading sequence first builds the group if needed, which fills _cones before the loop
        // takes it.
        foreach (CuttableTrafficCones cone in sequence.count == _cones.Length ? _cones : [])
        {
            cone.BeforeKillEvent += HandleBeforeKillEvent;
        }
    }

    protected override void OnDestroy()
    {
        foreach (CuttableTrafficCones cone in _cones)
        {
            cone.BeforeKillEvent -= HandleBeforeKillEvent;
        }
        OnComboComplete = null;
        OnComboFail = null;
        base.OnDestroy();
    }

    /// <summary>Lights the combo: every cone takes the combo look and its note, the first shown one glows.</summary>
    public void StartSequenceCombo()
    {
        subscribe();
        killRoutines();
        sequence.start();
        for (int i = 0; i < _cones.Length; i++)
        {
            _cones[i].SetMaterialComboEffectActive(true);
            // The note follows the place in the group, not the count of cuts: with the second cone
            // hidden, the third still plays PropComboCut-03.
            _cones[i].SetCutSound(COMBO_CUT_SOUNDS[i]);
            _cones[i].SetBrightnessComboEffectActive(false);
        }
        glowCurrent();
    }

    public void reset()
    {
        killRoutines();
        sequence.reset();
    }

    private void HandleBeforeKillEvent(CuttableTrafficCones cone, DamageEffect effect)
    {
        if (!sequence.mStarted)
        {
            return;
        }
        // The running miss timer stops before the cut is judged; only an Advanced result starts a
        // new one.
        killRoutines();
        switch (sequence.cut(Array.IndexOf(_cones, cone)))
        {
            case ComboCut.Failed:
                fail(cone.transform);
                break;
            case ComboCut.Advanced:
                startRoutine(missTimer(), RoutineSegment.Update);
                glowCurrent();
                break;
            case ComboCut.Completed:
                OnComboComplete?.Invoke(sequence.NumberOfActivesTrafficCones, cone.transform);
                removeComboEffects(failed: false);
                break;
        }
    }

    private IEnumerator missTimer()
    {
        // The limit is tested before the frame's time is added: at 0.5 s a frame, three ticks
        // reach 1.5 and the fourth fails the combo.
        while (!sequence.tick(World.Time.DeltaTime))
        {
            yield return null;
        }
        Transform where = Players.PlayerSpawner.Instance?.player?.transform ?? transform;
        fail(where);
    }

    private void fail(Transform where)
    {
        // The sequence is already unlit here, while the cones still wear the combo look until the
        // last call.
        OnComboFail?.Invoke(where);
        AudioManager.Instance?.playComboFail();
        removeComboEffects(failed: true);
    }

    private void glowCurrent()
    {
        int i = sequence.mCurrentCuttableSequence;
        // The index equals the cone count when no shown cone is left, and then nothing glows.
        if (i >= 0 && i < _cones.Length)
        {
            _cones[i].SetBrightnessComboEffectActive(true);
        }
    }

    private void removeComboEffects(bool failed)
    {
        foreach (CuttableTrafficCones cone in _cones)
        {
            if (!cone.SceneObject.ActiveSelf)
            {
                continue;
            }
            cone.SetBrightnessComboEffectActive(false);
            cone.SetMaterialComboEffectActive(false);
            // After a completed combo the shown cones keep their notes; only a lost one restores
            // the default sound.
            if (failed)
            {
                cone.SetCutSound(CuttableTrafficCones.DEFAULT_CUT_SOUND);
            }
        }
    }
}

using System.Collections;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Routines;
using Kelvaro.Game.Core;
using Kelvaro.Game.Dialogue.Conversation;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Dialogue.Oneliners;

/// <summary>
/// The scene's one-liner rules: gameplay reports what happened (a switch struck, an item collected, a prop cut, the
/// hero hurt) and the scene's own subclass decides whether a line plays. The base holds the scene's filter, the
/// general lines every level may say with their chances, the table of speaker anchors and the onion counter.
/// </summary>
public abstract class OneLinerManager : Singleton<OneLinerManager>
{
    public OneLinerFilters oneLinerFilter;

    public OneLinerGeneralData? general;

    private readonly Dictionary<BalloonOwners, OneLinerBehavior> _idToObject = [];

    /// <summary>The scene's filter; everything passes in a scene without a manager.</summary>
    public static OneLinerFilters filter => Instance is { } m && m.IsAttached ? m.oneLinerFilter : OneLinerFilters.AllowAll;

    /// <summary>The speakers of the scene by id (filled by the anchors themselves).</summary>
    public Dictionary<BalloonOwners, OneLinerBehavior> idToObject => _idToObject;

    public int onionCountCut { get; private set; }

    public float onionCountElapsed { get; private set; }

    public bool onionCountIsRunning { get; private set; }

    /// <summary>Something of the level happened; the level's rules choose the line, if any.</summary>
    public abstract void playDialog(object component, object[] args);

    /// <summary>The hero was hurt: enemies, spears, shots, charges and stompers say one line, spikes another.</summary>
    public virtual void playDialogPlayerTookHit(DamageEffect damageEffect)
    {
        if (general is null)
        {
            return;
        }
        switch (damageEffect)
        {
            case DamageEffect.Enemy or DamageEffect.EnemySpear or DamageEffect.Projectil or DamageEffect.EnemyCharge or DamageEffect.Stomper:
                play(general.playerTookHitEnemy, general.tookHitEnemyChance);
                break;
            case DamageEffect.Spike:
                play(general.playerTookHitSpike, general.tookHitSpikeChance);
                break;
        }
    }

    public virtual void playDialogPlayerHealed(bool isHealthFull)
    {
        if (general is not null)
        {
            play(isHealthFull ? general.playerHealedFull : general.playerHealed, general.healedChance);
        }
    }

    public virtual void playDialogSwordOnFire()
    {
        if (general is not null)
        {
            play(general.swordCaughtFire, general.swordCaughtFireChance);
        }
    }

    public virtual void playDialogSpikeOnFire()
    {
        if (general is not null)
        {
            play(general.spikeOnFire, general.spikeOnFireChance);
        }
    }

    public virtual void playDialogHitStone()
    {
        if (general is not null)
        {
            play(general.playerHitStone, general.hitStoneChance);
        }
    }

    public virtual void playPlayerExplodedBomb(Collider?[] resultList)
    {
        if (general is not null)
        {
            play(general.playerExplodedBomb, general.explodedBombChance);
        }
    }

    public virtual void playDialogLift()
    {
        if (general is not null)
        {
            play(general.lift, general.liftChance);
        }
    }

    /// <summary>A cuttable prop was cut: onions count towards the onion line.</summary>
    public virtual void playDialogProp(object cuttable)
    {
        if (general?.onionTargetType is not { } onion || cuttable is not CuttableObject prop || !ReferenceEquals(prop.targetType, onion))
        {
            return;
        }
        countOnion();
    }

    /// <summary>Counts one onion cut: the count grows while cuts follow each other within the time window.</summary>
    public void countOnion()
    {
        if (onionCountIsRunning)
        {
            onionCountCut++;
            onionCountElapsed = 0f;
            return;
        }
        onionCountCut = 1;
        onionCountElapsed = 0f;
        onionCountIsRunning = true;
        startRoutine(onionCount(), RoutineSegment.LateUpdate);
    }

    /// <summary>A passive charm was equipped: only the mirror says something (always when it was just found).</summary>
    public virtual void playDialogCharm(CharmPassiveType type, bool force)
    {
        if (general is not null && type == CharmPassiveType.Mirror)
        {
            play(general.mirrorPassive, force ? 100 : general.mirrorPassiveChance);
        }
    }

    /// <summary>A trail was equipped: only the unicorn trail says something.</summary>
    public virtual void playDialogCharm(CharmTrailType type, bool force)
    {
        if (general is not null && type == CharmTrailType.Unicorn)
        {
            play(general.unicornTrail, force ? 100 : general.unicornTrailChance);
        }
    }

    /// <summary>The input tutorial asks for the line of its step.</summary>
    public virtual void playDialogTutorial(int tutorialStep)
    {
    }

    /// <summary>Plays a line with a chance (through the dialogue manager's rules); false when it did not start.</summary>
    protected static bool play(OneLinerSequenceData? sequence, int chance = 100)
        => sequence is not null && DialogManager.Instance is { } manager && manager.beginOneLinerDialog(sequence, chance);

    /// <summary>
    /// Plays a line once per save: skipped when its id is recorded, and recorded only when the line was accepted, so
    /// a line refused now (another line playing, the cooldown) can still play later. With no save it always plays.
    /// </summary>
    protected static bool playOncePerSave(OneLinerSequenceData? sequence, int chance = 100)
    {
        if (sequence is null)
        {
            return false;
        }
        SaveState? save = DataManager.data;
        if (save is not null && save.dialogPlayed.Contains(sequence.id))
        {
            return false;
        }
        if (!play(sequence, chance))
        {
            return false;
        }
        save?.playDialog(sequence.id);
        return true;
    }

    private IEnumerator onionCount()
    {
        while (true)
        {
            if (general is not null && onionCountCut >= general.onionCountToTrigger)
            {
                play(general.cutOnions, general.cutOnionsChance);
                break;
            }
            if (general is not null && onionCountElapsed < general.onionTimeWindow)
            {
                onionCountElapsed += World.Time.DeltaTime;
                yield return null;
                continue;
            }
            break;
        }
        onionCountIsRunning = false;
        onionCountCut = 0;
        onionCountElapsed = 0f;
    }
}

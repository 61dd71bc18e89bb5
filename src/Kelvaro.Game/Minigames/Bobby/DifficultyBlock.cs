/*
 * Collects the gameplay components found under one scene object when it is constructed, then
 * switches that content on with Active and off with Deactive. Both share state with the owning
 * stage block: Active registers this variant as its CurrentDifficultyBlock, and Deactive withdraws
 * that registration and clears the block's PowerUpSpawned. Resettable pieces and damage groups are
 * reset on the way in, while enemies, bombs, combos and gadgets are cleared on the way out.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Minigames.Bobby;

/// <summary>One content variant of a track block: its cones, pick-ups, combos and gadgets, switched on and off as one.</summary>
public sealed class DifficultyBlock
{
    public DifficultyBlock(BobbyStageBlock stageBlock, SceneObject block)
    {
        mStageBlock = stageBlock;
        Block = block;
        // Inactive children are included throughout, so a variant that is hidden when it is
        // constructed still yields its full lists. The lists are taken once, and objects added
        // under the block later do not appear in them.
        EnemySpawners = block.GetComponentsInChildren<EnemySpawner>(includeInactive: true);
        WallSliders = block.GetComponentsInChildren<WallSlider>(includeInactive: true);
        Lifts = block.GetComponentsInChildren<Lift>(includeInactive: true);
        SwordVautls = block.GetComponentsInChildren<SwordVault>(includeInactive: true);
        CuttableTrafficCones = block.GetComponentsInChildren<CuttableTrafficCones>(includeInactive: true);
        CuttableTimers = block.GetComponentsInChildren<CuttableTimer>(includeInactive: true);
        resetables = block.GetComponentsInChildren<IReset>(includeInactive: true);
        damageGroupReset = block.GetComponentsInChildren<DamageGroup>(includeInactive: true);
        CuttableComboGroup = block.GetComponentsInChildren<CuttableComboGroup>(includeInactive: true);
    }

    public BobbyStageBlock mStageBlock { get; }

    public SceneObject Block { get; }

    public IReadOnlyList<EnemySpawner> EnemySpawners { get; }

    public IReadOnlyList<WallSlider> WallSliders { get; }

    public IReadOnlyList<Lift> Lifts { get; }

    public IReadOnlyList<SwordVault> SwordVautls { get; }

    public IReadOnlyList<CuttableTrafficCones> CuttableTrafficCones { get; }

    public IReadOnlyList<CuttableTimer> CuttableTimers { get; }

    public IReadOnlyList<IReset> resetables { get; }

    public IReadOnlyList<DamageGroup> damageGroupReset { get; }

    public IReadOnlyList<CuttableComboGroup> CuttableComboGroup { get; }

    /// <summary>Shown and stood up: every cone, pick-up, combo and gadget of the variant starts afresh.</summary>
    public void Active()
    {
        mStageBlock.CurrentDifficultyBlock = this;
        // Shown before the resets, so they run on pieces whose parent is already active.
        Block.SetActiveCustom(true);
        foreach (IReset r in resetables)
        {
            r.reset();
        }
        foreach (DamageGroup group in damageGroupReset)
        {
            group.reset();
        }
    }

    /// <summary>Taken away: its power-up box back to the pool, its enemies and bombs gone, its gadgets reset, hidden.</summary>
    public void Deactive()
    {
        // If another variant has already registered itself, its registration is left alone.
        if (ReferenceEquals(mStageBlock.CurrentDifficultyBlock, this))
        {
            mStageBlock.CurrentDifficultyBlock = null;
        }
        // The box is held by the stage block, not by this variant. Clearing the reference keeps a
        // repeated call from despawning it twice.
        if (mStageBlock.PowerUpSpawned is CuttableObject box)
        {
            PoolManager.Instance?.despawn(PoolType.Level, box.transform);
            mStageBlock.PowerUpSpawned = null;
        }
        foreach (EnemySpawner spawner in EnemySpawners)
        {
            spawner.enemy?.deactivate();
        }
        // Searched for now instead of at construction, so bombs that came under the block during
        // play are found too.
        foreach (BombSword bomb in Block.GetComponentsInChildren<BombSword>(includeInactive: true))
        {
            if (bomb.isAttachedToSword())
            {
                bomb.detachFromSword(true);
            }
        }
        foreach (CuttableComboGroup group in CuttableComboGroup)
        {
            group.reset();
        }
        foreach (Lift lift in Lifts)
        {
            lift.reset();
        }
        foreach (WallSlider slider in WallSliders)
        {
            slider.reset();
        }
        foreach (SwordVault vault in SwordVautls)
        {
            vault.reset();
        }
        // Hidden last, once the gadgets have been reset.
        Block.SetActiveCustom(false);
    }
}

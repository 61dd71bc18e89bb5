using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;

namespace Kelvaro.Game.Bosses.Castle;

/// <summary>
/// The queen's health over her head: one gem for each hundred she has left, shown once her fight has begun; a gem
/// goes dark the moment a pillar hit takes its hundred.
/// </summary>
[ContentType("BossCastleHealthBar")]
public sealed class BossCastleHealthBar : BaseBehavior, IUpdatable
{
    public BossCastle? boss;

    /// <summary>The lit gems, lowest hundred first.</summary>
    public SceneObject?[] pips = [];

    /// <summary>What shows while the fight runs (the frame and the gems).</summary>
    public SceneObject? bar;

    protected override void OnEnable() => BehaviorManager.Instance?.registerLateUpdate(this);

    protected override void OnDisable() => BehaviorManager.Instance?.unregisterLateUpdate(this);

    public void managedLateUpdate()
    {
        if (boss is null)
        {
            return;
        }
        bool fighting = boss.hasIntroPlayed && !boss.isIntroPlaying && !boss.isDefeated && boss.currentAttackSequence is not null;
        bar.SetActiveCustom(fighting);
        for (int i = 0; i < pips.Length; i++)
        {
            pips[i].SetActiveCustom(boss.health > i * BossCastle.pillarDamage);
        }
    }
}

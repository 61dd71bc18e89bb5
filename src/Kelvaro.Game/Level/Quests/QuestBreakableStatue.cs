using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles.Props;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Level.Quests;

/// <summary>
/// A statue only blasts break. Once the player has come as far as <see cref="progressionCondition"/> says, it stays
/// broken at every reset.
/// </summary>
[ContentType("QuestBreakableStatue")]
public class QuestBreakableStatue : BreakableObject
{
    public ProgressionCondition? progressionCondition;

    public override void reset()
    {
        // Without a loaded save nothing about the player's progress is known: the statue stands.
        if (progressionCondition is not null && DataManager.data is not null && progressionCondition.validate())
        {
            health = 0;
            SceneObject.SetActiveCustom(true);
            model?.SceneObject.SetActiveCustom(false);
            colliders.SetActiveCustom(true);
            destroyedModel.SetActiveCustom(true);
            return;
        }
        base.reset();
    }

    protected override bool internalTakeDamage(SceneObject? damageOwner, Type? damageOwnerType, Vector3 hitPoint, Vector3 direction, int damage, DamageEffect effect, out int overDamage)
    {
        if (effect != DamageEffect.Explosion)
        {
            overDamage = 0;
            return false;
        }
        OneLinerManager.Instance?.playDialog(this, []);
        return base.internalTakeDamage(damageOwner, damageOwnerType, hitPoint, direction, damage, DamageEffect.Explosion, out overDamage);
    }
}

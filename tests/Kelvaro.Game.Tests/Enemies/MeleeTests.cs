/*
 * Spawns a melee minion beside the hero and drives real sword hits into its spear or helmet,
 * comparing health and sword size before and after. Between two hits the tests wait for hitTimer
 * to run out, since a hit inside the delay changes nothing. The helmet test also returns the
 * minion to its pool and spawns it again, to see that its state is restored.
 */
using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The melee minion's defences: a raised spear parries and throws the hero back, a helmet takes the hits first.</summary>
public sealed class MeleeTests
{
    /// <summary>
    /// The room is entered first because the spawn point is measured from where the hero then
    /// stands. The minion appears on the +X side and gets two frames before it is used.
    /// </summary>
    internal static EnemyMelee spawnNear(HeroLevel level, string template, float distance = 4f)
    {
        level.enterMinionRoom();
        EnemyMelee minion = level.spawnAwake<EnemyMelee>(template, level.hero.transform.Position + new Vector3(distance, 0f, 0f), Quaternion.Identity);
        level.host.Step(2);
        return minion;
    }

    [Fact]
    public void A_raised_spear_parries_the_sword_the_minion_recoils_and_the_hero_is_thrown_back()
    {
        using var level = new HeroLevel();
        EnemyMelee minion = spawnNear(level, "Templates/Enemies/SimpleMinion");
        // A bare active object is enough: with defenceCollider set to it, the minion counts as
        // having its spear raised.
        SceneObject spear = level.world.CreateObject("Spear", minion.transform, minion.SceneObject.Scene);
        minion.defenceCollider = spear;
        float size = level.sword.size;
        int health = minion.health;
        Vector3 heroBefore = level.hero.transform.Position;

        level.swordHit(minion);
        level.host.Step(12);

        Assert.Equal(1, minion.parryCount);
        Assert.Equal(health, minion.health);
        Assert.Equal(size, level.sword.size);
        Vector3 pushed = level.hero.transform.Position - heroBefore;
        // The minion stands on the hero's +X side, so thrown back means moved towards -X.
        Assert.True(pushed.X < -0.2f, $"the hero was not thrown back from the spear (moved {pushed})");

        Assert.True(level.stepUntil(() => minion.hitTimer <= 0f, 60));
        // The blast passes the raised spear: the whole 100 is taken from the health and nothing is
        // handed back.
        minion.takeDamage(null, null, minion.transform.Position, Vector3.UnitX, 100, DamageEffect.Explosion, out int over);
        Assert.Equal(health - 100, minion.health);
        Assert.Equal(0, over);
    }

    [Fact]
    public void A_helmet_takes_the_hits_without_growing_the_sword_until_it_breaks()
    {
        using var level = new HeroLevel();
        EnemyMelee minion = spawnNear(level, "Templates/Enemies/HelmetMinion");
        // The helmet is stone: it answers the sturdy-rock charm and breaks with the stone's sound.
        Assert.IsType<Kelvaro.Game.Puzzles.Props.StoneHat>(minion.helmet);
        Assert.True(minion.helmet!.isAlive, $"the helmet of a new minion is broken (health {minion.helmet.health} of {minion.helmet.maxHealth}, sword {level.sword.size:F2})");
        float size = level.sword.size;
        int health = minion.health;

        level.swordHit(minion);

        Assert.Equal(size, level.sword.size);
        Assert.Equal(health, minion.health);
        // One sword hit breaks the helmet, and none of that hit reaches the minion or grows the
        // sword.
        Assert.False(minion.helmet.isAlive);
        Assert.False(minion.helmet.model!.SceneObject.ActiveSelf);

        Assert.True(level.stepUntil(() => minion.hitTimer <= 0f, 60));
        level.swordHit(minion);
        Assert.True(level.sword.size > size);
        Assert.Equal(health - 100, minion.health);

        level.killOutright(minion);
        // The next spawn can reuse this minion only once it has been switched off.
        Assert.True(level.stepUntil(() => !minion.SceneObject.ActiveSelf, 600));
        EnemyMelee again = spawnNear(level, "Templates/Enemies/HelmetMinion", 9f);
        // Getting the same object back is what gives the next checks their meaning: its helmet was
        // broken and must have been made whole by the spawn.
        Assert.Same(minion, again);
        Assert.True(again.helmet!.isAlive, "the helmet was not whole again at the next spawn");
        Assert.True(again.helmet.model!.SceneObject.ActiveSelf);
    }
}

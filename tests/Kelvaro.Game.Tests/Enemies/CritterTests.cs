/*
 * Lines up three sheep at known distances and checks who takes fright when one dies or when scare
 * is called directly. It also checks that killing a critter leaves the sword's size alone. The
 * sheep helper sets the row that the index-based asserts rely on: index 1 is the middle one, 0 and
 * 2 the ends.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The sheep and the stone-hat of the west wing: harmless, they run when one of them dies nearby.</summary>
public sealed class CritterTests
{
    private static readonly Vector3 row = new(-41f, 0f, -8f);

    /// <summary>
    /// The sheep stand at X -44, -41 and -38. With a scare radius of 4, a death in the middle
    /// reaches both ends, while a death at one end reaches just the middle, since the far end is 6
    /// units away.
    /// </summary>
    private static EnemyCritter[] sheep(HeroLevel level)
    {
        EnemyCritter[] all = [level.find<EnemyCritter>("Sheep 1"), level.find<EnemyCritter>("Sheep 2"), level.find<EnemyCritter>("Sheep 3")];
        for (int i = 0; i < all.Length; i++)
        {
            level.place(all[i], row + new Vector3((i - 1) * 3f, 0f, 0f));
        }
        return all;
    }

    [Fact]
    public void A_sheep_killed_by_the_sword_sends_the_two_beside_it_running_once_and_the_sword_does_not_grow()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(row + new Vector3(0f, 0f, 4f), 180f);
        level.host.Step(40);
        EnemyCritter[] s = sheep(level);
        Assert.All(s, c => Assert.True(c.isAlive && !c.isScared));
        float size = level.sword.size;

        level.swordKill(s[1]);
        Assert.Equal(size, level.sword.size);
        Assert.True(s[0].isScared && s[2].isScared);
        // The flag is set at once, but the state machine needs a step or so to move to Run.
        level.host.Step(2);
        Assert.Equal("Run", s[0].stateMachine!.CurrentStateName);
        float before = level.distanceToHero(s[2]);
        level.host.Step(60);
        Assert.True(level.distanceToHero(s[2]) > before + 0.5f, "the scared sheep did not run from the hero");

        // A second death nearby does not send the third one running again.
        level.host.Step(200);
        Assert.Equal("Graze", s[2].stateMachine!.CurrentStateName);
        // Two units is well inside the scare radius, so distance cannot be why the third sheep
        // keeps grazing: it has been scared once already.
        level.place(s[0], s[2].transform.Position + new Vector3(2f, 0f, 0f));
        level.killOutright(s[0]);
        level.host.Step(2);
        Assert.Equal("Graze", s[2].stateMachine!.CurrentStateName);
    }

    /// <summary>
    /// The point passed to scare lies this far along Z from the sheep. Exactly 4 still scares, so
    /// the radius is inclusive.
    /// </summary>
    [Theory]
    [InlineData(3.99f, true)]
    [InlineData(4f, true)]
    [InlineData(4.01f, false)]
    public void A_death_scares_a_critter_up_to_its_scare_radius(float distance, bool scared)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(row + new Vector3(0f, 0f, 5f));
        EnemyCritter c = sheep(level)[0];
        Assert.Equal(4f, c.scareRadius);

        c.scare(c.transform.Position + new Vector3(0f, 0f, distance));

        Assert.Equal(scared, c.isScared);
    }

    [Fact]
    public void A_critter_is_not_scared_by_its_own_death_nor_when_dead_or_switched_off()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(row + new Vector3(0f, 0f, 5f));
        EnemyCritter[] s = sheep(level);

        // This death also scares s[1], 3 units away, which the assert further down relies on.
        level.killOutright(s[0]);
        Assert.False(s[0].isScared);
        s[2].SceneObject.SetActive(false);
        // Each is scared from its own position, at distance 0, so only being dead or switched off
        // can hold the fright back.
        s[0].scare(s[0].transform.Position);
        s[2].scare(s[2].transform.Position);
        Assert.False(s[0].isScared || s[2].isScared);
        Assert.True(s[1].isScared);

        // Activated again, a critter is calm and can be scared once more.
        s[1].activate();
        Assert.False(s[1].isScared);
    }

    [Fact]
    public void The_stone_hat_never_grows_the_sword_and_dies_to_it()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(new Vector3(-41f, 0f, -12f), 270f);
        EnemyCritter hat = level.first<EnemyCritter>("StoneHat");
        float size = level.sword.size;
        Assert.False(hat.enableSwordGrowth());
        level.swordKill(hat);
        Assert.Equal(size, level.sword.size);
    }
}

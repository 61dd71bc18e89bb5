/*
 * Teleports the hero to the group room, waits for every spawner to hold a living enemy, then kills
 * some of them and watches how the group counts and refills. Both tests need that full start,
 * since the sums and the top-up are measured from it. The group compares the sword's potential
 * size with its own swordSize to decide whether to spawn.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The group room: its four spawners are kept busy while the sword, with what their minions could still give, is small.</summary>
public sealed class GroupRoomTests
{
    [Fact]
    public void The_group_tops_up_while_the_sword_is_small_and_stops_once_it_is_long()
    {
        using var level = new HeroLevel();
        level.teleport(EnemyRooms.groupRoomEntry);
        EnemySpawnerGroup group = level.group();
        Assert.True(group.initialized);
        Assert.True(level.stepUntil(() => group.spawnerList.All(s => s.enemy is { isAlive: true }), 300), "the reset did not fill the group");
        Assert.True(group._swordPotentialSize >= group.swordSize || group.groupSpawns == 0);

        EnemySpawner first = group.spawnerList[0];
        EnemySpawner second = group.spawnerList[1];
        level.killOutright(first.enemy!);
        level.killOutright(second.enemy!);

        // Two deaths take away growth still to come, so the potential drops below the group's size
        // and a top-up follows within the frame cap.
        Assert.True(level.stepUntil(() => group.groupSpawns > 0, 600), $"the group never topped up (sword {group._swordSize:F2}, potential {group._swordPotentialSize:F2})");
        Assert.True(group._swordPotentialSize < group.swordSize);

        // With the sword itself past the limit, even an emptied room must not bring a new spawn.
        level.sword.setSizeDirectly(group.swordSize + 0.5f, 0f);
        int spawns = group.groupSpawns;
        // The living are listed before the first kill, so the deaths cannot change what the loop
        // walks over.
        foreach (EnemySpawner s in group.spawnerList.Where(s => s.enemy is { isAlive: true }).ToList())
        {
            level.killOutright(s.enemy!);
        }
        level.host.Step(600);
        Assert.Equal(spawns, group.groupSpawns);
    }

    [Fact]
    public void Busy_spawners_count_as_growth_still_to_come()
    {
        using var level = new HeroLevel();
        level.teleport(EnemyRooms.groupRoomEntry);
        EnemySpawnerGroup group = level.group();
        Assert.True(level.stepUntil(() => group.spawnerList.All(s => s.enemy is { isAlive: true }), 300));
        level.killOutright(group.spawnerList[0].enemy!);
        Assert.True(level.stepUntil(() => group.total == 1, 120), "the freed spawner was never counted");
        float step = level.sword.stats!.growthStep;

        // One of four spawners is free, so three busy ones promise one growth step each on top of
        // the present progress.
        Assert.Equal(level.sword.progressToSize(level.sword.progress + (3 * step)), group._swordPotentialSize, 3);
        Assert.Equal(level.sword.size, group._swordSize, 3);
        Assert.True(Vector3.Distance(level.hero.transform.Position, EnemyRooms.groupRoomEntry) < 3f);
    }
}

/*
 * Drives the castle boss through a CastleArena, which holds the loaded level and the boss. Tests
 * about a running fight take the default arena; the others pass start: false and call single
 * methods on a boss whose fight has not begun. Time passes through host.Step, RunUntil and the
 * helpers built on them, so an effect that takes frames is asserted after stepping and an
 * immediate one right after the call. Player.invulnerable and the wall total are static, so they
 * belong to no single arena.
 */
using System.Numerics;
using Kelvaro.Game.Bosses.Castle;
using Kelvaro.Game.Dialogue.Oneliners;
using Kelvaro.Game.Players;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>The castle arena's pieces on the shipped content: the intro, the chooser's clock, the ice walls, the pillars, the entrance and a restart after a death.</summary>
public sealed class CastleArenaTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void With_her_first_lines_refused_or_a_single_line_the_intro_still_ends_and_gives_the_hero_back(bool refused)
    {
        using var arena = new CastleArena(start: false);
        if (refused)
        {
            OneLinerManager.Instance!.oneLinerFilter = OneLinerFilters.BlockAll;
        }
        else
        {
            // A sequence of one line never reaches a second.
            arena.boss.oneLinerPreJump = arena.boss.oneLinerPostJump;
        }
        // The asserts follow with no stepping of their own, so the intro has to be over by the
        // time enter returns, whichever way its lines were cut short.
        arena.enter();
        Assert.False(Player.lockGameplay);
        Assert.True(arena.boss.hasIntroPlayed);
        Assert.Equal(arena.boss.stats!.maxHealth, arena.boss.health);
    }

    [Fact]
    public void The_first_item_comes_two_seconds_of_frame_time_after_the_intro()
    {
        using var arena = new CastleArena();
        BossCastle boss = arena.boss;
        int frames = 0;
        // The cap of 600 frames turns a chooser that never fires into a failed range check instead
        // of an endless loop.
        while (boss.firedTriggerCount == 0 && frames < 600)
        {
            arena.level.host.Step(1);
            frames++;
        }
        // Two seconds at 60 frames a second, give or take the frame the graph settles on (the physics step would give 100).
        Assert.InRange(frames, 117, 124);
    }

    /// <summary>
    /// Hands the arena over undisposed, so the caller has to own it with a using.
    /// </summary>
    private static CastleArena quietArena()
    {
        var arena = new CastleArena(start: false);
        // Out of the arena: she breaks every wall she comes near.
        arena.boss.transform.Position = new Vector3(0f, 0f, 10f);
        arena.level.host.Step(1);
        return arena;
    }

    [Fact]
    public void Ice_walls_stand_ten_at_most_and_break_near_her_under_any_hit_and_all_at_once()
    {
        using CastleArena arena = quietArena();
        BossCastle boss = arena.boss;
        boss.spawnWallAttack(8, 14f);
        arena.level.host.Step(1);
        Assert.Equal(8, BossIceWall.getTotal());
        // Six are asked for with eight standing, but the limit leaves room for two, so the total
        // is 10 and not 14. The three asked for after that add none.
        boss.spawnWallAttack(6, 14f);
        arena.level.host.Step(1);
        Assert.Equal(10, BossIceWall.getTotal());
        boss.spawnWallAttack(3, 14f);
        arena.level.host.Step(1);
        Assert.Equal(10, BossIceWall.getTotal());

        BossIceWall one = arena.level.world.FindObjectsOfType<BossIceWall>().First(w => w.isActive);
        // One point of damage is enough to break a wall, with nothing left over. The second hit on
        // the same wall is refused, so the total drops by one and not by two.
        Assert.True(one.takeDamage(null, typeof(Sword), one.transform.Position, Vector3.UnitZ, 1, DamageEffect.Sword, out int over));
        Assert.Equal(0, over);
        Assert.False(one.takeDamage(null, typeof(Sword), one.transform.Position, Vector3.UnitZ, 1, DamageEffect.Sword, out _));
        Assert.Equal(9, BossIceWall.getTotal());

        // A wall set 3.4 from her counts at once and is broken by the next frame: 9, then 10, then
        // 9 again.
        boss.spawnWall(boss.transform.Position + new Vector3(3.4f, 0f, 0f), 14f);
        Assert.Equal(10, BossIceWall.getTotal());
        arena.level.host.Step(1);
        Assert.Equal(9, BossIceWall.getTotal());

        // Takes effect without a step: both the total and the walls' own isActive flags are
        // checked straight after the call.
        BossIceWall.killAll();
        Assert.Equal(0, BossIceWall.getTotal());
        Assert.DoesNotContain(arena.level.world.FindObjectsOfType<BossIceWall>(), w => w.isActive);
    }

    [Theory]
    [InlineData(DamageEffect.Sword, false)]
    [InlineData(DamageEffect.SwordEnergy, false)]
    [InlineData(DamageEffect.Fire, false)]
    [InlineData(DamageEffect.Explosion, true)]
    public void A_pillar_breaks_only_under_an_explosion_and_stands_again_at_the_reset(DamageEffect effect, bool breaks)
    {
        using var arena = new CastleArena(start: false);
        BossPillar pillar = arena.boss.pilarList[0]!;
        // takeDamage returns true just when the pillar breaks, so the one flag gives both the
        // expected result and, inverted, the expected isAlive. The damage is the same for every
        // effect; the effect alone decides.
        Assert.Equal(breaks, pillar.takeDamage(null, typeof(BossCastle), pillar.transform.Position, Vector3.Zero, BossCastle.pillarDamage, effect, out _));
        Assert.Equal(!breaks, pillar.isAlive);
        // The reset also runs on the pillars that never broke, so it has to leave a standing one
        // standing, with its colliders on and its broken model hidden.
        pillar.reset();
        Assert.True(pillar.isAlive);
        Assert.True(pillar.colliders!.ActiveSelf);
        Assert.False(pillar.destroyedModel!.ActiveSelf);
    }

    [Fact]
    public void Only_the_hero_closes_the_bridge_once_and_the_reset_opens_it_again()
    {
        using var arena = new CastleArena(start: false);
        TriggerBossCastle entrance = arena.level.world.FindObjectOfType<TriggerBossCastle>()!;
        var collider = entrance.SceneObject.GetComponent<Kelvaro.Engine.Physics.Collider>()!;
        // Her own body touching the trigger must not use it up, or the bridge would already be
        // closed when the hero arrives.
        entrance.triggerEnter(null, arena.boss.SceneObject);
        Assert.False(entrance.hasFired);
        Assert.True(collider.Enabled);

        entrance.triggerEnter(null, arena.level.hero.SceneObject);
        Assert.True(entrance.hasFired);
        // The collider goes off in the same call that fires the trigger, which keeps a second
        // touch from closing the bridge again. The animator needs frames to follow: 90 of them, a
        // second and a half, to reach Up.
        Assert.False(collider.Enabled);
        arena.level.host.Step(90);
        Assert.Equal("Up", entrance.bridgeAnimator!.CurrentStateName);

        entrance.reset();
        arena.level.host.Step(2);
        Assert.True(collider.Enabled);
        Assert.Equal("Down", entrance.bridgeAnimator.CurrentStateName);
    }

    [Fact]
    public void A_death_mid_fight_restarts_the_fight_clean()
    {
        using var arena = new CastleArena();
        BossCastle boss = arena.boss;
        CastleBossFightTests.pillarHit(arena, boss.pilarList[0]!);
        // The death is meant to fall in the ordinary fight, so her stun from the pillar has to run
        // out first. The one hit took her from 400 to 300, and the three walls raised next give
        // the reset something to clear.
        Assert.True(arena.level.host.RunUntil(() => !boss.isStunnedByPillar, 60 * 10));
        boss.spawnWallAttack(3, 14f);
        Assert.Equal(300, boss.health);

        // Protection is lifted for the kill and put back before the second entry, as the flag is
        // static and does not belong to this hero.
        Player.invulnerable = false;
        arena.level.hero.kill();
        var gameOver = (GameOverWindow)arena.level.ui.gameOverWindow!;
        Assert.True(arena.level.host.RunUntil(() => arena.level.ui.isGameOverOpen && !gameOver.isAnimating, 60 * 20), "play again never became available");
        arena.level.press(Kelvaro.Engine.Input.Key.Enter, 3);
        // The start of the respawn has to be seen before its end is waited for. Otherwise the next
        // wait, for isResetting to be false, would pass at once, before anything was reset.
        Assert.True(arena.level.host.RunUntil(() => arena.level.ui.isResetting, 30), "play again started no respawn");
        Assert.True(arena.level.host.RunUntil(() => !arena.level.ui.isResetting, 400), "the respawn never finished");
        arena.level.host.Step(30);

        Assert.Equal(400, boss.health);
        Assert.Equal(BossCastle.AttackType.None, boss.currentAttack);
        Assert.Null(boss.currentAttackSequence);
        Assert.False(boss.isPhaseTransition || boss.isIntroPlaying || boss.isStunnedByPillar || boss.isDefeated);
        Assert.Equal(new Vector3(0f, 0f, 40f), boss.transform.Position);
        Assert.Equal(0, BossIceWall.getTotal());
        // Looks at the objects as well as the count, since a total of zero would not show a wall
        // left standing in the scene.
        Assert.DoesNotContain(arena.level.world.FindObjectsOfType<BossIceWall>(), w => w.SceneObject.ActiveInHierarchy);
        Assert.All(boss.pilarList, p => Assert.True(p!.isAlive));
        Assert.False(arena.level.world.FindObjectOfType<TriggerBossCastle>()!.hasFired);
        Assert.False(Player.lockGameplay);

        // Back in, the intro is the short one: she jumps at once.
        Player.invulnerable = true;
        int frames = 0;
        // He is set down short of the arena and walks in with W held, so the trigger meets him as
        // in play. The count of frames begins only once the intro is on.
        arena.level.teleport(new Vector3(0f, 0f, 21f), 0f);
        arena.level.hold(Kelvaro.Engine.Input.Key.W);
        Assert.True(arena.level.host.RunUntil(() => boss.isIntroPlaying, 60 * 4));
        arena.level.releaseAll();
        while (boss.isIntroPlaying && frames < 600)
        {
            arena.level.host.Step(1);
            frames++;
        }
        // One to two seconds at 60 frames a second. An intro that never ended would stop at 600
        // and fail here.
        Assert.InRange(frames, 60, 120);
    }
}

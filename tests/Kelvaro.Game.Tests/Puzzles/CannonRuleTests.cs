/*
 * Checks CannonFollowShoot, BounceProjectile and BounceCannon on hand-built objects in a world
 * without the main scene, so speeds, distances and cooldowns are chosen by each test. Every test
 * starts from bareWorld and disposes the world when it ends. Components get their fields first and
 * are then activated, struck or asked to shoot. Frames last a sixtieth of a second, which is how
 * the expected frame counts follow from the times.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.TimeFreeze;
using Kelvaro.Game.Players;
using Kelvaro.Game.Players.Bombs;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Puzzles;

/// <summary>The follow camera's shot count and the ricochet shot's rules, on bare objects.</summary>
public sealed class CannonRuleTests
{
    /// <summary>
    /// The caller owns the returned world and must dispose it. The BehaviorManager is added here so
    /// that it exists before any component a test creates.
    /// </summary>
    private static GameWorld bareWorld()
    {
        var game = new GameWorld(withMainScene: false);
        game.world.CreateObject("BehaviorManager").AddComponent<BehaviorManager>();
        return game;
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void A_chain_carries_its_object_through_its_shots_and_the_next_cannon_refuses_it(int maxShoot)
    {
        using GameWorld game = bareWorld();
        TimeManager time = game.world.CreateObject("Time").AddComponent<TimeManager>();
        CannonFollowShoot follow = game.world.CreateObject("Follow").AddComponent<CannonFollowShoot>();
        follow.maxShoot = maxShoot;
        BombSword bomb = game.world.CreateObject("Bomb").AddComponent<BombSword>();
        var answers = new List<bool>();
        // Runs once more than maxShoot on purpose: with 3 the answers are true, true, true, false,
        // the last being the refusal that closes the chain.
        for (int shot = 0; shot <= maxShoot; shot++)
        {
            answers.Add(follow.shoot(bomb));
            if (shot == 0)
            {
                // Both locks must be held from the first shot on, or the releases checked at the
                // end would prove nothing.
                Assert.True(Player.lockGameplay);
                Assert.True(time.isLocked);
            }
        }
        Assert.Equal([.. Enumerable.Repeat(true, maxShoot), false], answers);
        Assert.False(follow.isShootingBetweenCannons);
        // The game runs again, and the hero moves again, once the wait after the last landing is over, on unscaled time.
        game.world.RunFrames(60);
        Assert.False(time.isLocked);
        Assert.False(Player.lockGameplay);
    }

    [Fact]
    public void A_respawn_during_a_chain_frees_the_game_and_the_controls()
    {
        using GameWorld game = bareWorld();
        TimeManager time = game.world.CreateObject("Time").AddComponent<TimeManager>();
        CannonFollowShoot follow = game.world.CreateObject("Follow").AddComponent<CannonFollowShoot>();
        BombSword bomb = game.world.CreateObject("Bomb").AddComponent<BombSword>();
        Assert.True(follow.shoot(bomb));
        // Reset comes while the chain is still open, so the locks must be released without a last
        // landing.
        follow.reset();
        game.world.RunFrames(2);
        Assert.False(time.isLocked);
        Assert.False(Player.lockGameplay);
        Assert.Null(follow.target);
        // A new chain after the respawn starts from the full count.
        Assert.True(follow.shoot(bomb));
        // Compared with the component's own default, as this test does not set maxShoot.
        Assert.Equal(follow.maxShoot, follow.currentShoot);
    }

    /// <summary>
    /// Returns a shot that is already active. The radius is set before activate, so the ray points
    /// are laid out with it and can be read without running a frame.
    /// </summary>
    private static BounceProjectile shot(GameWorld game, BounceProjectileData data, Vector3 direction, float radius = 1f)
    {
        SceneObject o = game.world.CreateObject("Shot");
        BounceProjectile projectile = o.AddComponent<BounceProjectile>();
        projectile._radius = radius;
        projectile.activate(direction, data);
        return projectile;
    }

    // Whichever of the distance and the lifetime runs out first ends a shot that meets nothing.
    [Theory]
    [InlineData(6f, 3f, 10f, 30)]
    [InlineData(6f, 100f, 0.25f, 15)]
    [InlineData(12f, 2f, 0.5f, 10)]
    public void A_shot_that_meets_nothing_ends_at_its_distance_or_its_lifetime(float speed, float distance, float lifetime, int frames)
    {
        using GameWorld game = bareWorld();
        // The earlier limit decides. Distance 3 at speed 6 takes 0.5 s, or 30 frames; a lifetime
        // of 0.25 s gives 15 frames; distance 2 at speed 12 takes a sixth of a second, or 10
        // frames, well before its 0.5 s lifetime.
        BounceProjectile projectile = shot(game, new BounceProjectileData { speed = speed, travelDistance = distance, lifetime = lifetime, bounces = 3 }, Vector3.UnitX);
        // Stays at -1 if the shot outlives the 60 frames, which then fails the range check.
        int ended = -1;
        for (int frame = 1; frame <= 60 && ended < 0; frame++)
        {
            game.world.RunFrame();
            if (!projectile.isActive)
            {
                ended = frame;
            }
        }
        Assert.InRange(ended, frames, frames + 1);
        Assert.False(projectile.SceneObject.ActiveSelf);
    }

    [Fact]
    public void The_last_ricochet_ends_the_shot()
    {
        using GameWorld game = bareWorld();
        // The distance and the lifetime are far too large to matter, so only the bounce limit can
        // end this shot.
        BounceProjectile projectile = shot(game, new BounceProjectileData { speed = 1f, travelDistance = 100f, lifetime = 100f, bounces = 3 }, Vector3.UnitX);
        // The argument is the new direction of travel, not the wall's normal, as the next check
        // shows.
        projectile.registerBounce(-Vector3.UnitX);
        Assert.Equal(-Vector3.UnitX, projectile.direction);
        projectile.registerBounce(Vector3.UnitX);
        Assert.True(projectile.isActive);
        // The limit is inclusive: with three bounces allowed, the third one itself ends the shot.
        projectile.registerBounce(-Vector3.UnitX);
        Assert.False(projectile.isActive);
        Assert.False(projectile.SceneObject.ActiveSelf);
    }

    // The ray points lie on the leading half-circle, evenly across the shot's side axis.
    [Fact]
    public void The_ray_points_spread_over_the_leading_edge()
    {
        using GameWorld game = bareWorld();
        BounceProjectile projectile = shot(game, new BounceProjectileData { speed = 1f, travelDistance = 100f, lifetime = 100f, bounces = 3 }, Vector3.UnitX);
        // Offsets along Z, the side axis of a shot going +X with radius 1, in the order in which
        // the segments are stored.
        float[] sides = [-1f, -0.5f, 0f, 0.5f, 1f];
        for (int i = 0; i < 5; i++)
        {
            Vector3 p = projectile.segments[i];
            Assert.Equal(sides[i], p.Z, 4);
            // On a unit circle the forward part is the root of 1 - side²: 0 at the two ends, about
            // 0.866 at a side of 0.5, and 1 in the middle.
            Assert.Equal(MathF.Sqrt(1f - (sides[i] * sides[i])), p.X, 4);
            Assert.Equal(0f, p.Y, 4);
        }
    }

    [Fact]
    public void A_shot_ricochets_off_a_wall_and_not_twice_off_the_same_one_within_its_cooldown()
    {
        using GameWorld game = bareWorld();
        SceneObject wall = game.world.CreateObject("Wall");
        wall.Transform.Position = new Vector3(3f, 0f, 0f);
        // The wall is 0.4 thick around X = 3, so its near face is at 2.8 and a shot of radius 0.3
        // touches it with its centre at 2.5.
        wall.AddComponent<BoxCollider>().Size = new Vector3(0.4f, 4f, 4f);
        game.world.RunFrame();
        // Five bounces are allowed so that a repeated ricochet would show up in the total.
        BounceProjectile projectile = shot(game, new BounceProjectileData { speed = 6f, travelDistance = 100f, lifetime = 100f, bounces = 5, collisionLayers = LayerMask.Everything }, Vector3.UnitX, radius: 0.3f);
        // At 0.1 a frame the wall is reached after about 25 frames, leaving some 15 for the way
        // back, in which a second bounce off the same wall could be counted.
        game.world.RunFrames(40);
        Assert.Equal(1, projectile.totalBounces);
        Assert.True(projectile.direction.X < -0.99f);
        Assert.True(projectile.transform.Position.X < 2.5f);
    }

    [Fact]
    public void A_bounce_cannon_on_a_turning_rotator_fires_in_its_next_rest_and_once_per_cooldown()
    {
        using GameWorld game = bareWorld();
        SceneObject turner = game.world.CreateObject("Rotator");
        // The object stays inactive until the rotator and the cannon are fully set up, so both
        // begin running with these values.
        turner.SetActive(false);
        CustomRotatePuzzle rotator = turner.AddComponent<CustomRotatePuzzle>();
        rotator._isSteppedRotation = true;
        rotator._stepsAmount = 4;
        rotator._delayBetweenSteps = 0.5f;
        rotator._angularVelocity = 180f;
        BounceCannon cannon = game.world.CreateObject("Cannon", turner.Transform).AddComponent<BounceCannon>();
        cannon._rotatePuzzle = rotator;
        cannon._shootCooldown = 2f;
        turner.SetActive(true);
        // A rest of half a second, then a quarter turn of half a second: strike it while it turns.
        game.world.RunFrames(36);
        // 36 frames are 0.6 s: the half-second rest is over and the quarter turn is 0.1 s in.
        Assert.True(rotator._isRotating);
        // The hit is accepted although the cannon cannot fire yet; the shot is held back, shown by
        // the lock and a firing count still at zero.
        Assert.True(cannon.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 0, DamageEffect.Sword, out _));
        Assert.True(cannon.lockAttack);
        Assert.Equal(0, cannon.firingCount);
        // A hit is refused while an earlier one is waiting to be fired.
        Assert.False(cannon.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 0, DamageEffect.Sword, out _));
        // The turn ends around frame 60, some 24 frames from here, so 40 are enough to reach the
        // next rest.
        Assert.True(game.world.RunUntil(() => cannon.firingCount == 1, 40), "the cannon never fired");
        Assert.False(rotator._isRotating);
        Assert.False(cannon.lockAttack);
        // Within its cooldown from the accepted hit, a hit does nothing; after it, the cannon fires again.
        Assert.False(cannon.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 0, DamageEffect.Sword, out _));
        // The cooldown of 2 s is 120 frames from the hit at frame 36, so it ends near frame 156.
        // The shot came at about 60, and 100 more frames lead just past that.
        game.world.RunFrames(100);
        Assert.True(cannon.takeDamage(null, null, Vector3.Zero, Vector3.Zero, 0, DamageEffect.Sword, out _));
    }
}

/*
 * Checks the lava ball's animator against its body in the arena: the steady spin while it lives,
 * and the turn, throw and switch-off when it dies. Angles are compared through two helpers, one
 * reading the heading from the model's rotation and one folding degrees into a single turn. The
 * tests begin by moving the hero near the ball and then fetching it by its spawner's name.
 */
using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The lava ball of the west wing: it spins as it rolls, and dies whole, flung along the killing blow.</summary>
public sealed class LavaBallTests
{
    /// <summary>
    /// Folds an angle into -180 up to but not including 180. Adding 540 keeps the sum positive for
    /// negative input too: 270 gives 810, then 90, then -90.
    /// </summary>
    private static float wrap(float degrees) => ((degrees % 360f) + 540f) % 360f - 180f;

    /// <summary>
    /// Heading of the model's forward axis in degrees: 0 along +Z, 90 along +X, -90 along -X.
    /// </summary>
    private static float yaw(EnemyAnimator a)
    {
        Vector3 f = Vector3.Transform(Vector3.UnitZ, a.model!.Transform.Rotation);
        return MathF.Atan2(f.X, f.Z) * 180f / MathF.PI;
    }

    [Fact]
    public void The_lava_ball_keeps_spinning_a_quarter_turn_a_second_whatever_it_does()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(new Vector3(-27f, 0f, 2f), 270f);
        EnemyMelee ball = level.first<EnemyMelee>("LavaBallGuy");
        var look = Assert.IsType<EnemyLavaBallGuyAnimator>(ball.animator);

        // Out of its sight, so no bite on the hero holds the time still.
        level.teleport(new Vector3(-45f, 0f, -12f));
        float start = look.angle;
        level.host.Step(60);
        // Sixty frames make one second of spin. The angle runs on without folding, which is why a
        // full turn is later expected as start + 360.
        Assert.Equal(start + 90f, look.angle, 1f);
        Assert.Equal(wrap(look.angle), wrap(yaw(look)), 1f);
        level.host.Step(180);
        Assert.Equal(start + 360f, look.angle, 1f);
    }

    [Fact]
    public void A_lava_ball_killed_along_x_faces_back_against_the_blow_and_is_flung_along_it()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(new Vector3(-27f, 0f, 2f), 270f);
        EnemyMelee ball = level.first<EnemyMelee>("LavaBallGuy");
        var look = (EnemyLavaBallGuyAnimator)ball.animator!;
        ball.takeDamage(level.hero.SceneObject, typeof(Sword), ball.transform.Position, Vector3.UnitX, 10000, DamageEffect.Sword, out _);
        level.host.Step(10);
        Assert.True(look.isAnimating);
        // The blow goes along +X, so facing back against it means looking along -X.
        Assert.Equal(-90f, yaw(look), 1f);
        Assert.Equal("Death", look.animator!.CurrentStateName);

        // The throw may begin some frames after the hit, so the speed is read on the first frame
        // the body moves along X.
        Assert.True(level.stepUntil(() => ball.movement!.body!.Velocity.X > 0.1f, 60));
        Assert.True(look.isAnimating);
        Vector3 v = ball.movement!.body!.Velocity;
        Assert.Equal(10f, v.X, 1f);
        Assert.Equal(0f, v.Z, 0.1f);
        Assert.True(level.stepUntil(() => !look.isAnimating, 600));
        Assert.False(ball.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void The_sword_kills_the_lava_ball_and_grows_by_it()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(new Vector3(-27f, 0f, 2f), 270f);
        EnemyMelee ball = level.first<EnemyMelee>("LavaBallGuy");
        float size = level.sword.size;
        level.swordKill(ball);
        Assert.True(level.sword.size > size);
    }
}

using System.Numerics;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The bird over the arena's hub: it hovers a safe height over the hero, dives at it, and dies to the sword.</summary>
public sealed class BirdTests
{
    [Fact]
    public void A_bird_hovers_a_safe_height_over_the_hero_dives_down_to_it_and_the_sword_kills_it()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(new Vector3(-6f, 0f, -8f), 270f);
        EnemyBird bird = level.first<EnemyBird>("Bird");
        float safe = bird.birdStats!.safeHeight;

        Assert.True(level.stepUntil(() => bird.isAtMaxHeight && MathF.Abs(bird.transform.Position.Y - (level.hero.transform.Position.Y + safe)) < 0.05f, 300),
            $"the bird never settled at its hover height (it is at {bird.transform.Position.Y:F2})");
        float lowest = float.MaxValue;
        Assert.True(level.stepUntil(() =>
        {
            lowest = MathF.Min(lowest, bird.transform.Position.Y);
            return lowest < level.hero.transform.Position.Y + 0.3f;
        }, 900), $"the bird never dived (lowest {lowest:F2})");
        Assert.True(bird.isAttacking);

        level.swordKill(bird);
    }

    [Fact]
    public void An_attack_ordered_off_the_hover_height_is_called_off_and_a_new_bird_waits_before_its_first_attack()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(new Vector3(-6f, 0f, -8f), 270f);
        EnemyBird bird = level.first<EnemyBird>("Bird");
        bird.activate();
        Assert.Equal(EnemyBird.firstAttackDelay, bird.attackTimer);
        Assert.Equal(EnemyBird.firstHitDelay, bird.hitTimer);
        bird.attack(Vector3.UnitX);
        Assert.False(bird.isAttacking);

        level.stepUntil(() => bird.attackTimer <= 0f, 200);
        bird.transform.Position += new Vector3(0f, 1f, 0f);
        bird.movement!.body!.Position = bird.transform.Position;
        bird.attack(Vector3.UnitX);
        Assert.True(bird.isAttacking);
        bird.processAttack();

        Assert.False(bird.isAttacking);
    }

    [Fact]
    public void A_dive_that_slides_on_into_a_wall_head_on_stops_the_bird_for_a_moment()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        // The hero off to the side of the bird's line, so only the wall stands in the way.
        level.teleport(new Vector3(-20.5f, 0f, -4f), 90f);
        EnemyBird bird = level.first<EnemyBird>("Bird");
        level.stepUntil(() => bird.attackTimer <= 0f, 200);
        Vector3 hover = new(-16f, level.hero.transform.Position.Y + bird.birdStats!.safeHeight, -8f);
        bird.transform.Position = hover;
        bird.movement!.body!.Position = hover;

        bird.attack(-Vector3.UnitX);
        // The dive is started by hand, so the clip's own dive moment (0.6 s in) must not come as well: arriving
        // while the bird is already low, it would call the attack off before the wall is reached.
        bird.animator!.animator!.Enabled = false;
        bird.processAttack();
        bool stopped = false;
        Assert.True(level.stepUntil(() => { stopped |= bird.isStunned && bird.movement.body.IsKinematic; return stopped; }, 240),
            $"the bird slid into the wall without stopping (at {bird.transform.Position})");
        Assert.True(bird.transform.Position.X < -21f, "the bird stopped before it reached the wall");
        Assert.True(bird.isAttacking, "the wall ended the attack instead of only stopping the bird");
    }
}

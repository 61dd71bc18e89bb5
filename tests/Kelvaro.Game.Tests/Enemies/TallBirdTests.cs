/*
 * Drives one tall bird, or two, through a simulated level and checks its jumps, its landing stomp,
 * its answer to hits, its health display and its ways home and on patrol. Most tests start from
 * tameBird, which switches the state graph off so that the bird moves only by the test's own
 * calls; the plateau and homecoming tests leave the graph on, because its decisions are what they
 * check. A jump begins with jumpTo and lasts while isAttacking holds. Tests wait for it with
 * stepUntil, whose number caps the frames and whose result tells whether the condition came true.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Enemies;
using Kelvaro.Game.Enemies.AI;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Enemies;

/// <summary>The tall bird of the west wing: it lives on a plateau whose only way down is a jump link.</summary>
public sealed class TallBirdTests
{
    /// <summary>The low floor of the pen, east of the plateau.</summary>
    private static readonly Vector3 floor = new(-33f, 0f, 13f);

    /// <summary>The bird from the pen's spawner, its graph switched off, standing on the floor with the hero away.</summary>
    private static EnemyTall tameBird(HeroLevel level, Vector3 at)
    {
        // The hero ends up 4 units to the side of the line along negative Z that several tests
        // jump down, so it does not stand in the bird's way.
        level.teleport(floor + new Vector3(4f, 0f, -4f), 90f);
        EnemyTall bird = level.first<EnemyTall>("TallBird");
        // A jump the graph has already begun must end before the graph goes off and the bird is
        // moved, or it would run on into the test.
        level.stepUntil(() => !bird.isAttacking, 120);
        bird.stateMachine!.Enabled = false;
        level.place(bird, at);
        // Callers jump straight after this returns, so the bird has to be ready to attack again by
        // then.
        level.stepUntil(() => bird.canAttack, 200);
        return bird;
    }

    [Fact]
    public void The_bird_on_its_plateau_jumps_down_the_link_to_the_hero_stomps_it_and_dies_to_the_sword()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(floor, 90f);
        EnemyTall bird = level.first<EnemyTall>("TallBird");
        // Without a raised start the later check for a low height would pass at once and prove
        // nothing about the way down.
        Assert.True(bird.transform.Position.Y > 0.9f, "the bird did not start on its plateau");
        int health = level.hero.health;

        bool viaLink = false;
        Assert.True(level.stepUntil(() =>
        {
            // The link is part of the path only for some frames, so it is looked for on each poll
            // and remembered with the or; a look after the wait could miss it.
            viaLink |= bird.isAttacking && bird.path is { } p && Enumerable.Range(0, p.CornerCount).Any(p.IsLinkStart);
            return bird.transform.Position.Y < 0.1f && bird.transform.Position.X > -40f;
        }, 900), $"the bird never came down from its plateau (at {bird.transform.Position})");
        Assert.True(viaLink, "the bird came down without a path over the link");
        // The bird comes down on the hero; a step aside, with the blade away from it, leaves the hero inside the
        // stomp but out of the bird's way (landing on the blade would cut it and call the jump off).
        Assert.True(level.stepUntil(() => bird.processingAttack && Vector3.Distance(bird.target, level.hero.transform.Position) < 0.5f, 900),
            "the bird never jumped at the hero");
        // The step of 1.4 stays below the 1.85 at which the stomp table still expects a hit from a
        // bird that is not enraged.
        level.teleport(level.hero.transform.Position + new Vector3(1.4f, 0f, 0f), 90f);
        Assert.True(level.stepUntil(() => level.hero.health < health, 120), "the stomp did not hurt the hero");
        // The loss is exactly one jumpDamage, so a landing that hurt twice would fail here.
        Assert.Equal(health - bird.tallStats!.jumpDamage, level.hero.health);

        float size = level.sword.size;
        level.swordKill(bird);
        Assert.True(level.sword.size > size);
    }

    /// <summary>
    /// Each row gives state, health and the expected pair of stats. In Attack the change lies
    /// between 101 and 100: 101 still jumps as "attack", 100 as "enrage". MoveBack at 30 stays
    /// "attack", so low health alone does not enrage the bird.
    /// </summary>
    public static TheoryData<EnemyState, int, string> rows => new()
    {
        { EnemyState.Wander, 300, "wander" },
        { EnemyState.Flee, 300, "wander" },
        { EnemyState.Attack, 300, "attack" },
        { EnemyState.Attack, 101, "attack" },
        { EnemyState.Attack, 100, "enrage" },
        { EnemyState.Attack, 30, "enrage" },
        { EnemyState.MoveBack, 30, "attack" },
    };

    [Theory]
    [MemberData(nameof(rows))]
    public void A_jump_takes_the_distance_and_cooldown_of_its_state_and_health(EnemyState state, int health, string row)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyTall bird = tameBird(level, floor);
        TallStats s = bird.tallStats!;
        (float distance, float cooldown) = row switch
        {
            "wander" => (s.wanderJumpDistance, s.wanderJumpCooldown),
            "attack" => (s.attackJumpDistance, s.attackJumpCooldown),
            _ => (s.enrageJumpDistance, s.enrageJumpCooldown),
        };
        bird.health = health;
        bird.setState(state);
        Vector3 start = bird.transform.Position;

        // The point lies 8 units away, further than the jump goes: the target is expected to be
        // cut back to the state's distance along the same line. It is read with no step in
        // between, so jumpTo itself must set it.
        bird.jumpTo(start + new Vector3(0f, 0f, -8f));
        Assert.True(bird.isAttacking);
        Assert.Equal(distance, Vector3.Distance(start, bird.target), 0.05f);
        Assert.True(level.stepUntil(() => !bird.isAttacking, 120), "the jump never ended");

        Assert.Equal(bird.target.Z, bird.transform.Position.Z, 0.05f);
        // The timer is read on the frame the jump ends, so it should still hold nearly the full
        // cooldown; 0.05 allows for a little of it having run down.
        Assert.Equal(cooldown, bird.attackTimer, 0.05f);
    }

    [Fact]
    public void A_point_nearer_than_the_jump_is_reached_and_one_within_a_hundredth_calls_the_jump_off()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyTall bird = tameBird(level, floor);
        Vector3 start = bird.transform.Position;

        bird.jumpTo(start + new Vector3(1f, 0f, 0f));
        Assert.True(level.stepUntil(() => !bird.isAttacking, 120));
        Assert.Equal(start.X + 1f, bird.transform.Position.X, 0.05f);

        // The first jump left a cooldown behind, which has to pass before a second one can start.
        level.stepUntil(() => bird.canAttack, 200);
        Vector3 here = bird.transform.Position;
        // Half a hundredth is under the limit of 0.01. The jump may begin and be dropped a little
        // later, hence the 12 frames before the flags are checked.
        bird.jumpTo(here + new Vector3(0.005f, 0f, 0f));
        level.host.Step(12);
        Assert.False(bird.isAttacking);
        Assert.False(bird.processingAttack);
        Assert.Equal(here.X, bird.transform.Position.X, 0.01f);
    }

    /// <summary>
    /// Each row gives health, state, offset and whether it hurts. At 200 the reach is the same at
    /// 1.85 on both sides. At 100 in Attack it ends between 3.65 and 3.9 ahead but between 1.65 and
    /// 1.9 behind, so its middle lies about 1 unit forward. The Wander row misses at 3, which the
    /// enraged stomp would reach: health of 100 is not enough without Attack.
    /// </summary>
    public static TheoryData<int, EnemyState, float, bool> stomps => new()
    {
        // ahead of the bird along its jump (negative: behind it); the hero's body is 0.45 thick
        { 200, EnemyState.Attack, 1.85f, true },
        { 200, EnemyState.Attack, 2.05f, false },
        { 200, EnemyState.Attack, -1.85f, true },
        { 100, EnemyState.Attack, 3.65f, true },
        { 100, EnemyState.Attack, 3.9f, false },
        { 100, EnemyState.Attack, -1.65f, true },
        { 100, EnemyState.Attack, -1.9f, false },
        { 100, EnemyState.Wander, 3f, false },
    };

    [Theory]
    [MemberData(nameof(stomps))]
    public void The_landing_stomp_reaches_its_radius_and_the_enraged_one_is_wider_and_pushed_forward(int health, EnemyState state, float ahead, bool hurts)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyTall bird = tameBird(level, floor);
        bird.health = health;
        bird.setState(state);
        // No jump is made here, so the direction that the forward push follows has to be set by
        // hand; the hero is then placed along the same axis.
        bird.attackDirection = Vector3.UnitX;
        level.teleport(bird.transform.Position + new Vector3(ahead, 0f, 0f), 0f);
        level.host.Step(30);
        // Health is read after the 30 frames of settling, so only the stomp can account for a
        // difference.
        int before = level.hero.health;

        // The landing step is called directly and the health compared without another frame, so
        // the damage must fall within this call.
        bird.processAttack();

        Assert.Equal(hurts ? before - bird.tallStats!.jumpDamage : before, level.hero.health);
    }

    [Fact]
    public void A_hit_stops_the_jump_in_the_air_even_when_the_hit_is_refused()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyTall bird = tameBird(level, floor);
        Vector3 start = bird.transform.Position;
        bird.setState(EnemyState.Attack);
        bird.jumpTo(start + new Vector3(0f, 0f, -8f));
        // The hit has to come in mid-flight: more than 1 unit covered shows that the bird has left
        // its start and not merely prepared to jump.
        Assert.True(level.stepUntil(() => Vector3.Distance(start, bird.transform.Position) > 1f, 60));

        Assert.True(bird.takeDamage(null, null, bird.transform.Position, Vector3.UnitX, 50, DamageEffect.Sword, out int over));
        Assert.Equal(0, over);
        // Taken right after the hit, so any drift along Z in the next 20 frames would mean that
        // the jump went on.
        Vector3 stopped = bird.transform.Position;
        level.host.Step(20);
        Assert.False(bird.isAttacking);
        Assert.Equal(stopped.Z, bird.transform.Position.Z, 0.05f);

        // Inside the hit delay the next jump is refused and a hit only cancels.
        Assert.True(bird.hitTimer > 0f);
        bird.jumpTo(start);
        Assert.False(bird.isAttacking);
        int health = bird.health;
        Assert.False(bird.takeDamage(null, null, bird.transform.Position, Vector3.UnitX, 50, DamageEffect.Sword, out _));
        Assert.Equal(health, bird.health);
    }

    [Fact]
    public void A_second_bird_jumping_at_the_spot_of_one_in_the_air_lands_away_from_it()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyTall first = tameBird(level, floor);
        EnemySpawner spare = level.spawner("TallBirdSecond");
        spare.spawn();
        Assert.True(level.stepUntil(() => spare.enemy is { isAlive: true }, 300));
        var second = (EnemyTall)spare.enemy!;
        level.host.Step(40);
        second.stateMachine!.Enabled = false;
        // The birds start 3 units apart, so the second really has to jump towards the first one's
        // landing spot.
        level.place(second, floor + new Vector3(3f, 0f, 0f));
        level.stepUntil(() => second.canAttack && !second.isAttacking, 200);

        Vector3 spot = floor + new Vector3(0f, 0f, -3f);
        first.jumpTo(spot);
        // The first bird must be in its attack step, with its target settled, before the second
        // asks for that very point.
        Assert.True(level.stepUntil(() => first.processingAttack, 30));
        second.jumpTo(first.target);
        // The wait also ends when the second bird gives up, so that case fails on the next assert
        // with its own message and not by running out of frames.
        Assert.True(level.stepUntil(() => second.processingAttack || !second.isAttacking, 30));

        Assert.True(second.processingAttack, "the second bird gave up a jump it had room for");
        Assert.True(Vector3.Distance(second.target, first.target) >= EnemyTall.minDistance);
    }

    /// <summary>
    /// The number shown is the health divided by 100 and rounded up: 201 gives 3, 200 gives 2, and
    /// 1 still gives 1, so a living bird does not show nought.
    /// </summary>
    [Theory]
    [InlineData(300, 3)]
    [InlineData(201, 3)]
    [InlineData(200, 2)]
    [InlineData(101, 2)]
    [InlineData(100, 1)]
    [InlineData(1, 1)]
    public void The_look_shows_the_health_as_hundreds(int health, int shown)
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyTall bird = tameBird(level, floor);
        var look = (EnemyTallAnimator)bird.animator!;
        Assert.Equal(3, look.animator!.GetInt("health"));

        bird.health = health;
        // The look takes over the health during a frame, so one step is needed between the change
        // and the check.
        level.host.Step(1);

        Assert.Equal(shown, look.health);
        Assert.Equal(shown, look.animator.GetInt("health"));
    }

    [Fact]
    public void Sent_home_the_bird_jumps_back_and_arrives_within_four_tenths()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        level.teleport(floor + new Vector3(4f, 0f, -4f), 90f);
        EnemyTall bird = level.first<EnemyTall>("TallBird");
        // Home is read before the bird is placed on the floor, so the distance at the end is
        // measured from where it began.
        Vector3 home = bird.startPosition;
        level.stepUntil(() => !bird.isAttacking, 120);
        level.place(bird, floor);
        level.stepUntil(() => !bird.isAttacking, 120);

        bird.moveBack();
        // Entering "Return" is awaited first, because the next wait is for leaving it and would be
        // true at once if the state had not begun.
        Assert.True(level.stepUntil(() => bird.stateMachine!.CurrentStateName == "Return", 10));
        Assert.True(level.stepUntil(() => bird.stateMachine!.CurrentStateName != "Return", 900), $"the bird never got home (at {bird.transform.Position}, home {home})");
        Assert.True(Vector3.Distance(bird.transform.Position, home) < 0.4f);
    }

    [Fact]
    public void On_a_patrol_the_bird_jumps_from_point_to_point_and_round_again()
    {
        using var level = new HeroLevel(EnemyArena.scene);
        EnemyTall bird = tameBird(level, floor);
        // Two points of the pen's floor, 4 apart: a jump and a bit from one to the other.
        SceneObject a = level.world.CreateObject("Patrol A", null, bird.SceneObject.Scene);
        SceneObject b = level.world.CreateObject("Patrol B", null, bird.SceneObject.Scene);
        a.Transform.Position = floor + new Vector3(0f, 0f, -2f);
        b.Transform.Position = floor + new Vector3(0f, 0f, 2f);
        bird.patrolPath = [a.Transform, b.Transform];
        // With the graph off nothing calls the behaviour, so the test plays the graph's part: one
        // enter, then one update before each frame.
        var patrol = new JumpPatrolBehavior { parent = bird };
        Animator graph = bird.stateMachine!;

        patrol.OnStateEnter(graph, default, 0);
        Assert.Equal(EnemyState.Wander, bird.state);
        var visited = new List<int>();
        for (int frame = 0; frame < 1500 && visited.Count < 3; frame++)
        {
            // A change of index means that the point aimed at was reached, so the old index is
            // noted. Going 0 to 1, 1 to 0 and 0 to 1 gives 0, 1, 0, which shows the wrap past the
            // last point.
            int before = patrol.index;
            patrol.OnStateUpdate(graph, default, 0);
            if (patrol.index != before)
            {
                visited.Add(before);
            }
            level.host.Step(1);
        }

        Assert.Equal([0, 1, 0], visited);
    }
}

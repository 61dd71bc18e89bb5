/*
 * Runs whole scenes through the physics world and checks which trigger and collision events each
 * side of a pair is sent, in what order and how often. A test builds its objects with a fresh
 * PhysicsFixture, hangs EventLog components on those it listens to, runs frames, then compares the
 * logged strings, such as "triggerEnter:Ball", or asks the physics world directly whether two
 * colliders overlap. Count matches the start of an entry, so "triggerEnter" counts enters from
 * anyone and "triggerEnter:Ball" only Ball's. A log records only from the moment it is added, so
 * most tests add it before the first frame.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class TriggerTests
{
    /// <summary>
    /// The zone fills y 4 to 6, so a ball of radius 0.5 dropped from y 8 enters near centre height
    /// 6.5 and leaves near 3.5. Both sides must log the same story, each naming the other.
    /// </summary>
    [Fact]
    public void A_ball_falling_through_a_static_trigger_gets_enter_stays_and_exit_and_no_contact()
    {
        var f = new PhysicsFixture();
        SceneObject zone = f.Box("Zone", new Vector3(0, 5, 0), new Vector3(4, 2, 4), trigger: true);
        EventLog zoneLog = zone.AddComponent<EventLog>();
        SceneObject ball = f.Ball("Ball", new Vector3(0, 8, 0));
        EventLog ballLog = ball.AddComponent<EventLog>();

        f.World.RunFrames(150);

        // The ball passed right through: nothing stopped it.
        Assert.True(ball.Transform.Position.Y < 0f);
        foreach (EventLog log in new[] { zoneLog, ballLog })
        {
            // Each log names the opposite object, so the expected name flips with the log being
            // checked.
            string other = log == zoneLog ? "Ball" : "Zone";
            Assert.Equal(1, log.Count("triggerEnter"));
            Assert.Equal(1, log.Count("triggerExit"));
            Assert.True(log.Count("triggerStay") >= 3);
            Assert.Equal(0, log.Count("collision"));
            Assert.Equal("triggerEnter:" + other, log.Events[0]);
            Assert.Equal("triggerExit:" + other, log.Events[^1]);
            // With the first entry fixed as the enter and the last as the exit, everything between
            // must be a stay. This catches an event that has the right count but the wrong place.
            Assert.All(log.Events.Skip(1).SkipLast(1), e => Assert.Equal("triggerStay:" + other, e));
        }
    }

    /// <summary>
    /// The mover goes from x -5 to 5 in 51 frames of 0.2 each. By the sum in the loop below it is
    /// inside from frame 18 (x = -1.4) to frame 32 (x = 1.4).
    /// </summary>
    [Fact]
    public void A_kinematic_body_moved_by_position_enters_and_leaves_a_static_trigger()
    {
        var f = new PhysicsFixture();
        SceneObject zone = f.Box("Zone", new Vector3(0, 0, 0), new Vector3(2, 2, 2), trigger: true);
        EventLog zoneLog = zone.AddComponent<EventLog>();
        SceneObject mover = f.Ball("Mover", new Vector3(-5, 0, 0), kinematic: true);
        Rigidbody rb = mover.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;

        var seenInside = new List<bool>();
        for (int i = 0; i <= 50; i++)
        {
            // The target is set before the frame and the overlap read after it, so seenInside[i]
            // belongs to the position of step i. Reading before the frame would shift the list by
            // one.
            rb.MovePosition(new Vector3(-5f + (i * 0.2f), 0, 0));
            f.World.RunFrame();
            seenInside.Add(f.Physics.AreOverlapping(zone.GetComponent<Collider>()!, mover.GetComponent<Collider>()!));
        }

        Assert.Equal(new Vector3(5, 0, 0), mover.Transform.Position);
        Assert.Equal(1, zoneLog.Count("triggerEnter:Mover"));
        Assert.Equal(1, zoneLog.Count("triggerExit:Mover"));
        // Inside exactly while the sphere (radius 0.5) overlaps the box (half size 1): |x| < 1.5.
        for (int i = 0; i <= 50; i++)
        {
            float x = -5f + (i * 0.2f);
            // Leaves out positions within 0.05 of the edge, where rounding could decide either
            // way. The nearest ones here are 1.4 and 1.6, both 0.1 away, so with this start and
            // step no frame is skipped; other numbers may land on the edge.
            if (MathF.Abs(MathF.Abs(x) - 1.5f) > 0.05f)
            {
                Assert.True(seenInside[i] == MathF.Abs(x) < 1.5f, $"x = {x}");
            }
        }
    }

    /// <summary>
    /// The probe jumps by writing its transform instead of calling MovePosition. It stands clear of
    /// the wall at x -4, inside it at 0 and clear again at 4, with one frame at each place.
    /// </summary>
    [Fact]
    public void A_kinematic_trigger_moved_by_its_transform_finds_a_static_collider()
    {
        var f = new PhysicsFixture();
        SceneObject wall = f.Box("Wall", new Vector3(0, 0, 0), new Vector3(1, 4, 4));
        EventLog wallLog = wall.AddComponent<EventLog>();
        SceneObject probe = f.Ball("Probe", new Vector3(-4, 0, 0), kinematic: true);
        probe.GetComponent<Collider>()!.IsTrigger = true;

        f.World.RunFrame();
        probe.Transform.Position = Vector3.Zero;
        f.World.RunFrame();
        probe.Transform.Position = new Vector3(4, 0, 0);
        f.World.RunFrame();

        // The whole list is compared: one frame inside gives an enter with no stay, the next gives
        // the exit, and the solid wall logs no collision with a trigger.
        Assert.Equal(["triggerEnter:Probe", "triggerExit:Probe"], wallLog.Events);
    }

    /// <summary>
    /// Sleep must not be taken for leaving: a pair whose body no longer moves stays in place and
    /// goes on sending stays.
    /// </summary>
    [Fact]
    public void A_body_that_falls_asleep_inside_a_trigger_stays_inside()
    {
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        EventLog zoneLog = zone.AddComponent<EventLog>();
        SceneObject box = f.World.CreateObject("Crate");
        box.Transform.Position = new Vector3(0, 0.5f, 0);
        box.AddComponent<BoxCollider>();
        Rigidbody rb = box.AddComponent<Rigidbody>();

        Assert.True(f.World.RunUntil(() => rb.IsSleeping, 1000), "the crate never fell asleep");
        // Counted only once the crate sleeps, so the stays added after this come from a body at
        // rest.
        int staysBefore = zoneLog.Count("triggerStay");
        f.World.RunFrames(100);

        Assert.True(rb.IsSleeping);
        Assert.Equal(1, zoneLog.Count("triggerEnter"));
        Assert.Equal(0, zoneLog.Count("triggerExit"));
        // One stay a frame, exactly: 100 frames add 100 stays. This also shows that each of these
        // frames runs one physics step.
        Assert.Equal(staysBefore + 100, zoneLog.Count("triggerStay"));
    }

    /// <summary>
    /// The strings pick the branch in the test's switch. The last one, "destroy collider", has no
    /// case of its own and falls to the default branch, as would a new entry added here without a
    /// case.
    /// </summary>
    public static TheoryData<string> WaysToTakeAColliderAway => ["disable collider", "deactivate object", "destroy object", "destroy collider"];

    /// <summary>
    /// Four ways of losing a collider must end its pair alike. The zone's side is the harder one,
    /// since its own object may be inactive or destroyed when the exit is due; the test keeps its
    /// reference to the log and can read it afterwards.
    /// </summary>
    [Theory]
    [MemberData(nameof(WaysToTakeAColliderAway))]
    public void Taking_a_trigger_away_with_a_body_inside_sends_both_sides_the_exit(string how)
    {
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject zone = f.Box("Zone", new Vector3(0, 1, 0), new Vector3(4, 2, 4), trigger: true);
        EventLog zoneLog = zone.AddComponent<EventLog>();
        SceneObject ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        EventLog ballLog = ball.AddComponent<EventLog>();
        f.World.RunFrames(5);
        // The pair must exist before the trigger is taken away, otherwise the exits checked below
        // would prove nothing.
        Assert.Equal(1, ballLog.Count("triggerEnter:Zone"));

        Collider trigger = zone.GetComponent<Collider>()!;
        switch (how)
        {
            case "disable collider":
                trigger.Enabled = false;
                break;
            case "deactivate object":
                zone.SetActive(false);
                break;
            case "destroy object":
                f.World.Destroy(zone);
                break;
            // Destroys the collider component alone; the zone object and its log live on.
            default:
                f.World.Destroy(trigger);
                break;
        }
        f.World.RunFrames(5);

        Assert.Equal(1, ballLog.Count("triggerExit:Zone"));
        Assert.Equal(1, zoneLog.Count("triggerExit:Ball"));
        // The ball lies on the ground and logs collisions with it all the while, so those are
        // filtered out before looking for the last trigger event. A stay after the exit would show
        // up here.
        Assert.Equal("triggerExit:Zone", ballLog.Events.Last(e => !e.StartsWith("collision", StringComparison.Ordinal)));
        // The pair must also be gone from the physics world's own count, not just have been
        // reported as ended.
        Assert.Equal(0, f.Physics.OverlappingPairCount);
    }

    /// <summary>
    /// The ball starts 0.1 above its resting height and has 20 frames to land. Switching it off
    /// must then end the contact for the ground, which itself did not change.
    /// </summary>
    [Fact]
    public void Disabling_a_body_resting_on_the_ground_sends_both_sides_the_collision_exit()
    {
        var f = new PhysicsFixture();
        SceneObject ground = f.Ground();
        EventLog groundLog = ground.AddComponent<EventLog>();
        SceneObject ball = f.Ball("Ball", new Vector3(0, 0.6f, 0));
        f.World.RunFrames(20);
        Assert.Equal(1, groundLog.Count("collisionEnter:Ball"));

        ball.SetActive(false);

        // Checked before another frame runs: the exit is sent from within SetActive and does not
        // wait for the next step.
        Assert.Equal(1, groundLog.Count("collisionExit:Ball"));
        Assert.Equal(0, f.Physics.TouchingPairCount);
        f.World.RunFrames(3);
        // Later steps must not report the same exit a second time.
        Assert.Equal(1, groundLog.Count("collisionExit:Ball"));
    }

    /// <summary>
    /// Implements only the enter. The other callbacks fall back to the interface's default bodies,
    /// which makes this a listener that has no use for stays or exits.
    /// </summary>
    private sealed class EnterOnly : Behaviour, ITriggerListener
    {
        public int Enters;

        public void OnTriggerEnter(Collider other) => Enters++;
    }

    [Fact]
    public void Listeners_added_while_a_pair_is_under_way_get_its_stays_and_exit()
    {
        // The step skips sides whose components write none of a callback; what it knows of a side must follow
        // components added later, on the collider's own object and on the body it rides on.
        var f = new PhysicsFixture();
        // The zone spans y 3 to 7. The ball comes down from y 8 at a steady 4 a second without
        // gravity and leaves through the bottom.
        SceneObject zone = f.Box("Zone", new Vector3(0, 5, 0), new Vector3(4, 4, 4), trigger: true);
        EnterOnly zoneEnter = zone.AddComponent<EnterOnly>();
        SceneObject ball = f.Ball("Ball", new Vector3(0, 8, 0));
        ball.GetComponent<Rigidbody>()!.UseGravity = false;
        ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0, -4f, 0);
        // The sensor has a collider but no Rigidbody, so it rides on the ball's body at the ball's
        // own place. The zone therefore has two pairs, Ball and Sensor, and the ball's components
        // hear of both.
        SceneObject sensor = f.World.CreateObject("Sensor");
        sensor.Transform.SetParent(ball.Transform, worldPositionStays: false);
        sensor.AddComponent<SphereCollider>().IsTrigger = true;

        f.World.RunUntil(() => zoneEnter.Enters > 0, 120);
        // Until now the zone had only EnterOnly and the ball no listener at all. Both logs join
        // after the enter, so their stay counts begin with the next step.
        EventLog zoneLog = zone.AddComponent<EventLog>();
        EventLog bodyLog = ball.AddComponent<EventLog>();
        f.World.RunFrames(3);

        Assert.Equal(3, zoneLog.Count("triggerStay:Ball"));
        Assert.Equal(3, zoneLog.Count("triggerStay:Sensor"));
        // Three frames times two colliders on the body make six stays, against three for each name
        // in the zone's log.
        Assert.Equal(6, bodyLog.Count("triggerStay:Zone"));

        f.World.RunFrames(150);
        Assert.Equal(1, zoneLog.Count("triggerExit:Ball"));
        Assert.Equal(2, bodyLog.Count("triggerExit:Zone"));
        // One enter for the ball and one for the sensor. A third would mean that adding the logs
        // had started a pair afresh.
        Assert.Equal(2, zoneEnter.Enters);
    }

    /// <summary>
    /// The post's near face is at x 1.6. A centred box of size 1 reaches only x 0.5 and misses it;
    /// one of size 4 reaches x 2 and overlaps it.
    /// </summary>
    [Theory]
    [InlineData(1f, 0)]
    [InlineData(4f, 1)]
    public void An_area_switched_off_resized_and_on_again_overlaps_at_its_new_size(float size, int enters)
    {
        // A swing's attack area is switched on for each swing and keeps its shapes in between: whatever was
        // changed while it was off must hold when it comes back.
        var f = new PhysicsFixture();
        SceneObject post = f.Box("Post", new Vector3(1.8f, 1f, 0f), new Vector3(0.4f, 2f, 0.4f));
        EventLog postLog = post.AddComponent<EventLog>();
        SceneObject fighter = f.Ball("Fighter", new Vector3(0f, 1f, 0f), kinematic: true);
        SceneObject area = f.World.CreateObject("Area");
        // The area has no body of its own and rides on the fighter's kinematic one. Without a body
        // on either side the pair with the static post would never be judged.
        area.Transform.SetParent(fighter.Transform, worldPositionStays: false);
        BoxCollider box = area.AddComponent<BoxCollider>();
        box.IsTrigger = true;
        box.Size = Vector3.One;
        f.World.RunFrames(3);

        area.SetActive(false);
        f.World.RunFrames(2);
        // Resized while the object is inactive, so no step sees the change happen. The new size
        // has to be picked up when the area is switched on again.
        box.Size = new Vector3(size);
        area.SetActive(true);
        f.World.RunFrames(3);

        Assert.Equal(enters, postLog.Count("triggerEnter:Area"));
    }

    /// <summary>
    /// Switches the other collider off from inside the enter callback, which ends the pair while
    /// its events are still being sent.
    /// </summary>
    private sealed class Swallow : Behaviour, ITriggerListener
    {
        public void OnTriggerEnter(Collider other) => other.Enabled = false;
    }

    [Fact]
    public void A_trigger_that_switches_off_what_enters_it_ends_the_pair_at_once_and_sends_nothing_after()
    {
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject pit = f.Box("Pit", new Vector3(0, 1, 0), new Vector3(6, 2, 6), trigger: true);
        pit.AddComponent<Swallow>();
        EventLog pitLog = pit.AddComponent<EventLog>();
        var logs = new List<EventLog>();
        for (int i = 0; i < 3; i++)
        {
            // Balls at x -1.5, 0 and 1.5 are further apart than their diameter of 1, so they never
            // touch each other. They start above the pit's top at y 2, the lowest with its
            // underside at 2.5, and each starts higher than the last, so they arrive one after
            // another.
            logs.Add(f.Ball("Ball" + i, new Vector3((i * 1.5f) - 1.5f, 3f + i, 0)).AddComponent<EventLog>());
        }

        f.World.RunFrames(120);

        // The pit came first (registered first), so its enter switched each ball off before the ball heard of it:
        // the pit gets enter and exit, the balls nothing, and no side ever sees an exit before its enter.
        Assert.All(logs, log => Assert.Empty(log.Events));
        // The pit's log must read enter before exit even though the exit is caused during the
        // enter, by a component added ahead of the log.
        Assert.Equal(["triggerEnter:Ball0", "triggerExit:Ball0"], pitLog.Events.Where(e => e.EndsWith("Ball0", StringComparison.Ordinal)));
        Assert.Equal(3, pitLog.Count("triggerEnter"));
        Assert.Equal(3, pitLog.Count("triggerExit"));
        Assert.Equal(0, pitLog.Count("triggerStay"));
        Assert.Equal(0, f.Physics.OverlappingPairCount);

        // Put back inside the pit and switched on, a ball is seen entering again (and swallowed again).
        Rigidbody rb = logs[0].GetComponent<Rigidbody>()!;
        // With its collider off, nothing held the ball up at the ground. It is put back in the
        // middle of the pit and its speed cleared, so that it is still inside when the next step
        // looks.
        rb.Position = new Vector3(0, 1, 0);
        rb.Velocity = Vector3.Zero;
        logs[0].GetComponent<Collider>()!.Enabled = true;
        f.World.RunFrames(2);
        Assert.Equal(2, pitLog.Count("triggerEnter:Ball0"));
        Assert.Equal(2, pitLog.Count("triggerExit:Ball0"));
        // Off again: the second enter ran Swallow just as the first did.
        Assert.False(logs[0].GetComponent<Collider>()!.Enabled);
    }

    /// <summary>
    /// Both boxes sit on the origin and overlap fully, yet neither has a Rigidbody. A pair needs a
    /// body on at least one side to send anything.
    /// </summary>
    [Fact]
    public void Two_static_colliders_without_bodies_never_trigger()
    {
        var f = new PhysicsFixture();
        SceneObject zone = f.Box("Zone", Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        EventLog log = zone.AddComponent<EventLog>();
        f.Box("Rock", Vector3.Zero, Vector3.One);

        f.World.RunFrames(5);

        Assert.Empty(log.Events);
    }

    /// <summary>Changes that reach a pair while its only body sleeps: none of them moves the body.</summary>
    public static TheoryData<string, bool, string> ChangesAroundASleepingBody => new()
    {
        // change, zone overlaps the crate before it, the event the zone then gets
        { "zone moved onto the crate", false, "triggerEnter:Crate" },
        { "zone moved off the crate", true, "triggerExit:Crate" },
        { "zone's parent moved away", true, "triggerExit:Crate" },
        { "zone grown over the crate", false, "triggerEnter:Crate" },
        { "zone no longer a trigger", true, "triggerExit:Crate" },
        { "crate moved to a layer the zone ignores", true, "triggerExit:Crate" },
        { "collision matrix: the layers stop colliding", true, "triggerExit:Crate" },
        { "zone switched on over the crate", false, "triggerEnter:Crate" },
    };

    /// <summary>
    /// The crate sleeps before each change, so its own movement cannot bring the pair up for
    /// judging again; the change on the zone, its parent, the layers or the matrix has to do that.
    /// Each row expects exactly one enter or exit.
    /// </summary>
    [Theory]
    [MemberData(nameof(ChangesAroundASleepingBody))]
    public void A_change_on_the_static_side_of_a_pair_is_seen_while_the_body_sleeps(string change, bool insideBefore, string expected)
    {
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject holder = f.World.CreateObject("Holder");
        // At x 10 the zone spans 9 to 11, well clear of the crate at -0.5 to 0.5. It is on layer 3
        // and the crate on layer 4, so the matrix can part these two by their layers.
        SceneObject zone = f.Box("Zone", insideBefore ? new Vector3(0, 1, 0) : new Vector3(10, 1, 0), new Vector3(2, 2, 2), trigger: true, layer: 3);
        zone.Transform.SetParent(holder.Transform, worldPositionStays: true);
        EventLog log = zone.AddComponent<EventLog>();
        BoxCollider zoneBox = zone.GetComponent<BoxCollider>()!;
        // This row needs the zone in place but off before the crate exists. It was created at x
        // 10, since insideBefore is false, so it is moved over and disabled before any frame can
        // report an enter.
        if (change == "zone switched on over the crate")
        {
            zone.Transform.Position = new Vector3(0, 1, 0);
            zoneBox.Enabled = false;
        }
        SceneObject crate = f.World.CreateObject("Crate");
        crate.Layer = 4;
        crate.Transform.Position = new Vector3(0, 0.5f, 0);
        crate.AddComponent<BoxCollider>();
        Rigidbody rb = crate.AddComponent<Rigidbody>();
        Assert.True(f.World.RunUntil(() => rb.IsSleeping, 1000), "the crate never fell asleep");
        // Confirms the starting state the row claims. The log is then cleared so that only events
        // caused by the change remain.
        Assert.Equal(insideBefore ? 1 : 0, log.Count("triggerEnter"));
        log.Events.Clear();

        switch (change)
        {
            case "zone moved onto the crate":
                zone.Transform.Position = new Vector3(0, 1, 0);
                break;
            case "zone moved off the crate":
                zone.Transform.Position = new Vector3(10, 1, 0);
                break;
            case "zone's parent moved away":
                // The zone is a child of the holder, so it goes to z 10 without its own transform
                // being written.
                holder.Transform.Position = new Vector3(0, 0, 10);
                break;
            case "zone grown over the crate":
                // The zone stays centred on x 10 and grows to span -2 to 22, which takes in the
                // crate.
                zoneBox.Size = new Vector3(24, 2, 2);
                break;
            case "zone no longer a trigger":
                zoneBox.IsTrigger = false;
                break;
            case "crate moved to a layer the zone ignores":
                // Layers 3 and 5 are parted while the crate is still on 4, and three frames run to
                // let that settle. What ends the pair is then the crate's own change of layer, not
                // the matrix.
                f.Physics.Layers.SetCollides(3, 5, false);
                f.World.RunFrames(3);
                crate.Layer = 5;
                break;
            case "collision matrix: the layers stop colliding":
                f.Physics.Layers.SetCollides(3, 4, false);
                break;
            case "zone switched on over the crate":
                zoneBox.Enabled = true;
                break;
        }
        f.World.RunFrames(3);

        // A body's own new layer wakes it (its contacts are judged afresh); every other change leaves it asleep.
        Assert.True(rb.IsSleeping || change.StartsWith("crate moved", StringComparison.Ordinal), "the change woke the crate");
        Assert.Equal(expected, log.Events.First(e => !e.StartsWith("triggerStay", StringComparison.Ordinal)));
        // Stays are ignored because a pair that begins or ends may have some around it. Anything
        // else counts, collisions included, so a zone that turns solid over the sleeping crate may
        // log only its trigger exit here.
        Assert.Equal(1, log.Events.Count(e => !e.StartsWith("triggerStay", StringComparison.Ordinal)));
    }

    // The moving trigger's shape: a ball of radius 0.5; a standing capsule (radius 0.3, height 2: its segment runs
    // from y -0.7 to 0.7); the same capsule lying along x and raised by its centre to y 0.5; the standing capsule on
    // an object turned a quarter about z (so it lies along x); a ball on an object scaled twice (radius 1); a box of
    // 1 m (the ball overlaps it near a corner, and misses it beside a corner inside the sphere round the box).
    public static TheoryData<string, Vector3, bool> RoundPairs => new()
    {
        { "ball", new Vector3(0.98f, 0, 0), true },
        { "ball", new Vector3(1.02f, 0, 0), false },
        { "standing", new Vector3(0, 1.45f, 0), true },
        { "standing", new Vector3(0, 1.55f, 0), false },
        { "standing", new Vector3(0.78f, 0.5f, 0), true },
        { "standing", new Vector3(0.82f, 0.5f, 0), false },
        { "lying", new Vector3(1.45f, 0.5f, 0), true },
        { "lying", new Vector3(1.55f, 0.5f, 0), false },
        { "lying", new Vector3(0.3f, 1.28f, 0), true },
        { "lying", new Vector3(0.3f, 1.32f, 0), false },
        { "turned", new Vector3(1.45f, 0, 0), true },
        { "turned", new Vector3(0, 0.78f, 0), true },
        { "turned", new Vector3(0, 0.85f, 0), false },
        { "scaled", new Vector3(1.48f, 0, 0), true },
        { "scaled", new Vector3(1.52f, 0, 0), false },
        { "box", new Vector3(0.95f, 0, 0), true },
        { "box", new Vector3(1.02f, 0, 0), false },
        { "box", new Vector3(0.75f, 0.75f, 0), true },
        { "box", new Vector3(0.9f, 0.9f, 0), false },
        { "box", new Vector3(1.5f, 1.5f, 0), false },
    };

    /// <summary>
    /// Each row lies just inside or outside the limit. For the standing capsule the ball at y 1.45
    /// is 0.75 from the segment's end at 0.7, under the radius sum of 0.8; at 1.55 it is 0.85, over
    /// it. For the box, a ball at (0.9, 0.9) is 0.57 from the corner at (0.5, 0.5), more than its
    /// radius, although the sphere round the box (radius 0.87) would still touch it.
    /// </summary>
    [Theory]
    [MemberData(nameof(RoundPairs))]
    public void Moving_triggers_overlap_a_ball_exactly_when_their_shapes_meet(string mover, Vector3 ballAt, bool overlapping)
    {
        var f = new PhysicsFixture();
        SceneObject ball = f.Ball("Ball", ballAt);
        // Kinematic, so the ball stays exactly where the row puts it.
        ball.GetComponent<Rigidbody>()!.IsKinematic = true;
        SceneObject area = f.World.CreateObject("Area");
        // Far enough left that no shape touches its ball at the start; even the longest reaches
        // only x -2.
        area.Transform.Position = new Vector3(-3, 0, 0);
        Collider shape;
        switch (mover)
        {
            case "ball" or "scaled":
                shape = area.AddComponent<SphereCollider>();
                area.Transform.LocalScale = mover == "scaled" ? new Vector3(2) : Vector3.One;
                break;
            case "box":
                shape = area.AddComponent<BoxCollider>();
                break;
            default:
                CapsuleCollider capsule = area.AddComponent<CapsuleCollider>();
                capsule.Radius = 0.3f;
                capsule.Height = 2f;
                if (mover == "lying")
                {
                    capsule.Direction = 0;
                    capsule.Center = new Vector3(0, 0.5f, 0);
                }
                if (mover == "turned")
                {
                    // The quarter turn carries the capsule's upright axis onto x, so it covers the
                    // same space as one laid along x with no offset, but by way of the object's
                    // rotation.
                    area.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
                }
                shape = capsule;
                break;
        }
        shape.IsTrigger = true;
        Rigidbody body = area.AddComponent<Rigidbody>();
        body.IsKinematic = true;
        body.UseGravity = false;
        f.World.RunFrame();

        // It moves into place, so the pair is judged from the moving side.
        body.MovePosition(Vector3.Zero);
        f.World.RunFrames(2);

        // The area must have arrived exactly, as the rows are worked out for a shape at the
        // origin.
        Assert.Equal(Vector3.Zero, area.Transform.Position);
        Assert.Equal(overlapping, f.Physics.AreOverlapping(shape, ball.GetComponent<Collider>()!));
    }

    /// <summary>
    /// Four fallers and the two triggers make six moving bodies against two triggers. The fallers
    /// drop at x 8 and beyond, out of the triggers' way, and serve only to tip that balance.
    /// </summary>
    [Fact]
    public void Two_moving_triggers_meet_and_part_once_while_more_bodies_move_than_there_are_triggers()
    {
        // With more movers than triggers every trigger looks around, and a pair of two triggers is judged by one.
        var f = new PhysicsFixture();
        f.Ground();
        for (int i = 0; i < 4; i++)
        {
            f.Ball("Faller" + i, new Vector3(8 + (i * 2), 20, 0));
        }
        SceneObject left = f.Ball("Left", new Vector3(-3, 1, 0), kinematic: true);
        SceneObject right = f.Ball("Right", new Vector3(3, 1, 0), kinematic: true);
        Rigidbody lb = left.GetComponent<Rigidbody>()!;
        Rigidbody rb = right.GetComponent<Rigidbody>()!;
        left.GetComponent<Collider>()!.IsTrigger = true;
        right.GetComponent<Collider>()!.IsTrigger = true;
        EventLog leftLog = left.AddComponent<EventLog>();
        EventLog rightLog = right.AddComponent<EventLog>();

        var overlapping = new List<bool>();
        for (int i = 0; i <= 60; i++)
        {
            // Each moves 0.1 a frame towards and past the other: their centres pass at frame 30.
            lb.MovePosition(new Vector3(-3f + (i * 0.1f), 1, 0));
            rb.MovePosition(new Vector3(3f - (i * 0.1f), 1, 0));
            f.World.RunFrame();
            overlapping.Add(f.Physics.AreOverlapping(left.GetComponent<Collider>()!, right.GetComponent<Collider>()!));
        }

        foreach (EventLog log in new[] { leftLog, rightLog })
        {
            // One enter on each side: a pair of two triggers that was judged from both ends would
            // be reported twice.
            Assert.Equal(1, log.Count("triggerEnter"));
            Assert.Equal(1, log.Count("triggerExit"));
        }
        // Radii 0.5: they overlap while their centres are nearer than 1, that is 6 - 0.2 i < 1 and 0.2 i - 6 < 1.
        for (int i = 0; i <= 60; i++)
        {
            float gap = MathF.Abs(6f - (0.2f * i));
            // Frames 25 and 35 have a gap of exactly 1 and are skipped, as rounding could settle
            // them either way. Frames 26 to 34 must overlap, and the rest must not.
            if (MathF.Abs(gap - 1f) > 0.05f)
            {
                Assert.True(overlapping[i] == gap < 1f, $"frame {i}: gap {gap}, overlapping {overlapping[i]}");
            }
        }
    }

    /// <summary>Logs every callback with the step it came in and the two colliders' creation numbers.</summary>
    private sealed class OrderLog : Behaviour, ITriggerListener, ICollisionListener
    {
        /// <summary>
        /// Shared by the loggers of a scene, so that it holds one sequence across objects. It has
        /// to be set before the first callback, because Add uses it without a check.
        /// </summary>
        public List<(int Step, int Kind, int Lo, int Hi, int Self)>? Log;
        public int Number;

        public void OnTriggerEnter(Collider other) => Add(1, other);

        public void OnTriggerStay(Collider other) => Add(1, other);

        public void OnTriggerExit(Collider other) => Add(1, other);

        public void OnCollisionEnter(Collision collision) => Add(0, collision.Collider);

        public void OnCollisionStay(Collision collision) => Add(0, collision.Collider);

        public void OnCollisionExit(Collision collision) => Add(0, collision.Collider);

        /// <summary>
        /// Kind is 0 for collisions and 1 for triggers, so sorting by it puts collisions first;
        /// enter, stay and exit share a kind because they share one order. Lo and Hi name the pair
        /// the same way from both sides, and Self tells which side was called. The other collider's
        /// object must carry an OrderLog too, or the lookup fails.
        /// </summary>
        private void Add(int kind, Collider other)
        {
            int them = other.GetComponent<OrderLog>()!.Number;
            Log!.Add((World.Module<PhysicsWorld>().StepCount, kind, Math.Min(Number, them), Math.Max(Number, them), Number));
        }
    }

    [Fact]
    public void Callbacks_go_out_in_the_colliders_order_every_step_while_many_pairs_come_and_go()
    {
        var f = new PhysicsFixture();
        var log = new List<(int Step, int Kind, int Lo, int Hi, int Self)>();
        int made = 0;
        // Called right after each object is made, so Number follows the order in which the
        // colliders were created. Listening in another order would break the comparison at the
        // end.
        void Listen(SceneObject o)
        {
            OrderLog l = o.AddComponent<OrderLog>();
            l.Log = log;
            l.Number = made++;
        }

        Listen(f.Ground());
        for (int i = 0; i < 6; i++)
        {
            Listen(f.Box("Zone " + i, new Vector3((i * 3f) - 8f, 1f, 0f), new Vector3(1.5f, 2f, 6f), trigger: true));
        }
        for (int i = 0; i < 12; i++)
        {
            // Balls rolling at different speeds through the row of zones, some into each other.
            SceneObject ball = f.Ball("Ball " + i, new Vector3(-10f + (i % 3), 0.4f, (i / 3) - 1.5f), radius: 0.4f);
            // Speeds run from 2 to 9.7 along x, so fast balls catch up with slow ones. The
            // sideways drift alternates in sign and makes the lanes cross.
            ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(2f + (i * 0.7f), 0f, i % 2 == 0 ? 0.5f : -0.5f);
            Listen(ball);
        }
        f.World.RunFrames(150);
        // Guards the test itself: with few pairs the order could come out right by chance.
        Assert.True(log.Select(e => (e.Lo, e.Hi)).Distinct().Count() > 40, "pairs met: " + log.Select(e => (e.Lo, e.Hi)).Distinct().Count());
        // Within a step: collisions before triggers, each by the pair's two colliders in the order they came, the
        // earlier collider's side first.
        var sorted = log.OrderBy(e => e.Step).ThenBy(e => e.Kind).ThenBy(e => e.Lo).ThenBy(e => e.Hi).ThenBy(e => e.Self != e.Lo).ToList();
        Assert.Equal(sorted, log);
    }
}

/*
 * Drives the physics world through small scenes and checks what bodies do: landing, resting, layer
 * filtering, forces, position moves, interpolation and frozen rotation. Each test builds its own
 * fixture or world, so no state passes between tests. Objects and listeners are set up first, then
 * frames are run, and the callbacks raised during those frames fill the probes and logs that the
 * assertions read afterwards. A listener has to be in place before the frames it should hear,
 * except where adding it late is the point of the test. Tolerances cover the solver's small
 * errors, while event counts are exact wherever a contact must not break or be reported twice.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Tests.Physics;

public sealed class ContactTests
{
    /// <summary>
    /// Each enter overwrites the stored normal and point, so they belong to the first contact only
    /// while Enters is 1. The test checks that count on both sides before it reads them.
    /// </summary>
    private sealed class NormalProbe : Behaviour, ICollisionListener
    {
        public Vector3 FirstNormal;
        public Vector3 FirstPoint;
        public int Enters;

        public void OnCollisionEnter(Collision collision)
        {
            Enters++;
            FirstNormal = collision.GetContact(0).Normal;
            FirstPoint = collision.GetContact(0).Point;
        }
    }

    [Fact]
    public void A_ball_landing_on_the_ground_gets_one_enter_then_stays_with_normals_pointing_at_each_side()
    {
        var f = new PhysicsFixture();
        SceneObject ground = f.Ground();
        NormalProbe groundProbe = ground.AddComponent<NormalProbe>();
        SceneObject ball = f.Ball("Ball", new Vector3(0, 3, 0));
        NormalProbe ballProbe = ball.AddComponent<NormalProbe>();
        EventLog ballLog = ball.AddComponent<EventLog>();

        f.World.RunFrames(120);

        // The ball's radius is 0.5 and the ground's top is at 0, so its centre rests near 0.5.
        Assert.InRange(ball.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Equal(1, ballProbe.Enters);
        Assert.Equal(1, groundProbe.Enters);
        Assert.Equal(0, ballLog.Count("collisionExit"));
        Assert.True(ballLog.Count("collisionStay:Ground") > 10);
        // A contact's normal points towards the object that hears it: up for the ball, down for
        // the ground, though both describe one contact.
        Assert.True(ballProbe.FirstNormal.Y > 0.9f, $"ball's normal {ballProbe.FirstNormal}");
        Assert.True(groundProbe.FirstNormal.Y < -0.9f, $"ground's normal {groundProbe.FirstNormal}");
        Assert.InRange(ballProbe.FirstPoint.Y, -0.1f, 0.1f);
    }

    /// <summary>Every collision it hears: the other's name and each contact point and normal, rounded.</summary>
    private sealed class PointLog : Behaviour, ICollisionListener
    {
        public readonly List<string> Heard = [];

        public void OnCollisionEnter(Collision collision) => Heard.Add("enter " + Describe(collision));

        public void OnCollisionStay(Collision collision) => Heard.Add("stay " + Describe(collision));

        public void OnCollisionExit(Collision collision) => Heard.Add("exit " + Describe(collision));

        /// <summary>
        /// Gives the other collider's name, then one space-led group per contact, such as "Ground
        /// 2.500,0.000,0.700/1.00", where the last number is the normal's Y. Tests split these
        /// records on spaces and look for the slash, so a change of format must be carried into
        /// them. The assertion runs inside the callback and holds that ThisCollider is the
        /// listener's own side of the pair.
        /// </summary>
        private string Describe(Collision c)
        {
            Assert.Same(SceneObject, c.ThisCollider.SceneObject);
            return c.Collider.Name + string.Concat(c.Contacts.Select(p => $" {p.Point.X:F3},{p.Point.Y:F3},{p.Point.Z:F3}/{p.Normal.Y:F2}"));
        }
    }

    /// <summary>On its first enter, puts a <see cref="PointLog"/> on another object.</summary>
    private sealed class LogAdder : Behaviour, ICollisionListener
    {
        /// <summary>
        /// Must be set before the first enter, which uses it without a null check.
        /// </summary>
        public SceneObject? Target;
        public PointLog? Added;

        /// <summary>
        /// Later enters find Added already filled and skip the right-hand side, so the target gets
        /// one log however often this object lands.
        /// </summary>
        public void OnCollisionEnter(Collision collision) => Added ??= Target!.AddComponent<PointLog>();
    }

    [Fact]
    public void A_listener_added_by_another_pairs_enter_hears_the_same_points_as_one_there_from_the_start()
    {
        // Builds the same scene from nothing on each call; the only difference between runs is
        // whether the second body's log exists from the start or is added during the first body's
        // enter.
        List<string> Heard(bool addedLate)
        {
            var f = new PhysicsFixture();
            f.Ground();
            // Both land in the same step; the first's pair comes first, so its enter runs before the second's.
            SceneObject first = f.Ball("First", new Vector3(-2f, 1.5f, 0f));
            SceneObject second = f.World.CreateObject("Second");
            // The box's underside starts at 1.3 - 0.3 = 1.0, level with that of the ball, 1.5 -
            // 0.5 = 1.0, so both fall the same distance before they touch.
            second.Transform.Position = new Vector3(2f, 1.3f, 0.3f);
            second.AddComponent<BoxCollider>().Size = new Vector3(1f, 0.6f, 0.8f);
            second.AddComponent<Rigidbody>();
            PointLog? log = null;
            LogAdder? adder = null;
            if (addedLate)
            {
                adder = first.AddComponent<LogAdder>();
                adder.Target = second;
            }
            else
            {
                log = second.AddComponent<PointLog>();
            }
            f.World.RunFrames(40);
            // In the late run the log exists only if the first ball has landed, so a ball that met
            // nothing would fail here on null.
            return (log ?? adder!.Added)!.Heard;
        }

        List<string> fromStart = Heard(addedLate: false);
        List<string> late = Heard(addedLate: true);
        Assert.StartsWith("enter Ground ", fromStart[0], StringComparison.Ordinal);
        // Splitting yields the kind, the name and one part per contact, so four parts mean at
        // least two contact points. A single point would make the comparison below a weak one.
        Assert.True(fromStart[0].Split(' ').Length >= 4, "a box lands on its face: " + fromStart[0]);
        // Compares count, order and text, so the late log must also receive the enter of the very
        // step in which it was added, not just the stays after it.
        Assert.Equal(fromStart, late);
    }

    [Fact]
    public void Collision_records_describe_their_own_pair_while_pairs_of_both_kinds_come_and_go()
    {
        var f = new PhysicsFixture();
        f.Ground();
        // The zone spans heights 0.5 to 2.5. A ball of radius 0.4 starts above it with its
        // underside at 2.6, and once resting on the ground still reaches up to 0.8, so its trigger
        // pair lives alongside its collision pairs.
        f.Box("Zone", new Vector3(0f, 1.5f, 0f), new Vector3(12f, 2f, 4f), trigger: true);
        f.Box("Post", new Vector3(0f, 0.5f, 3f), new Vector3(12f, 1f, 0.5f));
        var balls = new List<SceneObject>();
        for (int i = 0; i < 6; i++)
        {
            // Centres run from x = -5 to 5 in steps of 2, leaving 1.2 between neighbouring balls,
            // so they don't touch one another and each meets just the ground, the post and the
            // zone.
            SceneObject ball = f.Ball("Ball " + i, new Vector3((i * 2f) - 5f, 3f, 0f), radius: 0.4f);
            ball.AddComponent<PointLog>();
            balls.Add(ball);
        }
        for (int round = 0; round < 3; round++)
        {
            f.World.RunFrames(50);
            foreach (SceneObject ball in balls)
            {
                // Through the zone onto the ground, then rolled into the post, then lifted to fall again.
                ball.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 4f);
            }
            f.World.RunFrames(40);
            foreach (SceneObject ball in balls)
            {
                Rigidbody rb = ball.GetComponent<Rigidbody>()!;
                // Lifting the ball back to z = 0 parts it from both the ground and the post, which
                // the next frames report as exits; clearing the velocity makes the next fall start
                // from rest.
                rb.Position = new Vector3(rb.Position.X, 3f, 0f);
                rb.Velocity = Vector3.Zero;
            }
        }
        foreach (SceneObject ball in balls)
        {
            List<string> heard = ball.GetComponent<PointLog>()!.Heard;
            foreach (string other in new[] { "Ground", "Post" })
            {
                // Keeps only the enters and exits for one partner, in the order heard. They must
                // alternate starting with an enter, so a doubled enter or a lost exit shows up as
                // a mismatch.
                List<string> kinds = [.. heard.Where(h => h.Split(' ')[1] == other).Select(h => h.Split(' ')[0]).Where(k => k != "stay")];
                Assert.Equal(Enumerable.Range(0, kinds.Count).Select(i => i % 2 == 0 ? "enter" : "exit"), kinds);
                // No frame runs after the third lift, so its exits go unheard: three clean rounds
                // give enter, exit, enter, exit, enter, which is five records against the four
                // required.
                Assert.True(kinds.Count >= 4, $"{ball.Name} met {other} {kinds.Count / 2} times");
            }
            // Every enter and stay brings points: the ground's push up, the post's sideways.
            Assert.All(heard.Where(h => !h.StartsWith("exit", StringComparison.Ordinal)), h => Assert.Contains('/', h));
            // Looks at the last contact of each record, whose normal must point straight up to two
            // decimals.
            Assert.All(heard.Where(h => h.StartsWith("enter Ground", StringComparison.Ordinal)), h => Assert.EndsWith("/1.00", h));
        }
    }

    /// <summary>
    /// Each height is the distance from the object's origin down to the shape's lowest point: 0.6 /
    /// 2 = 0.3 for the box, 2 / 2 = 1 for the standing capsule, 1 x 2 / 2 = 1 for the scaled box,
    /// and 0.5 - 0.5 = 0 for the raised sphere. The strings are also the keys of the switch in the
    /// test, so the two must change together.
    /// </summary>
    public static TheoryData<string, float> Shapes => new()
    {
        // shape on a body that cannot tip over, and the height its origin comes to rest at
        { "box 1 x 0.6 x 1", 0.3f },
        { "sphere r 0.5", 0.5f },
        { "capsule h 2 r 0.4", 1f },
        { "capsule lying along x", 0.4f },
        { "box on an object scaled 2 x 2 x 2", 1f },
        { "sphere with its centre 0.5 up", 0f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void Each_shape_comes_to_rest_on_the_ground_and_on_a_mesh_floor(string shape, float restHeight)
    {
        foreach (bool meshFloor in new[] { false, true })
        {
            var f = new PhysicsFixture();
            if (meshFloor)
            {
                SceneObject floor = f.World.CreateObject("Mesh floor");
                // Two triangles share the diagonal from corner 0 to corner 2, and both are wound
                // so that their normals point up. The box dropped at (0.3, -0.2) lies across that
                // diagonal, so it rests on both triangles at once.
                floor.AddComponent<MeshCollider>().SetMesh(
                    [new Vector3(-10, 0, -10), new Vector3(-10, 0, 10), new Vector3(10, 0, 10), new Vector3(10, 0, -10)],
                    [0, 1, 2, 0, 2, 3]);
            }
            else
            {
                f.Ground();
            }
            SceneObject o = f.World.CreateObject("Thing");
            o.Transform.Position = new Vector3(0.3f, 2.5f, -0.2f);
            switch (shape)
            {
                case "box 1 x 0.6 x 1":
                    o.AddComponent<BoxCollider>().Size = new Vector3(1, 0.6f, 1);
                    break;
                case "sphere r 0.5":
                    o.AddComponent<SphereCollider>();
                    break;
                case "capsule h 2 r 0.4":
                    CapsuleCollider c = o.AddComponent<CapsuleCollider>();
                    c.Radius = 0.4f;
                    break;
                case "capsule lying along x":
                    CapsuleCollider lying = o.AddComponent<CapsuleCollider>();
                    lying.Radius = 0.4f;
                    lying.Direction = 0;
                    break;
                case "box on an object scaled 2 x 2 x 2":
                    o.Transform.LocalScale = new Vector3(2);
                    o.AddComponent<BoxCollider>();
                    break;
                // Takes the raised sphere, and would take any string that has no case of its own.
                default:
                    o.AddComponent<SphereCollider>().Center = new Vector3(0, 0.5f, 0);
                    break;
            }
            Rigidbody rb = o.AddComponent<Rigidbody>();
            rb.FreezeRotation = true;

            f.World.RunFrames(120);

            Assert.True(MathF.Abs(o.Transform.Position.Y - restHeight) < 0.05f, $"{shape} on {(meshFloor ? "mesh" : "box")} rests at {o.Transform.Position.Y}");
            // The body was dropped straight down, so a sideways shift would mean that the contacts
            // push it along the floor.
            Assert.Equal(0.3f, o.Transform.Position.X, 0.02f);
        }
    }

    [Fact]
    public void A_layer_pair_switched_off_never_collides_nor_triggers()
    {
        var f = new PhysicsFixture();
        // A layer's number is its place in the list, which puts Ghost at 8 and Floor at 9, the
        // numbers used for the objects below. The pairs also cover spaces around the slash, an
        // unknown layer name and an entry with no slash; the last two must not stop the valid
        // pairs from taking effect.
        f.Physics.Apply(new PhysicsSettings
        {
            layers = ["Default", "", "", "", "", "", "", "", "Ghost", "Floor"],
            ignoredPairs = ["Ghost/Floor", "Ghost / Trigger", "Ghost/NoSuchLayer", "broken"],
        });
        SceneObject floor = f.Ground(layer: 9);
        EventLog floorLog = floor.AddComponent<EventLog>();
        SceneObject zone = f.Box("Zone", new Vector3(0, 3, 0), new Vector3(4, 1, 4), trigger: true, layer: PhysicsLayers.TriggerLayer);
        EventLog zoneLog = zone.AddComponent<EventLog>();
        SceneObject ghost = f.Ball("Ghost", new Vector3(0, 5, 0), layer: 8);
        EventLog ghostLog = ghost.AddComponent<EventLog>();
        // Serves as the control: on layer 0 it must land on the same floor that the ghost falls
        // through. At x = 3 it passes outside the zone, which reaches only to x = 2.
        SceneObject solid = f.Ball("Solid", new Vector3(3, 5, 0), layer: 0);

        f.World.RunFrames(100);

        Assert.True(ghost.Transform.Position.Y < -2f, "the ghost should fall through the floor");
        Assert.InRange(solid.Transform.Position.Y, 0.4f, 0.6f);
        Assert.Empty(ghostLog.Events);
        Assert.DoesNotContain(floorLog.Events, e => e.EndsWith(":Ghost", StringComparison.Ordinal));
        Assert.Contains("collisionEnter:Solid", floorLog.Events);
        Assert.DoesNotContain(zoneLog.Events, e => e.EndsWith(":Ghost", StringComparison.Ordinal));
    }

    [Fact]
    public void Switching_a_body_to_a_layer_that_ignores_the_floor_at_run_time_drops_it_through()
    {
        var f = new PhysicsFixture();
        // Switches the pair off before anything exists; the ball starts on layer 0, so it still
        // rests on the ground until its layer changes.
        f.Physics.Layers.SetCollides(0, 7, false);
        f.Ground();
        SceneObject ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        EventLog log = ball.AddComponent<EventLog>();
        f.World.RunFrames(60);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);

        ball.Layer = 7;
        f.World.RunFrames(30);

        Assert.True(ball.Transform.Position.Y < -0.5f, $"ball at {ball.Transform.Position.Y}");
        // The contact was live when the layer changed, so filtering the pair out must also end it
        // with exactly one exit.
        Assert.Equal(1, log.Count("collisionExit:Ground"));

        ball.Layer = 0;
        // The ball is below the ground by now, so restoring the layer alone would leave it there;
        // it has to be put back at resting height as well.
        ball.GetComponent<Rigidbody>()!.Position = new Vector3(0, 0.5f, 0);
        f.World.RunFrames(30);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Callbacks_reach_the_body_object_for_a_collider_on_a_child()
    {
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject root = f.World.CreateObject("Hero");
        root.Transform.Position = new Vector3(0, 2, 0);
        Rigidbody rb = root.AddComponent<Rigidbody>();
        EventLog rootLog = root.AddComponent<EventLog>();
        // The child and its collider come after the body, so the collider has to join a Rigidbody
        // that already exists on its parent.
        SceneObject feet = f.World.CreateObject("Feet", root.Transform);
        feet.Transform.LocalPosition = new Vector3(0, -0.5f, 0);
        feet.AddComponent<SphereCollider>().Radius = 0.5f;

        f.World.RunFrames(100);

        Assert.Same(rb, feet.GetComponent<Collider>()!.AttachedRigidbody);
        // The child's sphere rests on the ground, so the body's origin sits 1 above it.
        Assert.InRange(root.Transform.Position.Y, 0.9f, 1.1f);
        Assert.Equal(1, rootLog.Count("collisionEnter:Ground"));
    }

    [Fact]
    public void Changing_a_collider_size_at_run_time_changes_what_the_body_stands_on()
    {
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        f.World.RunFrames(30);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);

        // The grown sphere reaches 1.0 below the ground at once, and the solver has to push its
        // centre up from 0.5 to 1.5.
        ball.GetComponent<SphereCollider>()!.Radius = 1.5f;
        f.World.RunFrames(60);

        Assert.InRange(ball.Transform.Position.Y, 1.4f, 1.6f);
    }

    /// <summary>
    /// For mass 2 and a push of 10: VelocityChange adds 10 as it is, Impulse 10 / 2 = 5,
    /// Acceleration 10 x 0.02 = 0.2, and Force 10 / 2 x 0.02 = 0.1.
    /// </summary>
    public static TheoryData<ForceMode, float, float> Forces => new()
    {
        // mode, mass, velocity after one 0.02 s step from a push of 10 along x
        { ForceMode.VelocityChange, 2f, 10f },
        { ForceMode.Impulse, 2f, 5f },
        { ForceMode.Acceleration, 2f, 0.2f },
        { ForceMode.Force, 2f, 0.1f },
    };

    [Theory]
    [MemberData(nameof(Forces))]
    public void Force_modes_change_velocity_by_their_rule(ForceMode mode, float mass, float expected)
    {
        var f = new PhysicsFixture();
        SceneObject ball = f.Ball("Ball", Vector3.Zero);
        Rigidbody rb = ball.GetComponent<Rigidbody>()!;
        // With gravity and drag off, the push is the only thing that changes the velocity.
        rb.UseGravity = false;
        rb.Mass = mass;
        rb.Drag = 0f;
        f.World.RunFrame();

        rb.AddForce(new Vector3(10, 0, 0), mode);
        f.World.RunFrame();
        // The further frame shows that a push is used up once: applied in a second step too, Force
        // would give 0.2 instead of 0.1, well outside the tolerance.
        f.World.RunFrame();

        Assert.Equal(expected, rb.Velocity.X, 0.02f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_kinematic_pusher_moved_by_position_shoves_a_ball_and_turns_by_rotation(bool byMoveCalls)
    {
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        EventLog ballLog = ball.AddComponent<EventLog>();
        SceneObject pusher = f.Box("Pusher", new Vector3(-3, 0.5f, 0), new Vector3(1, 1, 2));
        Rigidbody rb = pusher.AddComponent<Rigidbody>();
        rb.IsKinematic = true;
        f.World.RunFrames(10);

        for (int i = 1; i <= 100; i++)
        {
            // A hundred moves of 0.04 carry the pusher from x = -3 to 1, while it turns by 100 x
            // 0.009 = 0.9 radians.
            var position = new Vector3(-3f + (i * 0.04f), 0.5f, 0);
            Quaternion rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, i * 0.009f);
            if (byMoveCalls)
            {
                rb.MovePosition(position);
                rb.MoveRotation(rotation);
            }
            else
            {
                // As an agent or a tween moves it: through the transform.
                pusher.Transform.Position = position;
                pusher.Transform.Rotation = rotation;
            }
            f.World.RunFrame();
        }

        Assert.Equal(1f, pusher.Transform.Position.X, 0.001f);
        // W is the cosine of half the angle, so twice its arccosine gives back the 0.9 radians.
        Assert.Equal(0.9f, 2f * MathF.Acos(pusher.Transform.Rotation.W), 0.01f);
        Assert.True(ball.Transform.Position.X > 1.2f, $"ball at {ball.Transform.Position}");
        Assert.Equal(1, ballLog.Count("collisionEnter:Pusher"));
        Assert.Equal(1, ballLog.Count("collisionEnter:Ground"));
    }

    /// <summary>
    /// Writes the position in every fixed update, holding the body at the height where a ball of
    /// radius 0.5 just touches the ground, while x creeps on by 0.01. It needs a Rigidbody on its
    /// own object.
    /// </summary>
    private sealed class HeightSnap : Behaviour
    {
        protected internal override void FixedUpdate()
        {
            Rigidbody rb = GetComponent<Rigidbody>()!;
            Vector3 p = rb.Position;
            rb.Position = new Vector3(p.X + 0.01f, 0.5f, p.Z);
        }
    }

    [Fact]
    public void A_body_placed_by_hand_every_step_keeps_touching_the_ground_without_flicker()
    {
        var f = new PhysicsFixture();
        f.Ground();
        SceneObject ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        EventLog log = ball.AddComponent<EventLog>();
        ball.AddComponent<HeightSnap>();

        f.World.RunFrames(100);

        Assert.Equal(1, log.Count("collisionEnter:Ground"));
        Assert.Equal(0, log.Count("collisionExit:Ground"));
        // Stays must keep coming while the position is overwritten; a contact dropped and found
        // again would show as a second enter or an exit above.
        Assert.True(log.Count("collisionStay:Ground") > 90);
    }

    [Fact]
    public void A_dynamic_ball_moved_by_position_rolls_into_a_wall_and_stops_there()
    {
        var f = new PhysicsFixture();
        f.Ground();
        f.Box("Wall", new Vector3(3, 1, 0), new Vector3(1, 2, 4));
        SceneObject ball = f.Ball("Ball", new Vector3(0, 0.5f, 0));
        EventLog log = ball.AddComponent<EventLog>();
        Rigidbody rb = ball.GetComponent<Rigidbody>()!;
        f.World.RunFrames(10);

        for (int i = 0; i < 100; i++)
        {
            // Aims 0.05 ahead of where the body really is, so blocked moves don't pile up.
            // Unhindered, a hundred of them would cover 5 and end well beyond the wall.
            rb.MovePosition(rb.Position + new Vector3(0.05f, 0, 0));
            f.World.RunFrame();
        }

        // Blocked by the wall's face at x = 2.5: the ball's centre stays half a metre short of it.
        Assert.InRange(ball.Transform.Position.X, 1.9f, 2.05f);
        Assert.InRange(ball.Transform.Position.Y, 0.45f, 0.55f);
        Assert.Equal(1, log.Count("collisionEnter:Ground"));
        Assert.Equal(0, log.Count("collisionExit:Ground"));
        Assert.Equal(1, log.Count("collisionEnter:Wall"));
        // Moving by position must leave the gravity setting as it was and, once the ball is
        // blocked, no lasting speed.
        Assert.True(rb.UseGravity);
        Assert.True(rb.Velocity.Length() < 0.5f, $"velocity {rb.Velocity}");
    }

    [Fact]
    public void Gravity_switch_and_kinematic_switch_work_at_run_time()
    {
        var f = new PhysicsFixture();
        SceneObject ball = f.Ball("Ball", new Vector3(0, 10, 0));
        Rigidbody rb = ball.GetComponent<Rigidbody>()!;
        rb.UseGravity = false;
        f.World.RunFrames(20);
        Assert.Equal(10f, ball.Transform.Position.Y, 0.001f);

        rb.UseGravity = true;
        f.World.RunFrames(20);
        float fallen = ball.Transform.Position.Y;
        Assert.True(fallen < 9.5f);

        rb.IsKinematic = true;
        f.World.RunFrames(20);
        // Gravity is still switched on here, so holding the height is the work of the kinematic
        // switch alone, whatever speed the fall had built up.
        Assert.Equal(fallen, ball.Transform.Position.Y, 0.001f);

        rb.IsKinematic = false;
        f.World.RunFrames(5);
        Assert.True(ball.Transform.Position.Y < fallen);
    }

    [Fact]
    public void An_interpolated_body_is_drawn_between_its_last_two_steps()
    {
        // The clock advances 0.03 s a frame, which is not a whole number of 0.02 s steps, so time
        // is left over to interpolate with.
        var world = new World(new Timing.SteppedClock(0.03)) { RethrowCallbackErrors = true };
        PhysicsWorld physics = world.Module<PhysicsWorld>();
        SceneObject o = world.CreateObject("Glider");
        o.AddComponent<SphereCollider>();
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Drag = 0f;
        rb.Interpolation = RigidbodyInterpolation.Interpolate;
        rb.Velocity = new Vector3(10, 0, 0);
        world.RunFrames(3);

        // Three frames of 0.03 s ran four steps of 0.02 s and left half a step over.
        Assert.Equal(4, physics.StepCount);
        Assert.Equal(0.5f, physics.InterpolationAlpha, 0.01f);
        rb.GetInterpolatedPose(physics.InterpolationAlpha, out Vector3 drawn, out _);
        // At speed 10 a step covers 0.2, and an alpha of 0.5 draws the body halfway between the
        // last two steps, 0.1 behind its current place.
        Assert.Equal(o.Transform.Position.X - 0.1f, drawn.X, 0.01f);

        // Without interpolation the same alpha must be ignored and the current position returned
        // exactly.
        rb.Interpolation = RigidbodyInterpolation.None;
        rb.GetInterpolatedPose(physics.InterpolationAlpha, out drawn, out _);
        Assert.Equal(o.Transform.Position, drawn);
    }

    [Theory]
    [InlineData(1f, false)]
    [InlineData(0f, true)]
    public void A_push_through_the_centre_of_mass_moves_without_turning(float pushHeight, bool turns)
    {
        var f = new PhysicsFixture();
        SceneObject o = f.Box("Log", new Vector3(0, 5, 0), new Vector3(1, 3, 1));
        Rigidbody rb = o.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.AngularDrag = 0f;
        // The centre of mass sits 1 above the object's origin; a push there must not spin the log.
        rb.CenterOfMass = new Vector3(0, 1, 0);
        f.World.RunFrame();
        Assert.Equal(new Vector3(0, 6, 0), rb.WorldCenterOfMass);

        // The centre of mass is at height 6. A pushHeight of 1 strikes it directly, while 0
        // strikes at height 5, one below it, and so gives the log a spin.
        rb.AddForceAtPosition(new Vector3(5, 0, 0), new Vector3(0, 5 + pushHeight, 0), ForceMode.Impulse);
        f.World.RunFrames(10);

        Assert.True(rb.Velocity.X > 1f);
        Assert.Equal(turns, rb.AngularVelocity.Length() > 0.1f);
        // A spinning log turns about its centre of mass and swings its origin around with it,
        // hence the wide tolerance; without spin the height must hardly change.
        Assert.Equal(5f, rb.Position.Y, turns ? 1f : 0.001f);
    }

    [Fact]
    public void Frozen_rotation_keeps_a_body_upright_when_pushed_off_centre()
    {
        var f = new PhysicsFixture();
        foreach (bool frozen in new[] { false, true })
        {
            // The two boxes share one world but stand 10 apart, so the free one can spin without
            // touching the frozen one.
            SceneObject o = f.Box(frozen ? "Frozen" : "Free", new Vector3(frozen ? 5 : -5, 5, 0), Vector3.One);
            Rigidbody rb = o.AddComponent<Rigidbody>();
            rb.UseGravity = false;
            rb.FreezeRotation = frozen;
            f.World.RunFrame();
            // Pushes along z at the box's upper right edge, so the impulse has leverage about both
            // the x and the y axis.
            rb.AddForceAtPosition(new Vector3(0, 0, 50), o.Transform.Position + new Vector3(0.5f, 0.5f, 0), ForceMode.Impulse);
            f.World.RunFrames(5);
            // The dot product with the identity is the cosine of half the turn: 1 means not
            // turned, and 0.999 is a turn of about 5 degrees. The checks take its absolute value
            // because a quaternion and its negative stand for the same rotation.
            float turned = Quaternion.Dot(o.Transform.Rotation, Quaternion.Identity);
            if (frozen)
            {
                Assert.Equal(1f, MathF.Abs(turned), 0.0001f);
            }
            else
            {
                Assert.True(MathF.Abs(turned) < 0.999f);
            }
        }
    }
}

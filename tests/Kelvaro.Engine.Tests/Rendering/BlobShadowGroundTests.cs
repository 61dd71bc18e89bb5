/*
 * Compares the ground each blob shadow has remembered with the ground a new ray finds, while
 * colliders in a small level move, change or vanish. Level builds the scene and lets it settle;
 * AssertOnFreshGround is the comparison, run after every frame. The physics world counts changes
 * in QueryVersion, and a caller that noted an earlier version can ask through RayMayHaveChanged
 * whether its ray was affected since. The tests cover single changes, two worlds on two threads, a
 * level at rest, and the QueryChangeLog on its own.
 */
using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Timing;

namespace Kelvaro.Engine.Tests.Rendering;

/// <summary>
/// Shadows keep the ground they found until something along their ray changes. Whatever happens in the level, a
/// shadow must lie exactly where a fresh ray would put it, and a change away from every ray must not make them ray again.
/// </summary>
public sealed class BlobShadowGroundTests
{
    /// <summary>A layer the shadows do not fall on.</summary>
    private const int UnshadowedLayer = PhysicsLayers.TriggerLayer;

    /// <summary>
    /// A floor with its top at y = 0, a platform over its middle, three shadowed objects and a ball
    /// lying apart from them. Tests change the objects through the public fields.
    /// </summary>
    private sealed class Level
    {
        public readonly World World = new(new SteppedClock(0.02)) { RethrowCallbackErrors = true };
        public readonly SceneObject Platform;
        public readonly SceneObject OverPlatform;
        public readonly SceneObject OverFloor;
        public readonly SceneObject Walker;
        public readonly SceneObject FarBall;
        public readonly BlobShadow[] Shadows;

        public Level()
        {
            // Gives the world a recording renderer, so frames can be drawn without a real one.
            World.Module<RecordingRenderer>();
            SceneObject cameraObject = World.CreateObject("Camera");
            cameraObject.Transform.Position = new Vector3(0f, 30f, -12f);
            cameraObject.Transform.LookAt(Vector3.Zero);
            cameraObject.AddComponent<Camera>();
            SceneObject floor = World.CreateObject("Floor");
            // Centre at -0.5 and a height of 1 put the top face at y = 0.
            floor.Transform.Position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().Size = new Vector3(40f, 1f, 40f);
            Platform = World.CreateObject("Platform");
            // The top face is at 0.75 + 0.25 = 1, and the platform covers x and z from -1 to 1.
            // The shadow at y = 3 above it therefore has a Height of 2, and the one over the floor
            // a Height of 3.
            Platform.Transform.Position = new Vector3(0f, 0.75f, 0f);
            Platform.AddComponent<BoxCollider>().Size = new Vector3(2f, 0.5f, 2f);
            OverPlatform = Shadowed("Over the platform", new Vector3(0f, 3f, 0f));
            OverFloor = Shadowed("Over the floor", new Vector3(5f, 3f, 5f));
            // A hero-like walker: its own capsule is never its ground.
            Walker = Shadowed("Walker", new Vector3(-5f, 1f, 0f));
            Rigidbody walkerBody = Walker.AddComponent<Rigidbody>();
            walkerBody.IsKinematic = true;
            Walker.AddComponent<CapsuleCollider>().Radius = 0.4f;
            // A ball resting far from every shadow.
            FarBall = World.CreateObject("Far ball");
            FarBall.Transform.Position = new Vector3(15f, 0.5f, -15f);
            FarBall.AddComponent<Rigidbody>();
            FarBall.AddComponent<SphereCollider>().Radius = 0.5f;
            // The order matters: the theory below reads Shadows[0] as the shadow over the
            // platform.
            Shadows = [.. new[] { OverPlatform, OverFloor, Walker }.Select(o => o.GetComponent<BlobShadow>()!)];
            // 120 steps of 0.02 give the level 2.4 seconds to settle, so that a version read
            // afterwards is not raised by bodies still coming to rest.
            World.RunFrames(120);
        }

        private SceneObject Shadowed(string name, Vector3 at)
        {
            SceneObject o = World.CreateObject(name);
            o.Transform.Position = at;
            BlobShadow shadow = o.AddComponent<BlobShadow>();
            // All layer bits set except the one for UnshadowedLayer, so moving a collider to that
            // layer takes it out of the ray's sight.
            shadow.GroundMask = new LayerMask(~(1 << UnshadowedLayer));
            return o;
        }

        public SceneObject AddBox(string name, Vector3 at, Vector3 size)
        {
            SceneObject o = World.CreateObject(name);
            o.Transform.Position = at;
            o.AddComponent<BoxCollider>().Size = size;
            return o;
        }
    }

    /// <summary>
    /// The flag concerns one fixed ray, the one over the platform as it stood before the change. It
    /// is therefore false when that shadow moves away, as the shadow's own move alters nothing
    /// along the old ray, and false for the ball that rolls at x = 5. It is true when the platform
    /// slides off to the other shadow, because it leaves the ray. Each text must match a case in
    /// the switch, or the default branch throws.
    /// </summary>
    public static TheoryData<string, bool> Changes => new()
    {
        // what happens; whether the ray over the platform must be cast again
        { "nothing moves", false },
        { "a body far from every shadow is pushed", false },
        { "a box is added far from every shadow", false },
        { "the walker walks", false },
        { "the shadow over the platform moves off it", false },
        { "the platform moves under the other shadow", true },
        { "the platform is destroyed", true },
        { "the platform's collider is switched off", true },
        { "the platform's object is deactivated", true },
        { "the platform grows under the other shadow", true },
        { "the platform goes to a layer shadows skip", true },
        { "the platform becomes a trigger", true },
        { "a box is added under both shadows", true },
        { "a ball falls onto the platform", true },
        { "a ball rolls under the shadow over the floor", false },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Every_shadow_lies_where_a_fresh_ray_puts_it_whatever_changes(string change, bool rayOverPlatformChanged)
    {
        var level = new Level();
        World world = level.World;
        PhysicsWorld physics = world.Module<PhysicsWorld>();
        AssertOnFreshGround(level, "before: " + change);
        // Noted before the change; the last assert asks what has happened since this version.
        long before = physics.QueryVersion;
        // Taken before the switch because one case moves this object. Origin and length repeat the
        // shadow's own ray, which starts StartHeight above the object and is longer by the same
        // amount.
        Vector3 overPlatform = level.OverPlatform.Transform.Position + new Vector3(0f, level.Shadows[0].StartHeight, 0f);
        float length = level.Shadows[0].MaxDistance + level.Shadows[0].StartHeight;
        switch (change)
        {
            case "nothing moves":
                break;
            case "a body far from every shadow is pushed":
                level.FarBall.GetComponent<Rigidbody>()!.Velocity = new Vector3(0f, 0f, 3f);
                break;
            case "a box is added far from every shadow":
                level.AddBox("Far box", new Vector3(-15f, 0.5f, 15f), Vector3.One);
                break;
            case "the walker walks":
                level.Walker.Transform.Position += new Vector3(0f, 0f, 1.5f);
                break;
            case "the shadow over the platform moves off it":
                // Past the platform's edge at x = 1, so the shadow must drop to the floor although
                // no collider has changed.
                level.OverPlatform.Transform.Position = new Vector3(2.5f, 3f, 0f);
                break;
            case "the platform moves under the other shadow":
                level.Platform.Transform.Position = new Vector3(5f, 0.75f, 5f);
                break;
            case "the platform is destroyed":
                world.Destroy(level.Platform);
                break;
            case "the platform's collider is switched off":
                level.Platform.GetComponent<BoxCollider>()!.Enabled = false;
                break;
            case "the platform's object is deactivated":
                level.Platform.SetActive(false);
                break;
            case "the platform grows under the other shadow":
                // Twelve wide reaches x = 6 and z = 6, so the platform now lies under the shadow
                // at (5, 5) as well as its first one.
                level.Platform.GetComponent<BoxCollider>()!.Size = new Vector3(12f, 0.5f, 12f);
                break;
            case "the platform goes to a layer shadows skip":
                level.Platform.Layer = UnshadowedLayer;
                break;
            case "the platform becomes a trigger":
                level.Platform.GetComponent<BoxCollider>()!.IsTrigger = true;
                break;
            case "a box is added under both shadows":
                // Covers x and z from -1.5 to 6.5, which takes in both (0, 0) and (5, 5). Its top
                // at 1.7 is above the platform and below the shadows at y = 3.
                level.AddBox("Long box", new Vector3(2.5f, 1.5f, 2.5f), new Vector3(8f, 0.4f, 8f));
                break;
            case "a ball falls onto the platform":
                SceneObject ball = world.CreateObject("Falling ball");
                // Starts clear of the platform, its underside at 1.9 against a top of 1. The
                // sideways offset is well under the radius of 0.3, so the ball falls within the
                // shadow's ray and the ground changes as it drops.
                ball.Transform.Position = new Vector3(0.1f, 2.2f, 0.05f);
                ball.AddComponent<Rigidbody>();
                ball.AddComponent<SphereCollider>().Radius = 0.3f;
                break;
            case "a ball rolls under the shadow over the floor":
                SceneObject roller = world.CreateObject("Rolling ball");
                roller.Transform.Position = new Vector3(5f, 0.3f, 2f);
                // The ball has 3 units to go to reach z = 5. At 2.5 a second that takes 1.2
                // seconds, about 60 of the 90 frames, so the run sees it come and go if it keeps
                // its speed.
                roller.AddComponent<Rigidbody>().Velocity = new Vector3(0f, 0f, 2.5f);
                roller.AddComponent<SphereCollider>().Radius = 0.3f;
                break;
            default:
                throw new ArgumentException(change);
        }
        // Frame by frame, so a shadow that lags a frame behind its ground is caught too.
        for (int frame = 0; frame < 90; frame++)
        {
            world.RunFrames(1);
            AssertOnFreshGround(level, $"{change}, frame {frame + 1}");
        }
        // Shadows on the right ground are only half of the rule: a change elsewhere must not mark
        // this ray, and a change on it must.
        Assert.Equal(rayOverPlatformChanged, physics.RayMayHaveChanged(overPlatform, -Vector3.UnitY, length, before));
    }

    [Fact]
    public void Shadows_of_two_worlds_drawn_at_once_on_two_threads_each_find_their_own_ground()
    {
        // The second level's ground is a metre higher, so a shadow that read the other world's hits lies off its own.
        Level[] levels = [new Level(), new Level()];
        // Lifts the floor and the platform, the boxes of the second level, to tops of 1 and 2.
        foreach (SceneObject o in levels[1].World.FindObjectsOfType<BoxCollider>().Select(c => c.SceneObject))
        {
            o.Transform.Position += Vector3.UnitY;
        }
        // Holds each thread until both are ready, so that their frames overlap.
        using var start = new Barrier(levels.Length);
        // An exception that escapes a thread ends the process instead of failing the test, so each
        // thread stores its own in its own slot. The slots are read only after both joins.
        var failures = new Exception?[levels.Length];
        Thread[] threads = [.. levels.Select((level, i) => new Thread(() =>
        {
            start.SignalAndWait();
            try
            {
                for (int frame = 0; frame < 300; frame++)
                {
                    // A walker on the move casts again every frame.
                    level.Walker.Transform.Position = new Vector3(-5f + (frame % 50 * 0.2f), 1f, 0f);
                    level.World.RunFrames(1);
                    AssertOnFreshGround(level, $"world {i + 1}, frame {frame + 1}");
                }
            }
            catch (Exception e)
            {
                failures[i] = e;
            }
        })
        { IsBackground = true })];
        foreach (Thread t in threads)
        {
            t.Start();
        }
        foreach (Thread t in threads)
        {
            t.Join();
        }
        Assert.All(failures, Assert.Null);
    }

    [Fact]
    public void A_level_where_nothing_moves_reports_no_change_to_any_ray()
    {
        var level = new Level();
        PhysicsWorld physics = level.World.Module<PhysicsWorld>();
        // Read once the level has settled. From here even the ball at rest, which still has a
        // Rigidbody, must not raise the version.
        long settled = physics.QueryVersion;
        level.World.RunFrames(60);
        Assert.Equal(settled, physics.QueryVersion);
    }

    /// <summary>
    /// The box reaches from -1 to 1 on each axis, and touching counts as meeting. A segment that
    /// stops at y = 2 misses, and one that stops at y = 1 meets the top. One going down at x = 1
    /// runs along a face and meets, while x = 1.01 misses. The last case keeps z at 3 or more and
    /// never gets near.
    /// </summary>
    [Theory]
    // segment from, to; box min, max; whether they meet
    [InlineData(0f, 5f, 0f, 0f, -5f, 0f, -1f, -1f, -1f, 1f, 1f, 1f, true)]
    [InlineData(0f, 5f, 0f, 0f, 2f, 0f, -1f, -1f, -1f, 1f, 1f, 1f, false)]
    [InlineData(0f, 5f, 0f, 0f, 1f, 0f, -1f, -1f, -1f, 1f, 1f, 1f, true)]
    [InlineData(1.01f, 5f, 0f, 1.01f, -5f, 0f, -1f, -1f, -1f, 1f, 1f, 1f, false)]
    [InlineData(1f, 5f, 0f, 1f, -5f, 0f, -1f, -1f, -1f, 1f, 1f, 1f, true)]
    [InlineData(-3f, 0f, -3f, 3f, 0f, 3f, -1f, -1f, -1f, 1f, 1f, 1f, true)]
    [InlineData(-3f, 0f, 3f, 3f, 0f, 9f, -1f, -1f, -1f, 1f, 1f, 1f, false)]
    public void A_segment_meets_a_box_exactly_when_some_point_of_it_lies_inside(
        float fx, float fy, float fz, float tx, float ty, float tz,
        float minX, float minY, float minZ, float maxX, float maxY, float maxZ, bool meets)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        // The second argument is the vector from start to end, not the end point.
        Assert.Equal(meets, QueryChangeLog.SegmentMeetsBox(from, to - from, new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ)));
        var log = new QueryChangeLog(capacity: 2);
        log.Add(new Vector3(minX, minY, minZ), new Vector3(maxX, maxY, maxZ));
        // Asked from the current version there is nothing newer to test, so the answer is false
        // even where segment and box meet. Asked from 0, the box just added counts.
        Assert.False(log.Crosses(from, to, log.Version));
        Assert.Equal(meets, log.Crosses(from, to, 0));
        // Two far boxes fill the log's capacity of 2 and push out the first one.
        log.Add(new Vector3(100f), new Vector3(101f));
        log.Add(new Vector3(100f), new Vector3(101f));
        // Older than the log holds: asked again whatever the boxes.
        Assert.True(log.Crosses(from, to, 0));
        // Version 1 is the state after the first box, so only the two far boxes are newer. The log
        // still holds both, and neither is near the segment.
        Assert.False(log.Crosses(from, to, 1));
    }

    /// <summary>Each shadow's ground is what a fresh downward ray finds, skipping the shadow's own object.</summary>
    private static void AssertOnFreshGround(Level level, string when)
    {
        PhysicsWorld physics = level.World.Module<PhysicsWorld>();
        // Room for eight hits along one ray, more than the few colliders a level here can stack
        // under a shadow.
        var hits = new RaycastHit[8];
        foreach (BlobShadow shadow in level.Shadows)
        {
            Vector3 origin = shadow.Transform.Position + new Vector3(0f, shadow.StartHeight, 0f);
            // The same ray the shadow casts: same origin, length and mask, with triggers ignored,
            // so a platform turned into a trigger is no ground.
            int n = physics.RaycastAll(origin, -Vector3.UnitY, hits, shadow.MaxDistance + shadow.StartHeight, shadow.GroundMask, QueryTriggerInteraction.Ignore);
            // Only the first n entries were written; the rest have no collider. Comparing roots
            // drops the walker's own capsule, and sorting picks the nearest hit without relying on
            // the order of the buffer. The cast to a nullable makes an empty result null instead
            // of a zeroed hit.
            RaycastHit? ground = hits.Take(n).Where(h => h.Collider!.Transform.Root != shadow.Transform.Root)
                .OrderBy(h => h.Distance).Cast<RaycastHit?>().FirstOrDefault();
            string who = $"{when}: {shadow.SceneObject.Name}";
            if (ground is not { } g)
            {
                // A negative Height is how a shadow reports that it found no ground.
                Assert.True(shadow.Height < 0f, who + " should have no ground");
                continue;
            }
            Assert.True(shadow.Height >= 0f, who + " lost its ground");
            Assert.True(Vector3.Distance(g.Point, shadow.GroundPoint) < 1e-4f, $"{who}: on {shadow.GroundPoint}, a fresh ray finds {g.Point}");
            // The ray starts StartHeight above the object, so that part is taken off the distance.
            // Ground between the ray's start and the object would give a negative number, which is
            // held at 0 because negative means no ground.
            Assert.Equal(MathF.Max(0f, g.Distance - shadow.StartHeight), shadow.Height, 4);
        }
    }
}

/*
 * Draws wireframes and navigation data over the finished world to show what physics and
 * pathfinding work with. Draw handles the toggle key, copies the engine's main camera into a
 * raylib camera, then draws navigation first and colliders second, and the legend last in screen
 * space. Shapes are worked out in engine coordinates and pass through RaylibSpace.ToRaylib just
 * before raylib gets them. The navigation quads are kept between frames and fetched again when the
 * build version changes; everything else is read afresh on each draw.
 */
using System.Numerics;
using Kelvaro.Engine.Navigation;
using Kelvaro.Engine.Physics;
using Raylib_cs;
using EngineCamera = Kelvaro.Engine.Rendering.Camera;
using RL = Raylib_cs.Raylib;
using Transform = Kelvaro.Engine.Scenes.Transform;

namespace Kelvaro.Engine.Raylib.Debug;

/// <summary>
/// The debug overlay: collider outlines (static green, dynamic blue, kinematic cyan, sleeping grey, triggers orange),
/// the navigation mesh as translucent strips (one colour per area), off-mesh links, and agents with their paths.
/// Drawn over the world from the main camera; <see cref="ToggleKey"/> switches it on and off.
/// </summary>
public sealed class PhysicsDebugPass : IRaylibPass
{
    private static readonly Color StaticColor = new(60, 220, 90, 255);
    private static readonly Color DynamicColor = new(70, 140, 255, 255);
    private static readonly Color KinematicColor = new(60, 220, 230, 255);
    private static readonly Color SleepingColor = new(150, 150, 150, 255);
    private static readonly Color TriggerColor = new(255, 150, 40, 255);
    private static readonly Color[] AreaColors =
    [
        new(40, 150, 255, 90), new(200, 40, 40, 90), new(250, 220, 40, 110), new(170, 90, 220, 90), new(40, 210, 170, 90),
    ];

    private readonly List<NavDebugQuad> _quads = [];
    private readonly List<(Vector3 Start, Vector3 End, bool BiDirectional)> _links = [];
    /// <summary>
    /// Build version that _quads was read from; -1 stands for nothing read yet.
    /// </summary>
    private int _quadsForBuild = -1;

    public int Order => IRaylibPass.DebugOverlayOrder;

    public bool Enabled { get; set; }

    public bool DrawColliders { get; set; } = true;

    public bool DrawNavigation { get; set; } = true;

    /// <summary>The agent type whose mesh is drawn.</summary>
    public int AgentTypeId { get; set; }

    public Engine.Input.Key ToggleKey { get; set; } = Engine.Input.Key.F3;

    public void Draw(World world)
    {
        // The world's input, not raylib's pressed state: the window also polls events between frames.
        if (ToggleKey != Engine.Input.Key.None && world.Module<Engine.Input.InputSystem>().GetKeyDown(ToggleKey))
        {
            Enabled = !Enabled;
        }
        // Checked after the key, so that the key can also switch a hidden overlay back on.
        if (!Enabled)
        {
            return;
        }
        EngineCamera? camera = EngineCamera.MainOf(world);
        if (camera is null)
        {
            return;
        }
        Transform t = camera.Transform;
        // For an orthographic camera raylib takes FovY as the full height of the view in world
        // units, so the half height is doubled: a size of 5 gives 10.
        var view = new Camera3D
        {
            Position = RaylibSpace.ToRaylib(t.Position),
            Target = RaylibSpace.ToRaylib(t.Position + t.Forward),
            Up = RaylibSpace.ToRaylib(t.Up),
            FovY = camera.Orthographic ? 2f * camera.OrthographicSize : Math.Clamp(camera.FieldOfView, 0.1f, 179f),
            Projection = camera.Orthographic ? CameraProjection.Orthographic : CameraProjection.Perspective,
        };
        // BeginMode3D builds its projection from these planes, so they have to be set before it.
        // Keeping far at least 0.01 beyond near stops the depth range from collapsing.
        Rlgl.SetClipPlanes(camera.NearClipPlane, Math.Max(camera.FarClipPlane, camera.NearClipPlane + 0.01f));
        RL.BeginMode3D(view);
        Rlgl.DisableDepthMask();
        // The pattern fails on null, so a world without navigation skips this step; the physics
        // check below works the same way.
        if (DrawNavigation && world.ExistingModule<NavigationWorld>() is NavigationWorld nav)
        {
            DrawMesh(nav);
        }
        Rlgl.EnableDepthMask();
        if (DrawColliders && world.ExistingModule<PhysicsWorld>() is PhysicsWorld physics)
        {
            foreach (Collider c in physics.Colliders)
            {
                DrawCollider(c);
            }
        }
        // The legend is laid out in pixels, so the 3D mode has to end before it is drawn.
        RL.EndMode3D();
        DrawLegend();
    }

    private void DrawMesh(NavigationWorld nav)
    {
        if (_quadsForBuild != nav.BuildVersion)
        {
            nav.GetDebugQuads(AgentTypeId, _quads);
            _quadsForBuild = nav.BuildVersion;
        }
        // Raises the strips slightly off the surface they describe, so that the two do not flicker
        // through each other.
        var lift = new Vector3(0, 0.03f, 0);
        foreach (NavDebugQuad q in _quads)
        {
            // Areas past the end of the table wrap round: with five colours, area 5 looks like
            // area 0.
            Color c = AreaColors[q.Area % AreaColors.Length];
            Vector3 a = RaylibSpace.ToRaylib(q.A + lift);
            Vector3 b = RaylibSpace.ToRaylib(q.B + lift);
            Vector3 cc = RaylibSpace.ToRaylib(q.C + lift);
            Vector3 d = RaylibSpace.ToRaylib(q.D + lift);
            // Both windings, so the strip shows from above whatever the mirror did to it.
            RL.DrawTriangle3D(a, b, cc, c);
            RL.DrawTriangle3D(a, cc, d, c);
            RL.DrawTriangle3D(a, cc, b, c);
            RL.DrawTriangle3D(a, d, cc, c);
        }
        nav.GetDebugLinks(_links);
        foreach ((Vector3 s, Vector3 e, bool _) in _links)
        {
            // Bends the link into a peak one unit above its midpoint, so it stands clear of the
            // ground. A link from (8.2, 0, 6) to (9.8, 0, 6) peaks at (9, 1, 6). The direction
            // flag is dropped, so one-way and two-way links look alike.
            Vector3 mid = ((s + e) * 0.5f) + new Vector3(0, 1f, 0);
            Line(s, mid, new Color(250, 220, 40, 255));
            Line(mid, e, new Color(250, 220, 40, 255));
            RL.DrawSphere(RaylibSpace.ToRaylib(s), 0.12f, new Color(250, 220, 40, 255));
            RL.DrawSphere(RaylibSpace.ToRaylib(e), 0.12f, new Color(250, 220, 40, 255));
        }
        foreach (NavMeshAgent agent in nav.Agents)
        {
            // Raylib draws the cylinder upwards from the point given, so NextPosition is treated
            // as the agent's foot.
            RL.DrawCylinderWires(RaylibSpace.ToRaylib(agent.NextPosition), agent.Radius, agent.Radius, agent.Height, 10, new Color(255, 255, 255, 255));
            IReadOnlyList<Vector3> corners = agent.Path.Corners;
            // Starts at 1 to join each corner to the one before; a path with fewer than two
            // corners draws nothing.
            for (int i = 1; i < corners.Count; i++)
            {
                Line(corners[i - 1] + new Vector3(0, 0.08f, 0), corners[i] + new Vector3(0, 0.08f, 0), new Color(255, 255, 255, 255));
            }
        }
    }

    private static void DrawCollider(Collider c)
    {
        Color color = ColorOf(c);
        Matrix4x4 m = c.Transform.LocalToWorldMatrix;
        // Boxes and meshes send every corner through the matrix, so they show rotation and uneven
        // scale in full. Spheres and capsules send only their centres through it and scale the
        // radius separately. A collider of another type gets no outline.
        switch (c)
        {
            case BoxCollider box:
                DrawBox(m, c.Center, box.Size * 0.5f, color);
                break;
            case SphereCollider sphere:
                {
                    // A sphere stays round under uneven scale by taking the largest axis: radius
                    // 0.5 at scale (1, 2, 1) is drawn with radius 1.
                    float r = sphere.Radius * MaxAbs(c.Transform.LossyScale);
                    RL.DrawSphereWires(RaylibSpace.ToRaylib(Vector3.Transform(c.Center, m)), r, 6, 10, color);
                    break;
                }
            case CapsuleCollider capsule:
                {
                    Vector3 axis = capsule.Direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
                    // Distance from the centre to the middle of each round cap, because Height
                    // includes the caps. Height 2 with radius 0.5 gives 0.5; a height below the
                    // diameter gives 0, which leaves a sphere.
                    float half = MathF.Max((capsule.Height * 0.5f) - capsule.Radius, 0f);
                    Vector3 a = Vector3.Transform(c.Center - (axis * half), m);
                    Vector3 b = Vector3.Transform(c.Center + (axis * half), m);
                    float r = capsule.Radius * MaxAbs(c.Transform.LossyScale);
                    RL.DrawCapsuleWires(RaylibSpace.ToRaylib(a), RaylibSpace.ToRaylib(b), r, 8, 4, color);
                    break;
                }
            case MeshCollider mesh:
                {
                    IReadOnlyList<Vector3> v = mesh.Vertices;
                    IReadOnlyList<int> tris = mesh.Triangles;
                    // Three indices make a triangle; an incomplete group at the end is passed
                    // over.
                    for (int i = 0; i + 2 < tris.Count; i += 3)
                    {
                        Vector3 p0 = Vector3.Transform(v[tris[i]] + c.Center, m);
                        Vector3 p1 = Vector3.Transform(v[tris[i + 1]] + c.Center, m);
                        Vector3 p2 = Vector3.Transform(v[tris[i + 2]] + c.Center, m);
                        Line(p0, p1, color);
                        Line(p1, p2, color);
                        Line(p2, p0, color);
                    }
                    break;
                }
        }
    }

    /// <summary>
    /// The order decides between overlapping states: a trigger stays orange even with a body, and a
    /// sleeping body is grey even when it is kinematic.
    /// </summary>
    private static Color ColorOf(Collider c)
    {
        if (c.IsTrigger)
        {
            return TriggerColor;
        }
        Rigidbody? rb = c.AttachedRigidbody;
        if (rb is null)
        {
            return StaticColor;
        }
        if (rb.IsSleeping)
        {
            return SleepingColor;
        }
        return rb.IsKinematic ? KinematicColor : DynamicColor;
    }

    private static void DrawBox(Matrix4x4 m, Vector3 centre, Vector3 half, Color color)
    {
        Span<Vector3> p = stackalloc Vector3[8];
        for (int i = 0; i < 8; i++)
        {
            // The bits of i choose the side on X, Y and Z, so corner 5 (binary 101) is +X, -Y, +Z.
            // The edge table below relies on this numbering.
            var local = new Vector3((i & 1) == 0 ? -half.X : half.X, (i & 2) == 0 ? -half.Y : half.Y, (i & 4) == 0 ? -half.Z : half.Z);
            p[i] = Vector3.Transform(centre + local, m);
        }
        // Pairs of corners that differ in one bit: four edges along X, then four along Y, then
        // four along Z.
        ReadOnlySpan<int> edges = [0, 1, 2, 3, 4, 5, 6, 7, 0, 2, 1, 3, 4, 6, 5, 7, 0, 4, 1, 5, 2, 6, 3, 7];
        for (int e = 0; e < edges.Length; e += 2)
        {
            Line(p[edges[e]], p[edges[e + 1]], color);
        }
    }

    private static void Line(Vector3 a, Vector3 b, Color color) => RL.DrawLine3D(RaylibSpace.ToRaylib(a), RaylibSpace.ToRaylib(b), color);

    /// <summary>
    /// Absolute values keep a radius positive when an object is mirrored by a negative scale.
    /// </summary>
    private static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    private void DrawLegend()
    {
        // Item captures this and moves it down 18 pixels per row. The six rows start at 10 to 100
        // and fit the panel, which ends at 126; a seventh would need a taller one.
        int y = 10;
        RL.DrawRectangle(8, 8, 250, 118, new Color(0, 0, 0, 150));
        Item("static collider", StaticColor);
        Item("dynamic body", DynamicColor);
        Item("kinematic body", KinematicColor);
        Item("trigger", TriggerColor);
        // The colour of area 0, made opaque so that it reads clearly on the dark panel.
        Item("navigation mesh", new Color(40, 150, 255, 255));
        Item($"{ToggleKey} hides this overlay", new Color(230, 230, 230, 255));

        void Item(string text, Color color)
        {
            RL.DrawRectangle(14, y + 4, 12, 12, color);
            RL.DrawText(text, 34, y + 2, 16, new Color(240, 240, 240, 255));
            y += 18;
        }
    }
}

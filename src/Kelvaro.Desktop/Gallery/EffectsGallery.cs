/*
 * Builds three demonstration scenes in code through one private Build, steered by two flags: heavy
 * adds load, and effects adds the exhibits. Fog, camera, sun and ground come first and are common
 * to the three; the field of solid shapes follows when heavy, and a scene without effects stops
 * there. The exhibit helpers then place their objects at fixed positions in the same scene, with
 * particle systems going through Emitter and the corner view through Corner. The class keeps only
 * constants and colours; orbiting and bobbing are left to the GalleryOrbit components it attaches.
 */
using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Rendering.Pictures;
using Kelvaro.Engine.Rendering.Trails;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Text;
using Kelvaro.Engine.UI;
using static Kelvaro.Desktop.Scenes.SceneKit;

namespace Kelvaro.Desktop.Gallery;

/// <summary>
/// The effects gallery (<c>--scene Effects</c>): pictures from content in the interface and on quads in the world,
/// an emitter of every shape, a burst, a looping fire, additive sparks, a ribbon trail behind a moving ball, a line,
/// a beam, blob shadows under floating shapes, fog in two colours and a sign in the world written in three scripts,
/// half hidden by a pillar in front of it. <c>--scene EffectsHeavy</c> adds enough to
/// time the renderer (2,000 particles, 20 trails, 300 lit shapes); <c>EffectsPlain</c> is the same shapes without
/// effects.
/// </summary>
internal static class EffectsGallery
{
    public const string Name = "Effects";
    public const string HeavyName = "EffectsHeavy";
    public const string PlainName = "EffectsPlain";

    /// <summary>
    /// Used for the fog and handed to the main camera as well, so a change here keeps the two in
    /// step.
    /// </summary>
    private static readonly Color Sky = Hex("#9FB8D6");
    private static readonly Color Harm = Hex("#D9483B");
    private static readonly Color Cut = Hex("#4FA85A");
    private static readonly Color Push = Hex("#3F7FD9");
    private static readonly Color Gold = Hex("#F2B33D");

    public static Scene Build(World world) => Build(world, Name, heavy: false, effects: true);

    public static Scene BuildHeavy(World world) => Build(world, HeavyName, heavy: true, effects: true);

    /// <summary>
    /// Heavy without effects: it has the same 300 shapes as BuildHeavy but returns before the
    /// exhibits, so the difference in frame time between the two scenes is the cost of the effects.
    /// </summary>
    public static Scene BuildPlain(World world) => Build(world, PlainName, heavy: true, effects: false);

    private static Scene Build(World world, string name, bool heavy, bool effects)
    {
        Scene scene = world.CreateScene(name);
        RenderSettings look = world.Module<RenderSettings>();
        // These settings belong to the world's render module, not to the scene object, so building
        // a scene overwrites whatever fog the world had. The camera stands at z -11 and the last
        // row of the heavy field at z 28.2, about 39 units ahead, which is deep in the fade from 8
        // to 45.
        look.Fog = true;
        look.FogColor = Sky;
        look.FogColorBottom = Hex("#B7A6D9");
        look.FogHeight = 1f;
        look.FogFadeSize = 2.5f;
        look.FogStart = 8f;
        look.FogEnd = 45f;
        MainCamera(world, scene, new Vector3(0f, 6.5f, -11f), new Vector3(0f, 1.2f, 5f), Sky);
        Sun(world, scene, new Vector3(50f, 30f, 0f));
        var groundMaterial = new Material("Grass", Hex("#6FA35E"));
        // One unit high and centred at y -0.5, the ground has its top at y 0, the level from which
        // the exhibits' heights are counted. It reaches from z -20 to 40, behind the camera and
        // past the farthest fires at z 31.
        SceneObject ground = Shape(world, scene, "Ground", PrimitiveMesh.Box, groundMaterial, new Vector3(0f, -0.5f, 10f), new Vector3(60f, 1f, 60f));
        ground.AddComponent<BoxCollider>();

        if (heavy)
        {
            Field(world, scene);
        }
        // Leaving before the picture library is fetched means the plain scene loads none of the
        // gallery's pictures.
        if (!effects)
        {
            return scene;
        }
        PictureLibrary pictures = PictureLibrary.For(world.Module<ContentManager>());
        Pictures(world, scene, pictures);
        Emitters(world, scene);
        Fire(world, scene, new Vector3(-6f, 0f, 6f));
        Sparks(world, scene, new Vector3(6f, 0.5f, 6f));
        Burst(world, scene, new Vector3(0f, 0.5f, 8f));
        Trail(world, scene, new Vector3(0f, 1f, 2f), 2.5f, 0f, Gold);
        LineAndBeam(world, scene);
        Floaters(world, scene);
        Interface(world, scene, pictures);
        WorldSign(world, scene);
        world.Module<SoftwareCursor>().Set(pictures.Load("Pictures/Gallery/Pointer", 40, 40), new Vector2(4f, 2f));
        if (heavy)
        {
            // Nineteen trails join the one above to make twenty. The integer divisions set the
            // rows: i = 7 is column 2 of row 1, so x 0, y 1.0, z 18, phase 4.9 and, being odd, the
            // Cut colour. The growing phase keeps the balls from moving in step.
            for (int i = 0; i < 19; i++)
            {
                Trail(world, scene, new Vector3(((i % 5) - 2) * 5f, 0.6f + (i / 5 * 0.4f), 14f + (i / 5 * 4f)), 1.2f, i * 0.7f, i % 2 == 0 ? Push : Cut);
            }
            // Two rows of four fires, at x -9, -3, 3 and 9. At 200 particles a second and a middle
            // lifetime of 0.85 seconds, each holds about 170 at a time, some 1,360 for the eight,
            // so the rate is the handle for the particle load.
            for (int i = 0; i < 8; i++)
            {
                Fire(world, scene, new Vector3(((i % 4) - 1.5f) * 6f, 0f, 26f + (i / 4 * 5f)), rate: 200f);
            }
        }
        return scene;
    }

    /// <summary>300 lit shapes behind the effects, as the renderer benchmark counts them.</summary>
    private static void Field(World world, Scene scene)
    {
        // Made once and shared by the 300 shapes, so the field uses four materials rather than one
        // for each shape.
        Material[] materials = [new("Stone", Hex("#9A9EA6")), new("Chalk", Hex("#EDEDE6")), new("Red", Harm), new("Blue", Push)];
        PrimitiveMesh[] shapes = [PrimitiveMesh.Box, PrimitiveMesh.Sphere, PrimitiveMesh.Cylinder, PrimitiveMesh.Wedge];
        for (int i = 0; i < 300; i++)
        {
            // Ten rows of thirty. For i = 65 the row is 2 and the column 5, which gives x -16 and
            // z 15.6.
            int row = i / 30;
            int column = i % 30;
            var at = new Vector3((column - 15f) * 1.6f, 0.4f, 12f + (row * 1.8f));
            // The shape changes at each step but the material only after every fourth, so sixteen
            // shapes in a row show all sixteen pairs. Taking both from i % 4 would tie each shape
            // to a single material.
            Shape(world, scene, $"Shape {i}", shapes[i % shapes.Length], materials[(i / shapes.Length) % materials.Length], at, new Vector3(0.7f), yaw: i * 23f);
        }
    }

    private static void Pictures(World world, Scene scene, PictureLibrary pictures)
    {
        string[] names = ["Coin", "Heart", "Leaf", "Crate"];
        for (int i = 0; i < names.Length; i++)
        {
            // The texture sits on the material, so each card needs its own. Cards are 1.4 wide and
            // set 1.6 apart, leaving a gap of 0.2 between neighbours.
            var material = new Material(names[i], Color.White) { Unlit = true, Transparent = true, DoubleSided = true, Texture = pictures.Load("Pictures/Gallery/" + names[i], 256, 256) };
            SceneObject quad = Shape(world, scene, names[i] + " card", PrimitiveMesh.Quad, material, new Vector3(-7.5f + (i * 1.6f), 1.2f, -1f), new Vector3(1.4f));
            quad.Transform.LocalRotation = MathX.FromEuler(10f, 0f, 0f);
        }
        // Unlike the cards, the wall sets none of the unlit, transparent or double-sided flags,
        // and its picture is loaded without a requested size.
        var stone = new Material("Stone tiles", Color.White) { Texture = pictures.Load("Pictures/Gallery/Stone") };
        Shape(world, scene, "Stone wall", PrimitiveMesh.Quad, stone, new Vector3(6.5f, 1.2f, -1f), new Vector3(3f, 2.2f, 1f));
    }

    /// <summary>
    /// Creates a particle system that is configured before it goes live. The object is switched off
    /// before the component is added and on again only after setup has run, so activation finds the
    /// final shape, rate and prewarm setting. Setup therefore works on an inactive object and
    /// should only set values.
    /// </summary>
    private static ParticleSystem Emitter(World world, Scene scene, string name, Vector3 at, Vector3 euler, Action<ParticleSystem> setup)
    {
        SceneObject o = world.CreateObject(name, scene: scene);
        o.SetActive(false);
        o.Transform.Position = at;
        o.Transform.LocalEulerAngles = euler;
        ParticleSystem p = o.AddComponent<ParticleSystem>();
        setup(p);
        o.SetActive(true);
        return p;
    }

    private static void Emitters(World world, Scene scene)
    {
        ParticleShapeType[] shapes = Enum.GetValues<ParticleShapeType>();
        // Read with the same index as the shapes, so there must be at least as many colours as
        // values in ParticleShapeType; a new shape beyond the seventh needs a colour here too.
        Color[] colors = [Color.White, Gold, Cut, Push, Harm, Hex("#C38BE8"), Hex("#7FE0E0")];
        for (int i = 0; i < shapes.Length; i++)
        {
            ParticleShapeType shape = shapes[i];
            var material = new Material("Dots " + shape, colors[i]) { Unlit = true, Transparent = true, DoubleSided = true, Texture = BuiltInPictures.SoftDisc };
            Emitter(world, scene, "Emitter " + shape, new Vector3(-7.5f + (i * 2.5f), 3.4f, 9f), new Vector3(-90f, 0f, 0f), p =>
            {
                p.Shape = shape;
                p.ShapeRadius = 0.6f;
                // Thirty a second with lifetimes around one second keeps about thirty particles
                // alive in each emitter, few enough to make out the shape they start from.
                p.RateOverTime = 30f;
                p.StartLifetime = new FloatRange(0.8f, 1.2f);
                p.StartSpeed = 1.2f;
                p.StartSize = new FloatRange(0.18f, 0.3f);
                p.Material = material;
                p.Prewarm = true;
                // Alpha rises from 0 over the first fifth of a life and is back at 0 at its end,
                // so particles neither pop in nor vanish abruptly. The white colour key leaves the
                // tint to the material.
                p.ColorOverLifetime = new Gradient([new GradientColorKey(0f, Color.White)], [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.2f, 1f), new GradientAlphaKey(1f, 0f)]);
            });
        }
    }

    /// <summary>
    /// Places a stone ring and a flame just above it, with at as the point on the ground. The rate
    /// is the only thing a caller can change about the flame: the default 60 keeps about 51
    /// particles alive at the middle lifetime of 0.85 seconds.
    /// </summary>
    private static void Fire(World world, Scene scene, Vector3 at, float rate = 60f)
    {
        var flame = new Material("Flame", Color.White) { Unlit = true, Additive = true, DoubleSided = true, Texture = BuiltInPictures.SoftDisc };
        Shape(world, scene, "Fire pit", PrimitiveMesh.Cylinder, new Material("Stone ring", Hex("#6E6A66")), at + new Vector3(0f, 0.1f, 0f), new Vector3(1.4f, 0.1f, 1.4f));
        Emitter(world, scene, "Fire", at + new Vector3(0f, 0.2f, 0f), new Vector3(-90f, 0f, 0f), p =>
        {
            p.Shape = ParticleShapeType.Cone;
            p.ShapeRadius = 0.4f;
            p.ShapeAngle = 8f;
            p.RateOverTime = rate;
            p.StartLifetime = new FloatRange(0.6f, 1.1f);
            p.StartSpeed = new FloatRange(1.5f, 2.6f);
            p.StartSize = new FloatRange(0.5f, 0.8f);
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Prewarm = true;
            p.Material = flame;
            p.SizeOverLifetime = new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0.1f));
            // Additive particles add their light where they overlap, so alpha peaks at only 0.35;
            // a higher peak would push the dense middle of the flame towards white and lose the
            // orange and red keys.
            p.ColorOverLifetime = new Gradient(
                [new GradientColorKey(0f, Hex("#FFC766")), new GradientColorKey(0.35f, Hex("#F26A1B")), new GradientColorKey(1f, Hex("#8A1C10"))],
                [new GradientAlphaKey(0f, 0f), new GradientAlphaKey(0.15f, 0.35f), new GradientAlphaKey(1f, 0f)]);
        });
    }

    private static void Sparks(World world, Scene scene, Vector3 at)
    {
        var spark = new Material("Sparks", Hex("#FFD27A")) { Unlit = true, Additive = true, DoubleSided = true, Texture = BuiltInPictures.SoftDisc };
        // The caller's point is the top of the anvil: a box 0.5 high, lowered by 0.25, stands on
        // the ground when at.Y is 0.5. The sparks start 0.1 above that.
        Shape(world, scene, "Anvil", PrimitiveMesh.Box, new Material("Iron", Hex("#50545C")), at - new Vector3(0f, 0.25f, 0f), new Vector3(1.2f, 0.5f, 0.7f));
        Emitter(world, scene, "Sparks", at + new Vector3(0f, 0.1f, 0f), new Vector3(-90f, 0f, 0f), p =>
        {
            p.Shape = ParticleShapeType.Hemisphere;
            p.ShapeRadius = 0.1f;
            // With no steady rate, the sparks come from the burst alone, 25 to 40 at the start of
            // the 0.8 second duration.
            p.RateOverTime = 0f;
            p.Duration = 0.8f;
            p.Bursts = [new ParticleBurst { Time = 0f, Count = new FloatRange(25f, 40f) }];
            p.StartLifetime = new FloatRange(0.5f, 0.9f);
            p.StartSpeed = new FloatRange(3f, 6f);
            p.StartSize = 0.14f;
            p.GravityModifier = 1f;
            p.Drag = 0.5f;
            p.RenderMode = ParticleRenderMode.Stretched;
            p.VelocityScale = 0.06f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Material = spark;
        });
    }

    private static void Burst(World world, Scene scene, Vector3 at)
    {
        var confetti = new Material("Confetti", Color.White) { Unlit = true, Transparent = true, DoubleSided = true, Texture = BuiltInPictures.SoftDisc };
        // No rotation is passed, since a sphere sends its particles out in all directions.
        Emitter(world, scene, "Burst", at, Vector3.Zero, p =>
        {
            p.Shape = ParticleShapeType.Sphere;
            p.ShapeRadius = 0.2f;
            p.RateOverTime = 0f;
            p.Duration = 1.5f;
            // Sixty particles leave at 0.1 seconds and live 1.2, so they are gone at 1.3, before
            // the 1.5 second duration is over, and one burst does not run into another.
            p.Bursts = [new ParticleBurst { Time = 0.1f, Count = 60f }];
            p.StartLifetime = 1.2f;
            p.StartSpeed = new FloatRange(2f, 3.5f);
            p.StartSize = new FloatRange(0.12f, 0.25f);
            p.StartColor = new ColorRange(Gold, Harm);
            p.GravityModifier = 0.3f;
            p.Drag = 1.5f;
            p.SimulationSpace = ParticleSimulationSpace.World;
            p.Material = confetti;
            // The first alpha key is at 0.6, so the confetti stays opaque for 0.72 of its 1.2
            // seconds and fades over the remaining 0.48. White keeps the colour each particle drew
            // between Gold and Harm.
            p.ColorOverLifetime = new Gradient([new GradientColorKey(0f, Color.White)], [new GradientAlphaKey(0.6f, 1f), new GradientAlphaKey(1f, 0f)]);
        });
    }

    private static void Trail(World world, Scene scene, Vector3 centre, float radius, float phase, Color color)
    {
        SceneObject ball = Shape(world, scene, "Trail ball", PrimitiveMesh.Sphere, new Material("Ball", color), centre, new Vector3(0.35f));
        // The ball is created at the centre of its path and this component carries it round; the
        // trail and the blob shadow sit on the same object and so follow it. Phase sets where on
        // the path it begins.
        ball.AddComponent<GalleryOrbit>().Set(centre, radius, 1.6f, phase);
        ball.AddComponent<BlobShadow>().Radius = 0.3f;
        TrailRenderer trail = ball.AddComponent<TrailRenderer>();
        trail.Time = 0.6f;
        trail.Width = 0.45f;
        trail.MinVertexDistance = 0.08f;
        // The ribbon narrows from its full 0.45 at the ball to nothing at its tail, while the
        // gradient below goes from white to the ball's colour within the first 30 percent and
        // fades out.
        trail.WidthCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(1f, 0f));
        trail.ColorGradient = new Gradient([new GradientColorKey(0f, Color.White), new GradientColorKey(0.3f, color)], [new GradientAlphaKey(0f, 0.9f), new GradientAlphaKey(1f, 0f)]);
    }

    private static void LineAndBeam(World world, Scene scene)
    {
        SceneObject lineObject = world.CreateObject("Zigzag line", scene: scene);
        LineRenderer line = lineObject.AddComponent<LineRenderer>();
        for (int i = 0; i < 9; i++)
        {
            // i % 2 is taken before the multiplication, so the height alternates between 0.3 and
            // 1.1 while x runs from -10 to -5.2.
            line.Positions.Add(new Vector3(-10f + (i * 0.6f), 0.3f + (i % 2 * 0.8f), 1.5f));
        }
        line.StartWidth = 0.12f;
        line.EndWidth = 0.04f;
        line.StartColor = Cut;
        line.EndColor = Gold;

        var beamMaterial = new Material("Beam", Hex("#FF3B2E").WithAlpha(0.75f)) { Unlit = true, Transparent = true, DoubleSided = true };
        SceneObject turret = Shape(world, scene, "Laser turret", PrimitiveMesh.Box, new Material("Turret", Hex("#50545C")), new Vector3(8f, 0.5f, 1.5f), new Vector3(0.8f, 1f, 0.8f));
        // An empty pivot on the turret. The core hangs from it, so turning this one object swings
        // the whole beam about its starting point; turning the core itself would spin it about its
        // middle.
        SceneObject beam = world.CreateObject("Beam", turret.Transform, scene);
        beam.Transform.LocalPosition = new Vector3(0f, 0.1f, 0f);
        beam.Transform.LocalEulerAngles = new Vector3(0f, -60f, 0f);
        // A beam is a model stretched along z; double-sided, it reads from any side.
        SceneObject core = Shape(world, scene, "Beam core", PrimitiveMesh.Cylinder, beamMaterial, new Vector3(0f, 0f, 3f), new Vector3(0.2f, 3f, 0.2f), parent: beam.Transform);
        // Tips the cylinder so that its height lies along the pivot's z. Its offset and its length
        // scale are both 3, so with a mesh reaching one unit each way from its centre the beam
        // runs from the pivot to z 6. Change the two together, or the beam comes away from the
        // turret.
        core.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
    }

    private static void Floaters(World world, Scene scene)
    {
        for (int i = 0; i < 3; i++)
        {
            SceneObject o = Shape(world, scene, "Floater " + i, i == 1 ? PrimitiveMesh.Box : PrimitiveMesh.Sphere, new Material("Floater", i == 0 ? Harm : i == 1 ? Push : Gold), new Vector3(-3f + (i * 3f), 0.6f + (i * 1.2f), 4.5f), new Vector3(0.8f));
            // A radius of 0 keeps the shape over its spot and leaves only the bobbing. The centre
            // is read back from the transform, so the shape must be placed first. Starting heights
            // of 0.6, 1.8 and 3.0 show the blob shadow at different distances from the ground.
            o.AddComponent<GalleryOrbit>().Set(o.Transform.Position, 0f, 1f, i * 1.3f, bob: 0.6f);
            o.AddComponent<BlobShadow>().Radius = 0.6f;
        }
    }

    private static void Interface(World world, Scene scene, PictureLibrary pictures)
    {
        SceneObject canvasObject = world.CreateUIObject("Canvas", scene: scene);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        RectTransform root = canvasObject.RectTransform!;
        (string Picture, int Size)[] icons = [("Pictures/Gallery/Heart", 72), ("Pictures/Gallery/Coin", 72), ("Pictures/Gallery/Leaf", 72), ("Pictures/Gallery/Stone", 72)];
        for (int i = 0; i < icons.Length; i++)
        {
            SceneObject o = world.CreateUIObject("Icon " + i, root);
            Image image = o.AddComponent<Image>();
            image.Sprite = pictures.Load(icons[i].Picture, icons[i].Size, icons[i].Size);
            image.RaycastTarget = false;
            RectTransform rt = o.RectTransform!;
            rt.AnchorMin = new Vector2(0f, 1f);
            rt.AnchorMax = new Vector2(0f, 1f);
            rt.Pivot = new Vector2(0f, 1f);
            // Anchors and pivot are all at the top left, so a negative y moves down from the
            // screen's edge. The step of 84 is the 72 of an icon plus a gap of 12, which puts the
            // icons at x 20, 104, 188 and 272.
            rt.AnchoredPosition = new Vector2(20f + (i * 84f), -20f);
            rt.SizeDelta = new Vector2(icons[i].Size, icons[i].Size);
        }

        // A second camera watches the fire from above into a render texture, shown in the corner.
        SceneObject eye = world.CreateObject("Fire camera", scene: scene);
        // Placed by hand for the fire that Build puts at (-6, 0, 6), so the two must move
        // together. The target is about 5.5 units away, and the far plane at 9 cuts off most of
        // the scene behind it.
        eye.Transform.Position = new Vector3(-6f, 5f, 2.5f);
        eye.Transform.LookAt(new Vector3(-6f, 0.8f, 6f));
        Camera view = eye.AddComponent<Camera>();
        view.BackgroundColor = Hex("#1E2433");
        view.Depth = -1f;
        view.FarClipPlane = 9f;
        // The texture has the same 16 to 9 shape as the 320 by 180 image that shows it, so the
        // view is not stretched.
        view.TargetTexture = RenderTexture.ForAspect(16f / 9f, world.Module<Screen>().Height, 180);
        SceneObject frame = world.CreateUIObject("Fire view frame", root);
        Image border = frame.AddComponent<Image>();
        border.Color = Hex("#F2B33D");
        border.RaycastTarget = false;
        Corner(frame.RectTransform!, new Vector2(-16f, -16f), new Vector2(328f, 188f));
        SceneObject picture = world.CreateUIObject("Fire view", frame.Transform);
        Image shown = picture.AddComponent<Image>();
        shown.Sprite = view.TargetTexture.Sprite;
        shown.RaycastTarget = false;
        // Measured from the frame, its parent, not from the screen. The frame is 8 larger each way
        // and the picture is moved in by 4, which leaves an even gold border of 4 on all sides.
        Corner(picture.RectTransform!, new Vector2(-4f, -4f), new Vector2(320f, 180f));
    }

    /// <summary>A world-space canvas with a line in each of three scripts, and a pillar in front of its right edge:
    /// the sign is drawn in the scene, so the pillar hides what is behind it.</summary>
    private static void WorldSign(World world, Scene scene)
    {
        SceneObject sign = world.CreateUIObject("World sign", scene: scene);
        Canvas canvas = sign.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        RectTransform rt = sign.RectTransform!;
        rt.SizeDelta = new Vector2(380f, 190f);
        // Scales interface units to world units: the 380 by 190 panel becomes 3.8 by 1.9 in the
        // scene, and the font size of 36 shrinks with it.
        rt.LocalScale = new Vector3(0.01f);
        rt.Position = new Vector3(1.3f, 2.5f, -1.2f);
        rt.LocalRotation = MathX.FromEuler(15f, 0f, 0f);
        Image panel = sign.AddComponent<Image>();
        panel.Color = Hex("#1E2433") with { A = 0.85f };
        UISystem ui = world.Module<UISystem>();
        (string Text, FontScript Script)[] lines =
        [
            ("Welcome, traveller", FontScript.Latin),
            ("مرحبا أيها المسافر", FontScript.Arabic),
            ("ようこそ、旅の人", FontScript.Japanese),
        ];
        for (int i = 0; i < lines.Length; i++)
        {
            SceneObject o = world.CreateUIObject("Line " + i, rt);
            UIText text = o.AddComponent<UIText>();
            // The three scripts need different glyphs, so each line asks for the font family of
            // its own script.
            text.Font = ui.Fonts.Family(lines[i].Script);
            text.FontSize = 36f;
            text.Text = lines[i].Text;
            text.Color = i == 0 ? Gold : Color.White;
            text.Alignment = TextAlignment.Center;
            text.VerticalAlignment = VerticalAlignment.Middle;
            RectTransform line = o.RectTransform!;
            line.AnchorMin = new Vector2(0f, 1f - ((i + 1) / 3f));
            line.AnchorMax = new Vector2(1f, 1f - (i / 3f));
            line.OffsetMin = Vector2.Zero;
            line.OffsetMax = Vector2.Zero;
        }
        // At z -2.2 the pillar is nearer to the camera than the sign at z -1.2. It covers x 2.725
        // to 3.075, just inside the sign's right edge at 3.2 when the pivot is centred, so moving
        // either one can undo the overlap.
        Shape(world, scene, "Sign pillar", PrimitiveMesh.Box, new Material("Pillar", Push), new Vector3(2.9f, 1.6f, -2.2f), new Vector3(0.35f, 3.2f, 0.35f));
    }

    /// <summary>
    /// Pins a rectangle to the top right of its parent. Anchors and pivot share that corner, so the
    /// offset is the distance between the two corners, and negative values move it inwards, left
    /// and down.
    /// </summary>
    private static void Corner(RectTransform rt, Vector2 offset, Vector2 size)
    {
        rt.AnchorMin = new Vector2(1f, 1f);
        rt.AnchorMax = new Vector2(1f, 1f);
        rt.Pivot = new Vector2(1f, 1f);
        rt.AnchoredPosition = offset;
        rt.SizeDelta = size;
    }
}

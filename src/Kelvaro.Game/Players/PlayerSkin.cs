/*
 * Assembles a character figure out of primitive child objects under this one, from the choices and
 * colours in its public fields. Awake or the first read of skinMeshRenderers, whichever comes
 * first, runs build, and a flag turns later calls into no-ops. Build adds body, head, hat and cape
 * in that order, and each piece goes through part, which creates the child and records its
 * renderer in the shared list. The fields are read only during that one pass, so they must be set
 * before it. Positions are measured from the model's root, with Y up and the face towards positive
 * Z.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Players;

/// <summary>
/// The root of a skin model. A skin is written as a look (body silhouette, hat, cape, colours) and built here from
/// primitives when the model is created, so the play model, the intro model and the fallen body of one skin are the
/// same figure. The hero's hit flash recolours <see cref="skinMeshRenderers"/>.
/// </summary>
[ContentType("PlayerSkin")]
public sealed class PlayerSkin : BaseBehavior
{
    /// <summary>The model's animator; the one on the same object when left empty.</summary>
    public Animator? animator;

    /// <summary>
    /// Picks the torso and its extras in buildBody; a value without a case in the first switch
    /// there gets the plain tunic capsule.
    /// </summary>
    public SkinBody body = SkinBody.Tunic;
    /// <summary>
    /// Unlike the body, a hat value without a case in buildHat adds nothing and leaves the head
    /// bare.
    /// </summary>
    public SkinHat hat = SkinHat.Cap;
    public bool cape;

    /// <summary>A square on the chest in the accent colour (jerseys, badges, bibs).</summary>
    public bool chestPatch;

    /// <summary>
    /// The colours go into the materials while the parts are made, so setting one of these fields
    /// after build does not recolour the figure.
    /// </summary>
    public Color tunicColor = new(0.18f, 0.44f, 0.71f);
    public Color trimColor = new(0.55f, 0.36f, 0.2f);
    public Color skinColor = new(0.96f, 0.78f, 0.62f);
    public Color hatColor = new(0.18f, 0.55f, 0.34f);
    public Color capeColor = new(0.7f, 0.12f, 0.15f);
    public Color accentColor = new(1f, 0.84f, 0.2f);

    /// <summary>
    /// Filled only by part, in creation order, so it stays empty until build has run.
    /// </summary>
    private readonly List<MeshRenderer> _renderers = [];
    /// <summary>
    /// Set once and not cleared here, so a figure cannot be rebuilt with other fields on the same
    /// component.
    /// </summary>
    private bool _built;

    /// <summary>Every renderer of the figure, inactive ones included.</summary>
    public IReadOnlyList<MeshRenderer> skinMeshRenderers
    {
        get
        {
            // A caller may ask before Awake has run; building here first gives it the full list
            // instead of an empty one. What it receives is the live list, not a copy.
            build();
            return _renderers;
        }
    }

    protected override void Awake()
    {
        base.Awake();
        // An animator assigned beforehand wins; the lookup runs only when the field is null.
        animator ??= GetComponent<Animator>();
        build();
    }

    /// <summary>Puts the figure together once (children named after their part).</summary>
    public void build()
    {
        if (_built)
        {
            return;
        }
        // Raised before the parts are made, so a nested call during the build returns at once
        // instead of adding every part twice. It also means that a build that throws halfway is
        // not tried again.
        _built = true;
        buildBody();
        buildHead();
        buildHat();
        if (cape)
        {
            part("Cape", PrimitiveMesh.Box, new Vector3(0.7f, 1.05f, 0.06f), new Vector3(0f, 0.9f, -0.42f), capeColor, rotationX: -8f);
        }
    }

    /// <summary>
    /// Works in two passes: the first switch lays down the torso, then come the belt and patch, and
    /// the second switch adds extras that sit on that torso.
    /// </summary>
    private void buildBody()
    {
        switch (body)
        {
            case SkinBody.Round:
                part("BodyLow", PrimitiveMesh.Sphere, new Vector3(1f, 0.9f, 1f), new Vector3(0f, 0.45f, 0f), tunicColor);
                part("BodyHigh", PrimitiveMesh.Sphere, new Vector3(0.78f, 0.7f, 0.78f), new Vector3(0f, 1.05f, 0f), tunicColor);
                part("Scarf", PrimitiveMesh.Cylinder, new Vector3(0.6f, 0.12f, 0.6f), new Vector3(0f, 1.33f, 0f), trimColor);
                // Returns rather than breaks, so the round body gets no belt and ignores
                // chestPatch.
                return;
            case SkinBody.Gown:
                part("Skirt", PrimitiveMesh.Cylinder, new Vector3(1.05f, 0.8f, 1.05f), new Vector3(0f, 0.4f, 0f), tunicColor);
                part("Tunic", PrimitiveMesh.Capsule, new Vector3(0.7f, 0.9f, 0.7f), new Vector3(0f, 0.95f, 0f), tunicColor);
                break;
            case SkinBody.Pot:
                part("Pot", PrimitiveMesh.Cylinder, new Vector3(1f, 0.95f, 1f), new Vector3(0f, 0.55f, 0f), tunicColor);
                part("Gold", PrimitiveMesh.Sphere, new Vector3(0.9f, 0.35f, 0.9f), new Vector3(0f, 1.05f, 0f), accentColor);
                break;
            // Armour, Wheelchair, Float and Tail also land here: they wear the tunic capsule, and
            // the second switch adds what sets them apart.
            default:
                part("Tunic", PrimitiveMesh.Capsule, new Vector3(0.8f, 1.1f, 0.8f), new Vector3(0f, 0.75f, 0f), tunicColor);
                break;
        }
        // At 0.84 wide the belt stands out 0.02 on each side of the 0.8 wide default tunic; a
        // width of 0.8 or less would sink into it.
        part("Belt", PrimitiveMesh.Cylinder, new Vector3(0.84f, 0.12f, 0.84f), new Vector3(0f, 0.7f, 0f), trimColor);
        if (chestPatch)
        {
            // The front face lies at z = 0.39 + 0.03 = 0.42, just ahead of the armour plate's 0.36
            // + 0.05 = 0.41, so the patch still shows on an armoured body.
            part("Patch", PrimitiveMesh.Box, new Vector3(0.32f, 0.3f, 0.06f), new Vector3(0f, 0.98f, 0.39f), accentColor);
        }
        // Tunic, Gown and Pot have no case here because their torso is already complete.
        switch (body)
        {
            case SkinBody.Armour:
                part("PadLeft", PrimitiveMesh.Sphere, new Vector3(0.4f, 0.3f, 0.45f), new Vector3(-0.42f, 1.18f, 0f), trimColor);
                part("PadRight", PrimitiveMesh.Sphere, new Vector3(0.4f, 0.3f, 0.45f), new Vector3(0.42f, 1.18f, 0f), trimColor);
                part("Plate", PrimitiveMesh.Box, new Vector3(0.56f, 0.5f, 0.1f), new Vector3(0f, 0.95f, 0.36f), trimColor);
                break;
            case SkinBody.Wheelchair:
                // A cylinder stands along Y, so its 0.08 height is the wheel's thickness and the
                // 90 degree turn about Z lays the axle along X. With a radius of 0.45 and its
                // centre at 0.45, the wheel just touches y = 0.
                part("WheelLeft", PrimitiveMesh.Cylinder, new Vector3(0.9f, 0.08f, 0.9f), new Vector3(-0.5f, 0.45f, 0f), accentColor, rotationZ: 90f);
                part("WheelRight", PrimitiveMesh.Cylinder, new Vector3(0.9f, 0.08f, 0.9f), new Vector3(0.5f, 0.45f, 0f), accentColor, rotationZ: 90f);
                part("Seat", PrimitiveMesh.Box, new Vector3(0.8f, 0.1f, 0.7f), new Vector3(0f, 0.42f, 0f), new Color(0.2f, 0.2f, 0.24f));
                break;
            case SkinBody.Float:
                part("Ring", PrimitiveMesh.Cylinder, new Vector3(1.35f, 0.3f, 1.35f), new Vector3(0f, 0.65f, 0f), accentColor);
                part("RingHead", PrimitiveMesh.Sphere, new Vector3(0.35f, 0.35f, 0.35f), new Vector3(0f, 0.95f, 0.62f), accentColor);
                break;
            case SkinBody.Tail:
                part("Tail", PrimitiveMesh.Wedge, new Vector3(0.12f, 0.5f, 0.6f), new Vector3(0f, 0.45f, -0.6f), tunicColor);
                break;
        }
    }

    private void buildHead()
    {
        // The head is the same for every body and spans y 1.24 to 1.86. The hats are placed by
        // fixed numbers around it, not attached to it, so moving or resizing it means adjusting
        // each hat too.
        part("Head", PrimitiveMesh.Sphere, new Vector3(0.62f, 0.62f, 0.62f), new Vector3(0f, 1.55f, 0f), skinColor);
        // The eyes use a fixed dark colour, not one of the skin's fields, and are unlit so that
        // shading does not alter them.
        part("EyeLeft", PrimitiveMesh.Sphere, new Vector3(0.11f, 0.14f, 0.08f), new Vector3(-0.13f, 1.6f, 0.28f), new Color(0.11f, 0.11f, 0.14f), unlit: true);
        part("EyeRight", PrimitiveMesh.Sphere, new Vector3(0.11f, 0.14f, 0.08f), new Vector3(0.13f, 1.6f, 0.28f), new Color(0.11f, 0.11f, 0.14f), unlit: true);
        part("Nose", PrimitiveMesh.Sphere, new Vector3(0.12f, 0.1f, 0.14f), new Vector3(0f, 1.5f, 0.32f), skinColor);
    }

    private void buildHat()
    {
        switch (hat)
        {
            case SkinHat.Cap:
                part("Hat", PrimitiveMesh.Cylinder, new Vector3(0.7f, 0.16f, 0.7f), new Vector3(0f, 1.82f, 0f), hatColor);
                break;
            case SkinHat.Pointed:
                part("Brim", PrimitiveMesh.Cylinder, new Vector3(0.95f, 0.06f, 0.95f), new Vector3(0f, 1.78f, 0f), hatColor);
                // The three tiers overlap slightly so no gap shows: this one ends at y 2.055, the
                // middle runs from 2.025 to 2.275, and the top starts at 2.235.
                part("HatLow", PrimitiveMesh.Cylinder, new Vector3(0.55f, 0.25f, 0.55f), new Vector3(0f, 1.93f, 0f), hatColor);
                part("HatMid", PrimitiveMesh.Cylinder, new Vector3(0.36f, 0.25f, 0.36f), new Vector3(0f, 2.15f, 0f), hatColor);
                part("HatTop", PrimitiveMesh.Cylinder, new Vector3(0.18f, 0.25f, 0.18f), new Vector3(0f, 2.36f, 0f), hatColor);
                part("Star", PrimitiveMesh.Sphere, new Vector3(0.12f, 0.12f, 0.12f), new Vector3(0f, 2.5f, 0f), accentColor);
                break;
            case SkinHat.Helmet:
                part("Helmet", PrimitiveMesh.Sphere, new Vector3(0.72f, 0.62f, 0.72f), new Vector3(0f, 1.68f, -0.02f), hatColor);
                part("Visor", PrimitiveMesh.Box, new Vector3(0.5f, 0.08f, 0.1f), new Vector3(0f, 1.68f, 0.33f), trimColor);
                part("Plume", PrimitiveMesh.Capsule, new Vector3(0.1f, 0.4f, 0.3f), new Vector3(0f, 2.05f, -0.05f), accentColor);
                break;
            case SkinHat.Crown:
                part("Crown", PrimitiveMesh.Cylinder, new Vector3(0.58f, 0.16f, 0.58f), new Vector3(0f, 1.86f, 0f), accentColor);
                for (int i = 0; i < 5; i++)
                {
                    // Five points stand 72 degrees apart on a circle of radius 0.24, inside the
                    // band's 0.29. Point0 has angle 0 and sits at the front (x 0, z 0.24); Point1
                    // lands near x 0.228, z 0.074.
                    float a = i * MathF.Tau / 5f;
                    part("Point" + i, PrimitiveMesh.Box, new Vector3(0.1f, 0.18f, 0.1f), new Vector3(MathF.Sin(a) * 0.24f, 2f, MathF.Cos(a) * 0.24f), accentColor);
                }
                // The crown itself uses the accent colour, so hatColor shows only on this jewel,
                // set at the band's front edge.
                part("Jewel", PrimitiveMesh.Sphere, new Vector3(0.09f, 0.09f, 0.06f), new Vector3(0f, 1.87f, 0.29f), hatColor);
                break;
            case SkinHat.Hood:
                part("Hood", PrimitiveMesh.Sphere, new Vector3(0.78f, 0.74f, 0.74f), new Vector3(0f, 1.62f, -0.1f), hatColor);
                break;
            case SkinHat.Beanie:
                part("Beanie", PrimitiveMesh.Sphere, new Vector3(0.68f, 0.42f, 0.68f), new Vector3(0f, 1.78f, 0f), hatColor);
                part("Pompom", PrimitiveMesh.Sphere, new Vector3(0.2f, 0.2f, 0.2f), new Vector3(0f, 2.02f, 0f), accentColor);
                break;
            case SkinHat.TopHat:
                part("Brim", PrimitiveMesh.Cylinder, new Vector3(0.82f, 0.05f, 0.82f), new Vector3(0f, 1.8f, 0f), hatColor);
                part("Tall", PrimitiveMesh.Cylinder, new Vector3(0.5f, 0.5f, 0.5f), new Vector3(0f, 2.07f, 0f), hatColor);
                part("Buckle", PrimitiveMesh.Box, new Vector3(0.2f, 0.12f, 0.04f), new Vector3(0f, 1.9f, 0.25f), accentColor);
                break;
            case SkinHat.Antlers:
                // A positive turn about Z leans the top towards negative X, so the left side takes
                // plus and the right side minus to spread outwards.
                part("AntlerLeft", PrimitiveMesh.Cylinder, new Vector3(0.07f, 0.45f, 0.07f), new Vector3(-0.2f, 2f, 0f), hatColor, rotationZ: 25f);
                part("AntlerRight", PrimitiveMesh.Cylinder, new Vector3(0.07f, 0.45f, 0.07f), new Vector3(0.2f, 2f, 0f), hatColor, rotationZ: -25f);
                part("TineLeft", PrimitiveMesh.Cylinder, new Vector3(0.06f, 0.22f, 0.06f), new Vector3(-0.36f, 2.1f, 0f), hatColor, rotationZ: 70f);
                part("TineRight", PrimitiveMesh.Cylinder, new Vector3(0.06f, 0.22f, 0.06f), new Vector3(0.36f, 2.1f, 0f), hatColor, rotationZ: -70f);
                // Sits almost where buildHead put the ordinary nose and is larger, so it covers
                // that nose from the front instead of replacing it.
                part("RedNose", PrimitiveMesh.Sphere, new Vector3(0.16f, 0.16f, 0.16f), new Vector3(0f, 1.5f, 0.34f), accentColor);
                break;
            case SkinHat.Halo:
                // Starts at y 2.03, leaving a gap of 0.17 above the head so that it floats.
                part("Halo", PrimitiveMesh.Cylinder, new Vector3(0.6f, 0.04f, 0.6f), new Vector3(0f, 2.05f, 0f), accentColor, unlit: true);
                break;
            case SkinHat.Band:
                part("Band", PrimitiveMesh.Cylinder, new Vector3(0.66f, 0.1f, 0.66f), new Vector3(0f, 1.72f, 0f), hatColor);
                break;
            case SkinHat.Fin:
                part("FinHood", PrimitiveMesh.Sphere, new Vector3(0.74f, 0.7f, 0.74f), new Vector3(0f, 1.62f, -0.08f), hatColor);
                part("Fin", PrimitiveMesh.Wedge, new Vector3(0.1f, 0.5f, 0.45f), new Vector3(0f, 2.1f, -0.1f), hatColor);
                break;
            case SkinHat.Ears:
                part("EarLeft", PrimitiveMesh.Sphere, new Vector3(0.24f, 0.24f, 0.14f), new Vector3(-0.26f, 1.84f, 0f), hatColor);
                part("EarRight", PrimitiveMesh.Sphere, new Vector3(0.24f, 0.24f, 0.14f), new Vector3(0.26f, 1.84f, 0f), hatColor);
                part("Fluff", PrimitiveMesh.Sphere, new Vector3(0.66f, 0.3f, 0.66f), new Vector3(0f, 1.8f, -0.02f), hatColor);
                break;
            case SkinHat.Beak:
                part("Crest", PrimitiveMesh.Sphere, new Vector3(0.68f, 0.5f, 0.7f), new Vector3(0f, 1.72f, -0.02f), hatColor);
                // The quarter turn about X swings the wedge's Y axis forward, so its 0.14 becomes
                // depth and its 0.3 becomes height.
                part("Beak", PrimitiveMesh.Wedge, new Vector3(0.22f, 0.14f, 0.3f), new Vector3(0f, 1.52f, 0.42f), accentColor, rotationX: 90f);
                part("Feather", PrimitiveMesh.Capsule, new Vector3(0.08f, 0.35f, 0.08f), new Vector3(0f, 2.05f, -0.12f), accentColor, rotationX: -25f);
                break;
            case SkinHat.SwimCap:
                part("SwimCap", PrimitiveMesh.Sphere, new Vector3(0.66f, 0.46f, 0.66f), new Vector3(0f, 1.74f, -0.01f), hatColor);
                part("Goggles", PrimitiveMesh.Box, new Vector3(0.46f, 0.1f, 0.06f), new Vector3(0f, 1.62f, 0.3f), accentColor);
                break;
            case SkinHat.StrawHat:
                part("Brim", PrimitiveMesh.Cylinder, new Vector3(1.2f, 0.04f, 1.2f), new Vector3(0f, 1.8f, 0f), hatColor);
                part("HatTop", PrimitiveMesh.Sphere, new Vector3(0.56f, 0.34f, 0.56f), new Vector3(0f, 1.88f, 0f), hatColor);
                part("Ribbon", PrimitiveMesh.Cylinder, new Vector3(0.58f, 0.06f, 0.58f), new Vector3(0f, 1.85f, 0f), accentColor);
                break;
            case SkinHat.Jester:
                part("JesterLeft", PrimitiveMesh.Capsule, new Vector3(0.18f, 0.55f, 0.18f), new Vector3(-0.28f, 1.98f, 0f), hatColor, rotationZ: 45f);
                part("JesterRight", PrimitiveMesh.Capsule, new Vector3(0.18f, 0.55f, 0.18f), new Vector3(0.28f, 1.98f, 0f), accentColor, rotationZ: -45f);
                // Each bell takes the other horn's colour and hangs at its tip: the left horn,
                // tilted 45 degrees, ends near x -0.47, y 2.17.
                part("BellLeft", PrimitiveMesh.Sphere, new Vector3(0.12f, 0.12f, 0.12f), new Vector3(-0.5f, 2.18f, 0f), accentColor);
                part("BellRight", PrimitiveMesh.Sphere, new Vector3(0.12f, 0.12f, 0.12f), new Vector3(0.5f, 2.18f, 0f), hatColor);
                break;
        }
    }

    /// <summary>
    /// Makes one child with its renderer. Size is the whole extent before rotation, position is the
    /// centre relative to the root, and rotations are in degrees. Pieces added any other way would
    /// be missing from skinMeshRenderers.
    /// </summary>
    private void part(string name, PrimitiveMesh shape, Vector3 size, Vector3 position, Color color, float rotationX = 0f, float rotationZ = 0f, bool unlit = false)
    {
        SceneObject o = World.CreateObject(name, transform);
        o.Transform.LocalPosition = position;
        // The quaternion call wants radians in the order yaw, pitch, roll, so rotationX goes
        // second and rotationZ third; -8 degrees becomes about -0.14.
        o.Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(0f, rotationX * MathF.PI / 180f, rotationZ * MathF.PI / 180f);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.Primitive = shape;
        // Sizes here are whole heights; the capsule and cylinder meshes are two units tall.
        r.Size = shape is PrimitiveMesh.Capsule or PrimitiveMesh.Cylinder ? size with { Y = size.Y * 0.5f } : size;
        // Each part gets a material of its own, so recolouring one piece leaves the others alone
        // even where they started with the same colour.
        r.Material = new Material(name, color) { Unlit = unlit };
        _renderers.Add(r);
    }
}

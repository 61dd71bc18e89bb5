using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Level.Items;

/// <summary>The toss and fall physics shared by pick-ups: body values, the extra gravity while settling and the toss forces.</summary>
[ContentType("ItemObjectPhysics")]
public sealed class ItemObjectPhysics : DataAsset
{
    public float mass;
    public float drag;
    public float angularDrag;

    /// <summary>Extra downward acceleration while a tossed item still moves.</summary>
    public float gravity = 70f;

    public float upForceValue = 1800f;
    public int minCoinTossForce = 180;
    public int maxCoinTossForce = 480;

    /// <summary>Layers the item's body rests on and bounces off (ground and bridges); it passes through everything else.</summary>
    public LayerMask collisionLayers = LooseObjectLayer.groundMask;

    public Vector3 upForce => Vector3.UnitY * upForceValue;
}

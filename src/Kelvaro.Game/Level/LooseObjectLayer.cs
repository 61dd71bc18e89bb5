using Kelvaro.Engine;
using Kelvaro.Engine.Physics;

namespace Kelvaro.Game.Level;

/// <summary>
/// Loose things that fall and roll (pick-ups, cut tops) live on a layer of their own that touches only the layers
/// they rest on, so they never push the hero or stop the sword.
/// </summary>
public static class LooseObjectLayer
{
    /// <summary>The ground and bridge layers.</summary>
    public static LayerMask groundMask => LayerMask.Of("Ground", "Bridge");

    /// <summary>Makes <paramref name="layer"/> collide with the layers of <paramref name="mask"/> and nothing else.</summary>
    public static void restrict(World world, int layer, int mask)
    {
        if (mask == 0 || layer is < 0 or >= PhysicsLayers.Count)
        {
            return;
        }
        PhysicsLayers layers = world.Module<PhysicsWorld>().Layers;
        for (int other = 0; other < PhysicsLayers.Count; other++)
        {
            layers.SetCollides(layer, other, (mask & (1 << other)) != 0);
        }
    }
}

using System.Numerics;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Rendering;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Level;

/// <summary>The enemy arena's floor as a player sees it from the gameplay camera.</summary>
public sealed class ArenaFloorTests
{
    // The floor inside the arena's outer walls, as rectangles (min x, min z, max x, max z): the middle with its two
    // wings, the quest pieces to the south and the summoners' yard south of the west wing.
    private static readonly (float minX, float minZ, float maxX, float maxZ)[] inside =
    [
        (-48f, -14f, 48f, 18f),
        (-23f, -40.6f, 23f, -14f),
        (-48f, -30.6f, -23.9f, -14f),
    ];

    [Fact]
    public void Looking_down_anywhere_inside_the_arena_meets_a_floor_or_a_wall_never_the_sky()
    {
        using var level = new HeroLevel("EnemyArena");
        PhysicsWorld physics = level.world.Module<PhysicsWorld>();
        const float step = 0.25f;
        var holes = new List<string>();
        foreach ((float minX, float minZ, float maxX, float maxZ) in inside)
        {
            for (float x = minX + step / 2f; x < maxX; x += step)
            {
                for (float z = minZ + step / 2f; z < maxZ; z += step)
                {
                    bool seen = physics.Raycast(new Vector3(x, 3f, z), -Vector3.UnitY, out RaycastHit hit, 4f, PhysicsWorld.AllLayers, QueryTriggerInteraction.Ignore)
                        && hit.Collider!.SceneObject.GetComponentInChildren<MeshRenderer>() is not null;
                    if (!seen)
                    {
                        holes.Add($"({x:F2}, {z:F2})");
                    }
                }
            }
        }

        // The wings' floors once stopped short of the middle's, leaving a strip of sky in each doorway.
        Assert.True(holes.Count == 0, $"{holes.Count} holes in the floor, first {string.Join(" ", holes.Take(8))}");
    }
}

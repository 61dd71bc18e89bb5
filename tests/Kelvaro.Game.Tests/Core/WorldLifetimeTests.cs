using System.Runtime.CompilerServices;
using Kelvaro.Game.Tests.Hub;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Core;

/// <summary>A finished game lets go of its world: nothing the process keeps (a shared buffer, a list) holds on to it.</summary>
public sealed class WorldLifetimeTests
{
    [Theory]
    [InlineData("A1_L1")]
    [InlineData("EnemyArena")]
    [InlineData("HUB")]
    public void A_world_played_for_a_second_and_disposed_is_freed(string scene)
    {
        WeakReference[] worlds = [play(scene), play(scene)];

        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        // The blob shadows' shared ray buffer once kept the colliders of the last worlds, and every object of them.
        Assert.Equal(0, worlds.Count(w => w.IsAlive));
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private static WeakReference play(string scene)
    {
        if (scene == "HUB")
        {
            using var village = new HubWorldVillage();
            village.host.Step(60);
            return new WeakReference(village.world);
        }
        using var level = new HeroLevel(scene);
        level.host.Step(60);
        return new WeakReference(level.world);
    }
}

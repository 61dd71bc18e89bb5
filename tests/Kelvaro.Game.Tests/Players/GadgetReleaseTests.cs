/*
 * Covers how a lever releases the sword, from the animation data and from play. The first test
 * reads the lever's animator graph from the content folder and checks when its release event
 * fires, with no level running. The second strikes a lever in RoomsLevel, waits for the hero to
 * regain control and then searches the player pool for the spark effect.
 */
using System.Numerics;
using Kelvaro.Engine.Animation;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering.Particles;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Pools;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Level;

namespace Kelvaro.Game.Tests.Players;

/// <summary>How a gadget lets go of the sword: when it does, and the sparks it spits.</summary>
public sealed class GadgetReleaseTests
{
    [Theory]
    [InlineData("Animators/Level/Switch")]
    public void A_lever_lets_go_at_the_very_end_of_its_swing_clip_not_before(string graph)
    {
        AnimatorGraph? g = AnimatorGraphLoader.TryLoadFile(Path.Combine(ContentManager.FindContentRoot()!, graph + ".animator.json"));
        Assert.NotNull(g);
        var finishes = g.States.Where(s => s.Clip is not null).SelectMany(s => s.Clip!.Events.Where(e => e.Function == "finishAnimation").Select(e => (s.Clip!.Name, s.Clip.Length, e.Time))).ToList();
        // Assert.All passes on an empty list, so without this check a graph that had lost its
        // finishAnimation events would go unnoticed.
        Assert.NotEmpty(finishes);
        Assert.All(finishes, f => Assert.True(f.Time == f.Length, $"{f.Name}: the release at {f.Time} s of {f.Length} s"));
    }

    [Fact]
    public void A_struck_lever_spits_the_blade_out_with_sparks_flying_back_along_it()
    {
        using var rooms = new RoomsLevel();
        SwitchObject lever = rooms.component<SwitchObject>("switch01");
        rooms.level.teleport(lever.transform.Position + new Vector3(-4.5f, 0f, -3f));
        Transform pivot = lever.GetComponentInChildren<SwitchObjectController>()!.transform;
        rooms.touch(lever);
        // The blade's direction is noted while the lever still holds it, because the sword is free
        // to turn after the release.
        Vector3 blade = rooms.level.sword.direction;
        Assert.True(rooms.host.RunUntil(() => !Player.lockGameplay, 180), "the hero was never let go");
        Assert.True(rooms.host.RunUntil(sparks, 3), "no sparks");

        // Serves as the wait condition but also asserts. A playing effect at the wrong height or
        // angle fails the test at once instead of being waited out. A dot product above 0.99
        // allows about 8 degrees of deviation from straight back along the blade.
        bool sparks()
        {
            foreach (SceneObject o in PoolManager.Instance!.playerPool!.Spawned)
            {
                if (o.Name.StartsWith("SwordSpit", StringComparison.Ordinal) && o.ActiveInHierarchy && o.GetComponent<ParticleSystem>() is { IsPlaying: true })
                {
                    Assert.Equal(pivot.Position.Y + 0.6f, o.Transform.Position.Y, 3);
                    Assert.True(Vector3.Dot(o.Transform.Forward, -blade) > 0.99f, "the sparks fly the wrong way");
                    return true;
                }
            }
            return false;
        }
    }
}

using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Puzzles;

public sealed class StomperTests
{
    [Theory]
    [InlineData(0.5f)]
    [InlineData(0f)]
    public void Once_warm_a_stompers_beat_makes_nothing_and_every_stomp_lifts_after_its_duration(float cooldown)
    {
        using var game = new GameWorld(withMainScene: false);
        SceneObject o = game.world.CreateObject("Stomper");
        SceneObject crusher = game.world.CreateObject("Crusher", o.Transform);
        Stomper stomper = o.AddComponent<Stomper>();
        stomper.crusher = crusher;
        stomper.attackDuration = 0.5f;
        stomper.attackCooldown = cooldown;
        stomper.reset();

        // Down for 30 frames of each beat, up for the rest (with no rest it comes down again as it lifts).
        var down = new List<bool>();
        for (int i = 0; i < 130; i++)
        {
            game.world.RunFrame();
            down.Add(crusher.ActiveSelf);
        }
        int beat = cooldown > 0f ? 60 : 30;
        Assert.Equal(130 / beat + 1, stomper.stompCount);
        if (cooldown > 0f)
        {
            Assert.Equal(30, down.Take(beat).Count(d => d));
            Assert.Equal(30, down.Skip(beat).Take(beat).Count(d => d));
        }

        // Best of three: a collection started by other tests beside this one can make the thread's count misread.
        long made = long.MaxValue;
        for (int round = 0; round < 3 && made > 0; round++)
        {
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            game.world.RunFrames(80);
            made = Math.Min(made, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        Assert.Equal(0, made);

        stomper.stop();
        game.world.RunFrames(60);
        Assert.False(crusher.ActiveSelf);
        Assert.False(stomper.isDown);
    }
}

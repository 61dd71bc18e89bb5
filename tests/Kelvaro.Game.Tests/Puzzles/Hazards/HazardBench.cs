using System.Numerics;
using Kelvaro.Engine;
using Kelvaro.Engine.Physics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Puzzles.Logic;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>
/// A bare world for one hazard at a time: the behaviour manager, a save in hand, and helpers to make walls, switches
/// and objects. Frames are 1/50 s, one physics step each, so seconds convert to whole frames.
/// </summary>
public sealed class HazardBench : IDisposable
{
    public const float frame = 0.02f;

    private readonly GameWorld _game = new(frame, withMainScene: false);

    public HazardBench(bool withSave = true)
    {
        manager = world.CreateObject("BehaviorManager").AddComponent<BehaviorManager>();
        if (withSave)
        {
            DataManager.data = new SaveState();
        }
    }

    public World world => _game.world;

    public BehaviorManager manager { get; }

    public SaveState save => DataManager.data!;

    public static int frames(float seconds) => (int)MathF.Round(seconds / frame);

    public SceneObject obj(string name, Vector3 position, Transform? parent = null)
    {
        SceneObject o = world.CreateObject(name, parent);
        o.Transform.Position = position;
        return o;
    }

    /// <summary>A solid box of <paramref name="size"/> centred at <paramref name="centre"/>, on the default layer.</summary>
    public SceneObject wall(string name, Vector3 centre, Vector3 size)
    {
        SceneObject o = obj(name, centre);
        o.AddComponent<BoxCollider>().Size = size;
        return o;
    }

    /// <summary>A switch a test flips: a puzzle source on an object of its own.</summary>
    public DummyPuzzle puzzle(string name = "Switch") => obj(name, Vector3.Zero).AddComponent<DummyPuzzle>();

    public void run(int frames) => world.RunFrames(frames);

    public void run(float seconds) => world.RunFrames(frames(seconds));

    /// <summary>Runs frame by frame and gives the first frame (counted from 1) at which <paramref name="condition"/> holds, or -1.</summary>
    public int framesUntil(Func<bool> condition, int max)
    {
        for (int i = 1; i <= max; i++)
        {
            world.RunFrame();
            if (condition())
            {
                return i;
            }
        }
        return -1;
    }

    public void Dispose()
    {
        DataManager.data = null;
        _game.Dispose();
    }
}

using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>
/// The game's main scene on the headless host with a save in hand, and a scene holding the hub's interface as the
/// hub builds it: the windows are reached through it the way the hub's characters reach them.
/// </summary>
internal sealed class HubWindowWorld : HostedGame
{
    public HubWindowWorld(SaveState? save = null)
    {
        // A small scene file stands in for the village, so the game's start road (splash, title) stays out of the way.
        Assert.Null(GameBoot.start(host.World, "Sandbox"));
        Assert.True(host.RunUntil(() => MainManager.Instance is { isLoadingAndFading: false } && world.Scenes.Count() > 1, 900), "the stand-in scene never opened");
        host.Step(2);
        DataManager.data = save ?? new SaveState();
        scene = world.ActiveScene!;
        SceneObject o = world.CreateObject("HubUI", null, scene);
        ui = o.AddComponent<HubUI>();
        host.Step(2);
    }

    public Scene scene { get; }

    public HubUI ui { get; }

    public SaveState save => DataManager.data!;

    /// <summary>Holds a key for a frame, lets it go and steps one more frame.</summary>
    public void tap(Key key)
    {
        input.Hold(key);
        host.Step(1);
        input.Release(key);
        host.Step(1);
    }
}

using Kelvaro.Engine;
using Kelvaro.Engine.Scene;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;

namespace Kelvaro.Desktop.Scenes;

/// <summary>
/// The three on-screen touch buttons over the sandbox (<c>--scene TouchButtons</c>), laid out from the player's
/// settings; click or touch them to see the pressed rings.
/// </summary>
internal static class TouchButtonsScene
{
    public const string Name = "TouchButtons";

    public static Engine.Scene.Scene Build(World world)
    {
        Engine.Scene.Scene scene = SandboxScene.Build(world);
        world.CreateObject("BehaviorManager", scene: scene).AddComponent<BehaviorManager>();

        var input = new InputData();
        input.initialize();
        input.currentInputSource = InputSourceType.Touch;

        SceneObject canvasObject = world.CreateUIObject("Canvas", scene: scene);
        canvasObject.AddComponent<Canvas>();
        canvasObject.AddComponent<CanvasScaler>();
        SceneObject eventSystem = world.CreateObject("EventSystem", scene: scene);
        eventSystem.AddComponent<EventSystem>();
        eventSystem.AddComponent<UIInputModule>();
        TouchButtons.build(world, canvasObject.Transform, input)?.setState(false);
        return scene;
    }
}

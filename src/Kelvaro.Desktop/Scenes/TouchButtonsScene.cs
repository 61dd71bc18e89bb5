using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Touch;

namespace Kelvaro.Desktop.Scenes;

/// <summary>
/// The three on-screen touch buttons over the grey-box scene (<c>--scene TouchButtons</c>), laid out from the player's
/// settings; click or touch them to see the pressed rings.
/// </summary>
internal static class TouchButtonsScene
{
    public const string Name = "TouchButtons";

    public static Scene Build(World world)
    {
        Scene scene = GreyboxOrEmpty(world);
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

    /// <summary>The grey-box scene file as the backdrop; an empty scene when the content has none (logged).</summary>
    private static Scene GreyboxOrEmpty(World world)
    {
        SceneManager scenes = world.Module<SceneManager>();
        try
        {
            if (scenes.Content.Root is not null && scenes.Content.FindSceneFile("Greybox") is not null)
            {
                Scene backdrop = scenes.LoadScene("Greybox");
                world.ActiveScene = backdrop;
                return backdrop;
            }
        }
        catch (ContentException e)
        {
            Log.Error("Desktop", $"The grey-box backdrop did not load: {e.Message}");
        }
        return world.CreateScene(Name);
    }
}

using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Input;

namespace Kelvaro.Game.Core.Touch;

/// <summary>
/// Places the standard three-button touch strip (the template <see cref="templatePath"/>: a strip across the bottom
/// of the screen holding the left, right and forward slots, each a pressable zone with a ring and a glyph) under an
/// interface parent. The in-level interface places the same template from its scene file.
/// </summary>
public static class TouchButtons
{
    public const string templatePath = "Templates/UI/TouchButtons";

    /// <summary>The strip with its <see cref="TouchInput"/>, wired to <paramref name="input"/>; null (logged) when the template cannot be loaded.</summary>
    public static TouchInput? build(Engine.World world, Transform parent, InputData? input)
    {
        SceneObject template;
        try
        {
            template = world.Module<ContentManager>().LoadTemplate(templatePath);
        }
        catch (Exception e) when (e is ContentException or IOException or InvalidOperationException)
        {
            Log.Error("Game", $"The touch buttons could not be placed: {e.Message}");
            return null;
        }
        TouchInput? touch = world.Instantiate(template, parent).GetComponent<TouchInput>();
        if (touch is null)
        {
            Log.Error("Game", $"{templatePath} has no TouchInput.");
            return null;
        }
        touch.inputData = input;
        return touch;
    }
}

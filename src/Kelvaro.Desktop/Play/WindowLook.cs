using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub;
using Kelvaro.Game.Minigames;
using Kelvaro.Game.UI;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Desktop.Play;

/// <summary>
/// <c>--window NAME</c> for any window of the game, not only the hub's (<see cref="HubWindowLook"/> keeps those, with
/// their own openers): NAME is a window class, with or without its "Window" and in any case ("pausenew",
/// "LevelCompleteWindow", "baseconfirm"). Once the scene has loaded and faded in, the scene's window of that class
/// opens by its <see cref="BaseWindow.openWindow"/>, as its owner would open it; when the scene has none and the
/// class is one the level interface (<see cref="GameplayUI"/>) or the hub's (<see cref="HubUI"/>) builds, that
/// interface is made first. A window the scene cannot give is named on the error stream and the run goes on.
/// </summary>
internal static class WindowLook
{
    /// <summary>Every window class of the game, by name.</summary>
    public static IReadOnlyList<Type> Types { get; } =
        [.. typeof(BaseWindow).Assembly.GetTypes().Where(t => typeof(BaseWindow).IsAssignableFrom(t) && !t.IsAbstract && t.IsClass).OrderBy(t => t.Name, StringComparer.Ordinal)];

    /// <summary>The names <c>--window</c> takes besides the hub's: the classes without their "Window", in lower case.</summary>
    public static IEnumerable<string> Names => Types.Select(t => Short(t.Name).ToLowerInvariant());

    /// <summary>The window class NAME stands for, or null.</summary>
    public static Type? Find(string name)
        => Types.FirstOrDefault(t => string.Equals(t.Name, name, StringComparison.OrdinalIgnoreCase) || string.Equals(Short(t.Name), name, StringComparison.OrdinalIgnoreCase));

    public static void Install(World world, Type type)
    {
        bool done = false;
        bool built = false;
        world.AddSystem(FramePhase.LateUpdate, "window-look", () =>
        {
            if (done || world.Module<SceneManager>().IsBusy || MainManager.Instance is not { isLoadingAndFading: false } || world.ActiveScene is not { } scene)
            {
                return;
            }
            BaseWindow? window = world.FindObjectsOfType<BaseWindow>(includeInactive: true).FirstOrDefault(w => w.GetType() == type);
            if (window is null && !built && type.Namespace == typeof(MiniGameUI).Namespace)
            {
                // The minigame's windows come with the minigame interface, which joins the level's as it starts.
                built = true;
                if (GameplayUI.Instance is null)
                {
                    world.CreateObject(nameof(GameplayUI), null, scene).AddComponent<GameplayUI>();
                }
                world.CreateObject(nameof(MiniGameUI), null, scene).AddComponent<MiniGameUI>();
                return;
            }
            if (window is null && !built && Builder(type) is { } builder)
            {
                // The interface that builds this window makes it as it wakes; it is looked for again next frame.
                built = true;
                world.CreateObject(builder.Name, null, scene).AddComponent(builder);
                return;
            }
            done = true;
            if (window is null)
            {
                Console.Error.WriteLine($"--window: this scene has no {type.Name}, and neither the level's nor the hub's interface builds one");
                return;
            }
            if (window.isOpen)
            {
                return;
            }
            window.openWindow();
        });
    }

    /// <summary>The interface class that builds windows of <paramref name="type"/> (it has a field for one), or null.</summary>
    private static Type? Builder(Type type)
    {
        foreach (Type ui in (Type[])[typeof(GameplayUI), typeof(HubUI)])
        {
            if (ui.GetFields().Any(f => f.FieldType.IsAssignableFrom(type) && typeof(BaseWindow).IsAssignableFrom(f.FieldType) && f.FieldType != typeof(BaseWindow)))
            {
                return ui;
            }
        }
        return null;
    }

    private static string Short(string name) => name.EndsWith("Window", StringComparison.Ordinal) && name.Length > "Window".Length ? name[..^"Window".Length] : name;
}

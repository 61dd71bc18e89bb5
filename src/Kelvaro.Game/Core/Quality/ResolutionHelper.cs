using Kelvaro.Engine;
using Kelvaro.Engine.Rendering;

namespace Kelvaro.Game.Core.Quality;

/// <summary>The distinct screen resolutions for the resolution option.</summary>
public static class ResolutionHelper
{
    private static readonly List<(int width, int height)> _list = [];

    /// <summary>The device's supported modes in its order (the window backend installs them; by default the current size only).</summary>
    public static Func<IEnumerable<(int width, int height)>> supportedResolutions { get; set; } = currentOnly;

    /// <summary>The supported modes with repeats of the previous size (other refresh rates) dropped; built once.</summary>
    public static List<(int width, int height)> getResolutionList()
    {
        if (_list.Count == 0)
        {
            foreach ((int width, int height) r in supportedResolutions())
            {
                if (_list.Count == 0 || _list[^1] != r)
                {
                    _list.Add(r);
                }
            }
        }
        return _list;
    }

    /// <summary>The index of the current screen size in the list, or -1.</summary>
    public static int currentResolutionIndex()
    {
        (int, int) now = current();
        return getResolutionList().IndexOf(now);
    }

    internal static void clear() => _list.Clear();

    private static (int, int) current()
    {
        Screen? screen = World.Current?.Module<Screen>();
        return screen is null ? (Screen.DefaultWidth, Screen.DefaultHeight) : (screen.Width, screen.Height);
    }

    private static IEnumerable<(int width, int height)> currentOnly() => [current()];
}

using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Services;

/// <summary>The games-service panel at the edge of the screen.</summary>
[ContentType("AccessPoint")]
public sealed class AccessPoint : Singleton<AccessPoint>
{
    public bool isShown { get; private set; } = true;

    /// <summary>Hides the panel when there is one; nothing otherwise.</summary>
    public static void hideAccessPoint()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            instance.isShown = false;
        }
    }

    public static void showAccessPoint()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            instance.isShown = true;
        }
    }
}

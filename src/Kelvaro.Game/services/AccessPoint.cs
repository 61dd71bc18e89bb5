using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Services;

/// <summary>The games-service panel at the edge of the screen; the games service draws it, this component owns it.</summary>
[ContentType("AccessPoint")]
public sealed class AccessPoint : Singleton<AccessPoint>
{
    /// <summary>Hides the panel when there is one; nothing otherwise.</summary>
    public static void hideAccessPoint()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            instance.World.Module<PlatformServices>().Games.HideAccessPoint();
        }
    }

    public static void showAccessPoint()
    {
        if (instance is not null && !instance.IsDestroyed)
        {
            instance.World.Module<PlatformServices>().Games.ShowAccessPoint();
        }
    }

    /// <summary>Whether the games service shows the panel now.</summary>
    public static bool isShown => instance is not null && !instance.IsDestroyed && instance.World.Module<PlatformServices>().Games.IsAccessPointVisible;
}

using Kelvaro.Engine;
using Kelvaro.Engine.Platform;

namespace Kelvaro.Game.Services;

/// <summary>Whether the game may reach the network before it posts or fetches scores: the platform's setting (true unless turned off); nothing is probed.</summary>
public static class InternetTest
{
    public static bool hasInternet() => World.Current?.Module<PlatformServices>().HasInternet ?? true;
}

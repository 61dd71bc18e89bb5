using System.Runtime;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;

namespace Kelvaro.Desktop.Play;

/// <summary>
/// The methods a window run compiles while it starts, recorded in the player's cache folder and compiled on other
/// cores ahead of their first call at the next start (the runtime's profile-guided background compilation). The
/// play build is compiled ahead of time, but what its start still compiles (the framework's collections and readers
/// over the game's own types, which that build cannot hold) comes to about a thousand methods.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "start.jitprofile";

    /// <summary>Starts recording, and compiling what the last start recorded; a cache folder that cannot be made only means no profile.</summary>
    public static void Begin(string? folder = null)
    {
        folder ??= PlatformPaths.CacheFolder();
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Debug("Platform", $"No start-up profile ({folder}: {e.Message}); the start compiles as it goes.");
            return;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }
}

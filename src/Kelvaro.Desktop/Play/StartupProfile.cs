using System.Runtime;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;

namespace Kelvaro.Desktop.Play;

/// <summary>
/// The methods a window run compiles until its first frame, recorded in the player's cache folder and compiled on
/// other cores ahead of their first call at the next start (the runtime's profile-guided background compilation). The
/// play build is compiled ahead of time, but what its start still compiles (the framework's collections and readers
/// over the game's own types, which that build cannot hold) comes to about a thousand methods. Each run reads and
/// writes a copy of its own, put in place of the shared file in one step, so two games started together never
/// write one file at once; a profile the runtime cannot read is ignored, and a new one is recorded.
/// </summary>
internal static class StartupProfile
{
    public const string FileName = "start.jitprofile";

    private static readonly Lock Gate = new();
    private static string? _recording;
    private static string? _shared;

    /// <summary>Starts recording, and compiling what the last start recorded; a cache folder that cannot be used only means no profile.</summary>
    public static void Begin(string? folder = null)
    {
        folder ??= PlatformPaths.CacheFolder();
        string shared = Path.Combine(folder, FileName);
        string recording = Path.Combine(folder, $"start.{Environment.ProcessId}.jitprofile");
        try
        {
            Directory.CreateDirectory(folder);
            if (File.Exists(shared))
            {
                File.Copy(shared, recording, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Debug("Platform", $"No start-up profile ({folder}: {e.Message}); the start compiles as it goes.");
            return;
        }
        lock (Gate)
        {
            _recording = recording;
            _shared = shared;
        }
        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(Path.GetFileName(recording));
    }

    /// <summary>
    /// Stops recording (the runtime writes this run's copy) and puts the copy in place of the shared profile; once
    /// the first frame is shown, or when the run ends sooner. Later calls do nothing.
    /// </summary>
    public static void Finish()
    {
        string? recording;
        string? shared;
        lock (Gate)
        {
            (recording, shared) = (_recording, _shared);
            _recording = null;
        }
        if (recording is null || shared is null)
        {
            return;
        }
        ProfileOptimization.StartProfile(null);
        try
        {
            File.Move(recording, shared, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Debug("Platform", $"The start-up profile was not kept ({e.Message}).");
            try
            {
                File.Delete(recording);
            }
            catch (Exception again) when (again is IOException or UnauthorizedAccessException)
            {
                // Left for the next start to overwrite: the name is this process's own.
            }
        }
    }
}

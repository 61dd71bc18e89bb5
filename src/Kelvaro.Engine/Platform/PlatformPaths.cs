namespace Kelvaro.Engine.Platform;

/// <summary>Where the game keeps the player's files on this machine (the XDG base directories).</summary>
public static class PlatformPaths
{
    public const string AppFolder = "kelvaro";

    /// <summary><c>$XDG_CONFIG_HOME/kelvaro</c>, or <c>~/.config/kelvaro</c>: preferences.</summary>
    public static string ConfigFolder() => Path.Combine(Base("XDG_CONFIG_HOME", ".config"), AppFolder);

    /// <summary><c>$XDG_DATA_HOME/kelvaro</c>, or <c>~/.local/share/kelvaro</c>: saves and other persistent data.</summary>
    public static string DataFolder() => Path.Combine(Base("XDG_DATA_HOME", Path.Combine(".local", "share")), AppFolder);

    /// <summary><c>$XDG_CACHE_HOME/kelvaro</c>, or <c>~/.cache/kelvaro</c>: what the game can make again when it is lost.</summary>
    public static string CacheFolder() => Path.Combine(Base("XDG_CACHE_HOME", ".cache"), AppFolder);

    private static string Base(string variable, string homeRelative)
    {
        // The XDG rules: a relative value is invalid and is ignored.
        string? value = Environment.GetEnvironmentVariable(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathRooted(value))
        {
            return value;
        }
        string home = Environment.GetEnvironmentVariable("HOME") is { Length: > 0 } h ? h : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
        if (string.IsNullOrEmpty(home))
        {
            home = Path.GetTempPath();
        }
        return Path.Combine(home, homeRelative);
    }
}

namespace Kelvaro.Engine.Platform;

/// <summary>The languages the platform may report as the device's own.</summary>
public enum SystemLanguage
{
    Unknown = 0,
    English,
    Portuguese,
    Spanish,
    Dutch,
    Arabic,
    Turkish,
    Russian,
    Korean,
    Japanese,
    Chinese,
    ChineseSimplified,
    ChineseTraditional,
    German,
    Italian,
    French,
    Polish,
    Swedish,
    Danish,
    Norwegian,
    Finnish,
    Greek,
    Czech,
    Hungarian,
    Romanian,
    Ukrainian,
    Hebrew,
    Thai,
    Vietnamese,
    Indonesian,
}

/// <summary>What the game asks about the device: its language, its screen density and whether it is handheld.</summary>
public sealed class DeviceInfo
{
    private static readonly Dictionary<string, SystemLanguage> ByCode = new(StringComparer.OrdinalIgnoreCase)
    {
        ["en"] = SystemLanguage.English,
        ["pt"] = SystemLanguage.Portuguese,
        ["es"] = SystemLanguage.Spanish,
        ["nl"] = SystemLanguage.Dutch,
        ["ar"] = SystemLanguage.Arabic,
        ["tr"] = SystemLanguage.Turkish,
        ["ru"] = SystemLanguage.Russian,
        ["ko"] = SystemLanguage.Korean,
        ["ja"] = SystemLanguage.Japanese,
        ["zh"] = SystemLanguage.Chinese,
        ["de"] = SystemLanguage.German,
        ["it"] = SystemLanguage.Italian,
        ["fr"] = SystemLanguage.French,
        ["pl"] = SystemLanguage.Polish,
        ["sv"] = SystemLanguage.Swedish,
        ["da"] = SystemLanguage.Danish,
        ["nb"] = SystemLanguage.Norwegian,
        ["nn"] = SystemLanguage.Norwegian,
        ["no"] = SystemLanguage.Norwegian,
        ["fi"] = SystemLanguage.Finnish,
        ["el"] = SystemLanguage.Greek,
        ["cs"] = SystemLanguage.Czech,
        ["hu"] = SystemLanguage.Hungarian,
        ["ro"] = SystemLanguage.Romanian,
        ["uk"] = SystemLanguage.Ukrainian,
        ["he"] = SystemLanguage.Hebrew,
        ["th"] = SystemLanguage.Thai,
        ["vi"] = SystemLanguage.Vietnamese,
        ["id"] = SystemLanguage.Indonesian,
    };

    /// <summary>The device's language; read from the environment at start, and settable (a desktop flag, tests).</summary>
    public SystemLanguage Language { get; set; } = FromEnvironment(Environment.GetEnvironmentVariable);

    /// <summary>Screen dots per inch; the window backend sets it, 96 until then.</summary>
    public float ScreenDensity { get; set; } = 96f;

    /// <summary>Phones and tablets; false on the desktop.</summary>
    public bool IsHandheld { get; set; }

    /// <summary>The graphics device's name as its driver gives it; the window backend sets it when it knows.</summary>
    public string GraphicsDevice { get; set; } = "unknown";

    /// <summary>
    /// The language of a locale name such as "pt_BR.UTF-8", "zh-Hant-TW" or "fr". Chinese is told apart by script or
    /// region (Traditional for Hant, TW, HK, MO; Simplified for Hans, CN, SG); "C", "POSIX" and unknown codes are Unknown.
    /// </summary>
    public static SystemLanguage FromLocaleName(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale))
        {
            return SystemLanguage.Unknown;
        }
        string name = locale.Trim();
        int cut = name.IndexOfAny(['.', '@']);
        if (cut >= 0)
        {
            name = name[..cut];
        }
        string[] parts = name.Split(['_', '-'], StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0 || !ByCode.TryGetValue(parts[0], out SystemLanguage language))
        {
            return SystemLanguage.Unknown;
        }
        if (language != SystemLanguage.Chinese)
        {
            return language;
        }
        foreach (string part in parts.Skip(1))
        {
            switch (part.ToUpperInvariant())
            {
                case "HANT":
                case "TW":
                case "HK":
                case "MO":
                    return SystemLanguage.ChineseTraditional;
                case "HANS":
                case "CN":
                case "SG":
                    return SystemLanguage.ChineseSimplified;
            }
        }
        return SystemLanguage.Chinese;
    }

    /// <summary>The language from the usual variables, in the order the C library reads them (LANGUAGE, LC_ALL, LC_MESSAGES, LANG).</summary>
    public static SystemLanguage FromEnvironment(Func<string, string?> variable)
    {
        foreach (string key in (string[])["LANGUAGE", "LC_ALL", "LC_MESSAGES", "LANG"])
        {
            string? value = variable(key);
            if (string.IsNullOrWhiteSpace(value))
            {
                continue;
            }
            foreach (string candidate in value.Split(':', StringSplitOptions.RemoveEmptyEntries))
            {
                SystemLanguage found = FromLocaleName(candidate);
                if (found != SystemLanguage.Unknown)
                {
                    return found;
                }
            }
        }
        return SystemLanguage.Unknown;
    }
}

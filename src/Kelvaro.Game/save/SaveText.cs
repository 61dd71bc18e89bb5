using System.Reflection;
using System.Text;
using System.Text.Json;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>How reading a save text went.</summary>
public enum SaveReadStatus
{
    /// <summary>A document was read (unknown enum values were replaced by defaults and logged).</summary>
    Ok = 0,

    /// <summary>The text was empty or only white space.</summary>
    Empty = 1,

    /// <summary>Not a save: broken JSON, a wrong type in a field, or a JSON document of something else.</summary>
    Corrupt = 2,

    /// <summary>A save from a newer build than this one; it is left alone so nothing in it is lost.</summary>
    TooNew = 3,
}

/// <summary>The outcome of reading a save text.</summary>
public readonly record struct SaveReadResult(SaveReadStatus status, SaveState? state, string detail);

/// <summary>
/// The text form of a save document: one JSON object, no indentation, keys in field order, UTF-8. Reading is
/// lenient about keys it does not know (older and newer builds add fields) and strict about everything else.
/// </summary>
public static class SaveText
{
    private static readonly HashSet<string> KnownKeys = BuildKnownKeys();

    public static string write(SaveState state) => ContentJson.Write(state, indented: false);

    public static byte[] writeUtf8(SaveState state) => ContentJson.WriteUtf8(state, indented: false);

    public static SaveReadResult read(byte[] bytes, string source)
    {
        string text;
        try
        {
            text = new UTF8Encoding(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true).GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            return new SaveReadResult(SaveReadStatus.Corrupt, null, "not UTF-8 text");
        }
        return read(text, source);
    }

    public static SaveReadResult read(string text, string source)
    {
        if (string.IsNullOrWhiteSpace(text))
        {
            return new SaveReadResult(SaveReadStatus.Empty, null, "empty");
        }
        if (!looksLikeSave(text, out string why, out float version))
        {
            return new SaveReadResult(SaveReadStatus.Corrupt, null, why);
        }
        if (version > SaveState.saveVersion)
        {
            return new SaveReadResult(SaveReadStatus.TooNew, null, $"format version {version} is newer than {SaveState.saveVersion}");
        }
        ContentReadResult<SaveState> result = ContentJson.ReadLenient<SaveState>(text, source);
        if (!result.Parsed || result.Value is null)
        {
            return new SaveReadResult(SaveReadStatus.Corrupt, null, result.Issues.Count > 0 ? result.Issues[0].ToString() : "unreadable");
        }
        if (result.Issues.Count > 0)
        {
            return new SaveReadResult(SaveReadStatus.Corrupt, null, result.Issues[0].ToString());
        }
        SaveState state = result.Value;
        replaceUnknownValues(state, source);
        return new SaveReadResult(SaveReadStatus.Ok, state, string.Empty);
    }

    /// <summary>A save is a JSON object holding at least one key of the document; anything else is somebody else's file.</summary>
    private static bool looksLikeSave(string text, out string why, out float version)
    {
        version = 0f;
        try
        {
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                why = "not a JSON object";
                return false;
            }
            int known = 0;
            foreach (JsonProperty p in doc.RootElement.EnumerateObject())
            {
                if (KnownKeys.Contains(p.Name))
                {
                    known++;
                }
                if (p.NameEquals("version") && p.Value.ValueKind == JsonValueKind.Number)
                {
                    version = p.Value.GetSingle();
                }
            }
            why = known == 0 ? "a JSON document that is not a save" : string.Empty;
            return known > 0;
        }
        catch (JsonException e)
        {
            why = $"broken JSON ({e.Message})";
            return false;
        }
    }

    /// <summary>Values a newer or damaged file may hold that this build has no member for become defaults; each is logged.</summary>
    private static void replaceUnknownValues(SaveState s, string source)
    {
        s.equippedTrail = known(s.equippedTrail, CharmTrailType.None, "equippedTrail", source);
        s.equippedCharmActiveType = known(s.equippedCharmActiveType, CharmActiveType.None, "equippedCharmActiveType", source);
        s.equippedSkin = known(s.equippedSkin, SkinType.Default_Commoner, "equippedSkin", source);
        s.currentScene = known(s.currentScene, SceneName.HUB, "currentScene", source);
        dropUnknown(s.completedLevels, "completedLevels", source);
        dropUnknown(s.mapLevelsToAnimate, "mapLevelsToAnimate", source);
        dropUnknown(s.trailList, "trailList", source);
        dropUnknown(s.skinList, "skinList", source);
        dropUnknown(s.skinMaterialList, "skinMaterialList", source);
        dropUnknown(s.collectableList, "collectableList", source);
        dropUnknown(s.unlockedCharacters, "unlockedCharacters", source);
        dropUnknown(s.levelCollectedSkinMaterialList, "levelCollectedSkinMaterialList", source);
        dropUnknown(s.scenesAlreadySawByPlayer, "scenesAlreadySawByPlayer", source);
        s._charmActiveList.RemoveAll(c => unknown(c._charmType, "_charmActiveList", source));
        s._charmPassiveList.RemoveAll(c => unknown(c._charmType, "_charmPassiveList", source));
        for (int i = 0; i < s.equippedCharmPassiveList.Count; i++)
        {
            s.equippedCharmPassiveList[i] = known(s.equippedCharmPassiveList[i], CharmPassiveType.None, "equippedCharmPassiveList", source);
        }
    }

    private static T known<T>(T value, T fallback, string field, string source)
        where T : struct, Enum
    {
        if (Enum.IsDefined(value))
        {
            return value;
        }
        Log.Warning("VSK Save", $"{source}: {field} holds {Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)}, which this build does not know; using {fallback}.");
        return fallback;
    }

    private static bool unknown<T>(T value, string field, string source)
        where T : struct, Enum
    {
        if (Enum.IsDefined(value))
        {
            return false;
        }
        Log.Warning("VSK Save", $"{source}: {field} holds {Convert.ToInt64(value, System.Globalization.CultureInfo.InvariantCulture)}, which this build does not know; dropped.");
        return true;
    }

    private static void dropUnknown<T>(List<T> list, string field, string source)
        where T : struct, Enum => list.RemoveAll(v => unknown(v, field, source));

    private static HashSet<string> BuildKnownKeys()
    {
        var keys = new HashSet<string>(StringComparer.Ordinal);
        foreach (FieldInfo f in typeof(SaveState).GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            SerializedAttribute? named = f.GetCustomAttribute<SerializedAttribute>();
            keys.Add(named?.Name ?? f.Name);
        }
        return keys;
    }
}

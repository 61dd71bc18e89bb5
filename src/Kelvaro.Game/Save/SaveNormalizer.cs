using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Save;

/// <summary>
/// Makes a save read from a player's machine safe to play from, once, when it is read. Files edited by hand or by
/// other tools hold things this build never writes: nulls where lists, texts or records stand, numbers that are not
/// finite, counts below zero or beyond reason, enum values of a newer build. Each is replaced by the field's default
/// or clamped into range, with one warning line that names the file and the field, so nothing fails later in play.
/// </summary>
public static class SaveNormalizer
{
    /// <summary>The most any currency, kill count, score or hub counter may hold (room for additions without overflow).</summary>
    public const int MAX_COUNT = 999_999_999;

    /// <summary>Heart pieces: far more than the shop and the rewards can ever give.</summary>
    public const int MAX_HEALTH_UPGRADE = 1_000;

    /// <summary>Health flasks a player can carry.</summary>
    public const int MAX_HEALTH_FLASKS = 99;

    /// <summary>Passive charm slots a save can unlock.</summary>
    public const int MAX_PASSIVE_SLOTS = 2;

    /// <summary>Seconds of play time: about eleven years of play, well inside what a time span and the cloud metadata hold.</summary>
    public const double MAX_PLAY_TIME = 3.6e8;

    /// <summary>The write sequence a file may carry: far beyond a lifetime of saves, far from overflowing.</summary>
    public const long MAX_WRITE_SEQUENCE = 1L << 50;

    /// <summary>
    /// Removes every null member and every null array item of a parsed save (anywhere in it), so the mapper leaves
    /// those fields at their defaults (an empty list, an empty text, a record's defaults) and drops null entries.
    /// One warning per field names the file; returns how many nulls were removed.
    /// </summary>
    public static int dropNulls(JsonObject root, string source)
    {
        var found = new SortedDictionary<string, int>(StringComparer.Ordinal);
        dropNulls(root, "", found);
        foreach ((string field, int count) in found)
        {
            Log.Warning("VSK Save", count == 1
                ? $"{source}: {field} was null; using its default."
                : $"{source}: {field} held {count.ToString(CultureInfo.InvariantCulture)} null entries; dropped.");
        }
        return found.Values.Sum();
    }

    /// <summary>Clamps every number of a read document into its valid range and replaces enum values this build does not know.</summary>
    public static void normalize(SaveState s, string source)
    {
        var n = new Context(source);
        s.version = n.finite(s.version, 0f, "version");
        s.totalPlayTime = n.playTime(s.totalPlayTime, "totalPlayTime");
        s.levelPlayTime = n.playTime(s.levelPlayTime, "levelPlayTime");
        s.miniGameTimeTrialBestScore = n.range(s.miniGameTimeTrialBestScore, 0f, MAX_COUNT, "miniGameTimeTrialBestScore");
        s.miniGameTimeTrialTotalTimesPlayed = n.range(s.miniGameTimeTrialTotalTimesPlayed, 0f, MAX_COUNT, "miniGameTimeTrialTotalTimesPlayed");

        s.kills = n.count(s.kills, MAX_COUNT, "kills");
        s.coins = n.count(s.coins, MAX_COUNT, "coins");
        s.coinsEvent = n.count(s.coinsEvent, MAX_COUNT, "coinsEvent");
        s.miniGameRunCoins = n.count(s.miniGameRunCoins, MAX_COUNT, "miniGameRunCoins");
        s.miniGameRunEventCoins = n.count(s.miniGameRunEventCoins, MAX_COUNT, "miniGameRunEventCoins");
        s.healthUpgrade = n.count(s.healthUpgrade, MAX_HEALTH_UPGRADE, "healthUpgrade");
        s.healthFlasks = n.count(s.healthFlasks, MAX_HEALTH_FLASKS, "healthFlasks");
        s.hubAvailableChallenges = n.count(s.hubAvailableChallenges, MAX_COUNT, "hubAvailableChallenges");
        s.hubAvailableDeliverymanLevels = n.count(s.hubAvailableDeliverymanLevels, MAX_COUNT, "hubAvailableDeliverymanLevels");
        s.hubAvailableShopItems = n.count(s.hubAvailableShopItems, MAX_COUNT, "hubAvailableShopItems");
        s.hubAvailableCharmUpgrades = n.count(s.hubAvailableCharmUpgrades, MAX_COUNT, "hubAvailableCharmUpgrades");
        s.miniGameZidezozezuvBestScore = n.count(s.miniGameZidezozezuvBestScore, MAX_COUNT, "miniGameZidezozezuvBestScore");
        s.miniGameZidezozezuvTotalKilled = n.count(s.miniGameZidezozezuvTotalKilled, MAX_COUNT, "miniGameZidezozezuvTotalKilled");
        s.miniGameGardenerBestScore = n.count(s.miniGameGardenerBestScore, MAX_COUNT, "miniGameGardenerBestScore");
        s.miniGameGardenerTotalKilled = n.count(s.miniGameGardenerTotalKilled, MAX_COUNT, "miniGameGardenerTotalKilled");
        s.miniGameBreakoutBestScore = n.count(s.miniGameBreakoutBestScore, MAX_COUNT, "miniGameBreakoutBestScore");
        s.miniGameBreakoutTotalReflected = n.count(s.miniGameBreakoutTotalReflected, MAX_COUNT, "miniGameBreakoutTotalReflected");
        s.levelCoins = n.count(s.levelCoins, MAX_COUNT, "levelCoins");
        s.levelKills = n.count(s.levelKills, MAX_COUNT, "levelKills");
        // A key or a solved objective counts once: an empty id or a second copy of one (a hand-edited file) would let
        // the monument open on one key or a counter run past the level's pieces.
        n.dropEmptyAndRepeated(s.discoveredKeys, "discoveredKeys");
        n.dropEmptyAndRepeated(s.puzzlesDone, "puzzlesDone");
        s.usedKeys = n.count(s.usedKeys, s.discoveredKeys.Count, "usedKeys");
        if (s.writeSequence is < 0 or > MAX_WRITE_SEQUENCE)
        {
            n.warn("writeSequence", s.writeSequence.ToString(CultureInfo.InvariantCulture), "0");
            s.writeSequence = 0;
        }

        s.iceBlockStateList.RemoveAll(b => n.badPosition(b.position, "iceBlockStateList"));
        s.objectStateList.RemoveAll(o => n.badPosition(o.position, "objectStateList"));
        if (s.equippedCharmPassiveList.Count > MAX_PASSIVE_SLOTS)
        {
            n.warn("equippedCharmPassiveList", $"{s.equippedCharmPassiveList.Count.ToString(CultureInfo.InvariantCulture)} slots", MAX_PASSIVE_SLOTS.ToString(CultureInfo.InvariantCulture));
            s.equippedCharmPassiveList.RemoveRange(MAX_PASSIVE_SLOTS, s.equippedCharmPassiveList.Count - MAX_PASSIVE_SLOTS);
        }
        replaceUnknownValues(s, source);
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

    private static void dropNulls(JsonNode node, string path, SortedDictionary<string, int> found)
    {
        if (node is JsonObject obj)
        {
            List<string>? nulls = null;
            foreach (KeyValuePair<string, JsonNode?> kv in obj)
            {
                string field = path.Length == 0 ? kv.Key : path + "." + kv.Key;
                if (kv.Value is null)
                {
                    (nulls ??= []).Add(kv.Key);
                    note(found, field);
                }
                else
                {
                    dropNulls(kv.Value, field, found);
                }
            }
            foreach (string key in nulls ?? [])
            {
                obj.Remove(key);
            }
        }
        else if (node is JsonArray array)
        {
            for (int i = array.Count - 1; i >= 0; i--)
            {
                JsonNode? item = array[i];
                if (item is null)
                {
                    array.RemoveAt(i);
                    note(found, path + "[]");
                }
                else
                {
                    dropNulls(item, path + "[]", found);
                }
            }
        }
    }

    private static void note(SortedDictionary<string, int> found, string field)
        => found[field] = found.TryGetValue(field, out int count) ? count + 1 : 1;

    private static T known<T>(T value, T fallback, string field, string source)
        where T : struct, Enum
    {
        if (Enum.IsDefined(value))
        {
            return value;
        }
        Log.Warning("VSK Save", $"{source}: {field} holds {Convert.ToInt64(value, CultureInfo.InvariantCulture)}, which this build does not know; using {fallback}.");
        return fallback;
    }

    private static bool unknown<T>(T value, string field, string source)
        where T : struct, Enum
    {
        if (Enum.IsDefined(value))
        {
            return false;
        }
        Log.Warning("VSK Save", $"{source}: {field} holds {Convert.ToInt64(value, CultureInfo.InvariantCulture)}, which this build does not know; dropped.");
        return true;
    }

    private static void dropUnknown<T>(List<T> list, string field, string source)
        where T : struct, Enum => list.RemoveAll(v => unknown(v, field, source));

    /// <summary>The checks of one read, each logging the file and the field it mends.</summary>
    private readonly struct Context(string source)
    {
        public int count(int value, int max, string field)
        {
            if (value >= 0 && value <= max)
            {
                return value;
            }
            int clamped = Math.Clamp(value, 0, max);
            warn(field, value.ToString(CultureInfo.InvariantCulture), clamped.ToString(CultureInfo.InvariantCulture));
            return clamped;
        }

        public double playTime(double value, string field)
        {
            if (value >= 0 && value <= MAX_PLAY_TIME)
            {
                return value;
            }
            // Not a number or below zero: nothing to keep. Beyond the limit (infinity included): the most there can be.
            double mended = double.IsNaN(value) || value < 0 ? 0 : MAX_PLAY_TIME;
            warn(field, value.ToString(CultureInfo.InvariantCulture), mended.ToString(CultureInfo.InvariantCulture));
            return mended;
        }

        public float range(float value, float min, float max, string field)
        {
            if (value >= min && value <= max)
            {
                return value;
            }
            // A best score of infinity could never be beaten, and not-a-number compares false with everything.
            float mended = float.IsFinite(value) ? Math.Clamp(value, min, max) : min;
            warn(field, value.ToString(CultureInfo.InvariantCulture), mended.ToString(CultureInfo.InvariantCulture));
            return mended;
        }

        public float finite(float value, float fallback, string field)
        {
            if (float.IsFinite(value))
            {
                return value;
            }
            warn(field, value.ToString(CultureInfo.InvariantCulture), fallback.ToString(CultureInfo.InvariantCulture));
            return fallback;
        }

        public void dropEmptyAndRepeated(List<string> ids, string field)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            int before = ids.Count;
            ids.RemoveAll(id => string.IsNullOrWhiteSpace(id) || !seen.Add(id));
            if (ids.Count != before)
            {
                warn(field, $"{before.ToString(CultureInfo.InvariantCulture)} ids", $"{ids.Count.ToString(CultureInfo.InvariantCulture)} (empty and repeated ones dropped)");
            }
        }

        public bool badPosition(Vector3 p, string field)
        {
            if (float.IsFinite(p.X) && float.IsFinite(p.Y) && float.IsFinite(p.Z))
            {
                return false;
            }
            Log.Warning("VSK Save", $"{source}: {field} holds a record at {p}, which is not a place; dropped (the object starts where the level puts it).");
            return true;
        }

        public void warn(string field, string value, string mended)
            => Log.Warning("VSK Save", $"{source}: {field} holds {value}, which is out of range; using {mended}.");
    }
}

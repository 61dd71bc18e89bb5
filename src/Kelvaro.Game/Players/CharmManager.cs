/*
 * Indexes charm assets by type, with one dictionary for each of the active, passive and trail
 * kinds. Loading the asset fills the dictionaries from the lists, and the getCharm overloads then
 * read only the dictionaries. A change to a list therefore has no effect on lookups until
 * initialize runs again. The comparers at the end supply the key equality and hashing.
 */
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Players;

/// <summary>The catalogue of charm assets: finds the asset of a charm type. A data asset held by the data manager.</summary>
[ContentType("CharmManager")]
public sealed class CharmManager : DataAsset
{
    public CharmActive[] charmActiveList = [];
    public CharmPassive[] charmPassiveList = [];
    public CharmTrail[] charmTrailList = [];

    protected override void OnLoaded() => initialize();

    private readonly Dictionary<CharmActiveType, CharmActive> _active = new(EnumComparer_CharmActive.Instance);
    private readonly Dictionary<CharmPassiveType, CharmPassive> _passive = new(EnumComparer_CharmPassive.Instance);
    private readonly Dictionary<CharmTrailType, CharmTrail> _trail = new(EnumComparer_CharmTrail.Instance);

    /// <summary>Builds the lookups from the lists, in list order; a type listed twice keeps its first asset.</summary>
    public void initialize()
    {
        // Emptied first because TryAdd keeps existing entries: without this, a second run would
        // hold on to old assets.
        _active.Clear();
        _passive.Clear();
        _trail.Clear();
        foreach (CharmActive c in charmActiveList)
        {
            _active.TryAdd(c.charmType, c);
        }
        foreach (CharmPassive c in charmPassiveList)
        {
            _passive.TryAdd(c.charmType, c);
        }
        foreach (CharmTrail c in charmTrailList)
        {
            _trail.TryAdd(c.charmType, c);
        }
    }

    /// <summary>
    /// Gives null for None, even if an asset left at None was indexed, and null for a type with no
    /// asset.
    /// </summary>
    public CharmActive? getCharm(CharmActiveType type) => type == CharmActiveType.None ? null : _active.GetValueOrDefault(type);

    public CharmPassive? getCharm(CharmPassiveType type) => type == CharmPassiveType.None ? null : _passive.GetValueOrDefault(type);

    public CharmTrail? getCharm(CharmTrailType type) => type == CharmTrailType.None ? null : _trail.GetValueOrDefault(type);

    /// <summary>
    /// Also null when the asset exists but is of another class than T, so a null result does not
    /// prove the charm is missing.
    /// </summary>
    public T? getCharm<T>(CharmActiveType type)
        where T : CharmActive => getCharm(type) as T;

    public T? getCharm<T>(CharmPassiveType type)
        where T : CharmPassive => getCharm(type) as T;
}

/// <summary>Equality of charm kinds by integer value.</summary>
public sealed class EnumComparer_CharmActive : IEqualityComparer<CharmActiveType>
{
    /// <summary>
    /// Stateless, so one shared instance can serve any dictionary.
    /// </summary>
    public static readonly EnumComparer_CharmActive Instance = new();

    public bool Equals(CharmActiveType x, CharmActiveType y) => (int)x == (int)y;

    /// <summary>
    /// The value is its own hash, so different charm types never share a hash code; None gives -1.
    /// </summary>
    public int GetHashCode(CharmActiveType obj) => (int)obj;
}

/// <summary>
/// Same rule as for active charms; a separate class is needed because the key type differs.
/// </summary>
public sealed class EnumComparer_CharmPassive : IEqualityComparer<CharmPassiveType>
{
    public static readonly EnumComparer_CharmPassive Instance = new();

    public bool Equals(CharmPassiveType x, CharmPassiveType y) => (int)x == (int)y;

    public int GetHashCode(CharmPassiveType obj) => (int)obj;
}

public sealed class EnumComparer_CharmTrail : IEqualityComparer<CharmTrailType>
{
    public static readonly EnumComparer_CharmTrail Instance = new();

    public bool Equals(CharmTrailType x, CharmTrailType y) => (int)x == (int)y;

    public int GetHashCode(CharmTrailType obj) => (int)obj;
}

/*
 * Keys CollectableManager's lookup by the enum's integer value; equality and hash use the same
 * cast, so equal keys hash alike.
 */
namespace Kelvaro.Game.Save.Catalogues;

/// <summary>Collectables compared by integer value.</summary>
public sealed class EnumComparer_CollectableData : IEqualityComparer<CollectableType>
{
    public static readonly EnumComparer_CollectableData Instance = new();

    public bool Equals(CollectableType x, CollectableType y) => (int)x == (int)y;

    public int GetHashCode(CollectableType obj) => (int)obj;
}

/*
 * Gives SkinManager's dictionary its key equality and hash, both taken from the enum's integer
 * value through one shared instance.
 */
namespace Kelvaro.Game.Save.Catalogues;

/// <summary>Skins compared by integer value.</summary>
public sealed class EnumComparer_SkinData : IEqualityComparer<SkinType>
{
    public static readonly EnumComparer_SkinData Instance = new();

    public bool Equals(SkinType x, SkinType y) => (int)x == (int)y;

    public int GetHashCode(SkinType obj) => (int)obj;
}

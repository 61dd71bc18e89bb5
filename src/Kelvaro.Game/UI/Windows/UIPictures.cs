using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Rendering.Pictures;
using Kelvaro.Engine.Text;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.UI.Windows;

/// <summary>
/// The interface's pictures, drawn from <c>content/Pictures/</c>: charm icons by the charm's own flat icon path,
/// the reward pictures, and any picture by path. A path with no picture gives nothing, and the caller keeps its plain
/// disc in the kind's colour.
/// </summary>
public static class UIPictures
{
    public const string folder = "Pictures/";
    public const string heart = "Pictures/Rewards/Heart";
    public const string flask = "Pictures/Rewards/Flask";
    public const string passiveSlot = "Pictures/Rewards/PassiveSlot";
    public const string character = "Pictures/Rewards/Character";
    public const string trail = "Pictures/Rewards/Trail";
    public const string coin = "Pictures/Rewards/Coin";
    public const string chest = "Pictures/Rewards/Chest";
    public const string enemy = "Pictures/Quests/Enemy";

    /// <summary>Pixels an icon is drawn at: sharp at twice the reference size of the largest use (the reward card).</summary>
    public const int iconSize = 256;

    /// <summary>The charm's flat icon; trails share one picture.</summary>
    public static Sprite? charm(CharmData? data) => data switch
    {
        null => null,
        CharmTrail => load(trail),
        _ => load(folder + data.iconFlat),
    };

    /// <summary>The picture at a content path ("Pictures/…"), or null when there is none.</summary>
    public static Sprite? load(string? path, int size = iconSize)
    {
        if (string.IsNullOrEmpty(path) || path == folder || World.Current?.ExistingModule<ContentManager>() is not { } content)
        {
            return null;
        }
        PictureLibrary pictures = PictureLibrary.For(content);
        return pictures.Exists(path) ? pictures.Load(path, size, size) : null;
    }
}

namespace Kelvaro.Game.Localization;

/// <summary>What a <see cref="Localize"/> writes: a text, or a sprite (at its native size or keeping the image's).</summary>
public enum LocalizeType
{
    None = -1,
    Text = 0,
    Image = 1,
    ImageIgnoreSize = 2,
}

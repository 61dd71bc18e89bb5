using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Localization;

/// <summary>A <see cref="Localize"/> whose text key depends on the build: the desktop build reads <see cref="steamKey"/>.</summary>
[ContentType("LocalizePlatformConditional")]
public sealed class LocalizePlatformConditional : Localize
{
    public string steamKey = string.Empty;

    public string androidKey = string.Empty;

    public override void apply()
    {
        LocalizationManager? manager = LocalizationManager.Instance;
        if (manager is null || string.IsNullOrEmpty(key))
        {
            return;
        }
        if (type == LocalizeType.Text)
        {
            if (textComponent is not null)
            {
                setText();
            }
            return;
        }
        base.apply();
    }

    /// <summary>Writes this build's text key (a desktop build: the desktop key, else the mobile one).</summary>
    public void setText() => LocalizationManager.Instance?.setTextAndFont(string.IsNullOrEmpty(steamKey) ? androidKey : steamKey, textComponent, hasShadow);
}

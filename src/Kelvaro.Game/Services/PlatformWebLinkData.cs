using Kelvaro.Engine;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Services;

/// <summary>Web links per platform; this build opens <see cref="webLinkAndroid"/>, and only when it is an http or https address.</summary>
[ContentType("PlatformWebLinkData")]
public sealed class PlatformWebLinkData : DataAsset
{
    public string webLinkiOS = string.Empty;
    public string webLinkAndroid = string.Empty;
    public string webLinkWindows01 = string.Empty;
    public string webLinkWindows02 = string.Empty;

    /// <summary>Opens the link in the browser; false when there is none or it is refused (anything but http and https).</summary>
    public bool openLink()
    {
        if (string.IsNullOrEmpty(webLinkAndroid) || World.Current is not { } world)
        {
            return false;
        }
        return world.Module<PlatformServices>().Links.Open(webLinkAndroid);
    }
}

using Kelvaro.Engine.Serialization;
using Kelvaro.Game.Core;

namespace Kelvaro.Game.Services;

/// <summary>A button that opens the link of its data asset.</summary>
[ContentType("ButtonWebLink")]
public sealed class ButtonWebLink : BaseBehavior
{
    public PlatformWebLinkData? webLinkData;

    public void onWebButtonClick() => webLinkData?.openLink();
}

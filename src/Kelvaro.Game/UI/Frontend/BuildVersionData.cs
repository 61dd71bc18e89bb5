/*
 * Holds a version and a build number as content and joins them into one culture-independent text:
 * version 1.2 and build 34 give 1.2.34.desktop.
 */
using System.Globalization;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.UI.Frontend;

/// <summary>The version shown on the title menu.</summary>
[ContentType("BuildVersionData")]
public sealed class BuildVersionData : DataAsset
{
    public const string format = "{0}.{1}.desktop";

    public string version = string.Empty;

    public string buildNumber = string.Empty;

    public string text => string.Format(CultureInfo.InvariantCulture, format, version, buildNumber);
}

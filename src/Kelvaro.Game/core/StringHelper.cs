namespace Kelvaro.Game.Core;

/// <summary>The names the whole game shares, each defined once.</summary>
public static class StringHelper
{
    /// <summary>The always-loaded scene of the persistent managers.</summary>
    public const string mainScene = "MainScene";

    /// <summary>Loading tips by index; 6 is the fixed first message, 7 to 10 the area tips.</summary>
    public static readonly string[] loadingMessage =
    [
        "LOADING_MESSAGE_07",
        "LOADING_MESSAGE_02",
        "LOADING_MESSAGE_03",
        "LOADING_MESSAGE_04",
        "LOADING_MESSAGE_05",
        "LOADING_MESSAGE_06",
        "LOADING_MESSAGE_01",
        "LOADING_MESSAGE_AREA_GRASSLANDS",
        "LOADING_MESSAGE_AREA_MOUNTAINS",
        "LOADING_MESSAGE_AREA_CAVERNS",
        "LOADING_MESSAGE_AREA_CASTLE",
    ];
}

using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save;

/// <summary>Owner of the live save document. Only what the boot road calls is here so far.</summary>
[ContentType("DataManager")]
public sealed class DataManager : Core.Singleton<DataManager>
{
    /// <summary>The live save document, or null before a slot is loaded.</summary>
    public static SaveState? data { get; set; }

    /// <summary>Set once any scene has been opened through the game's own scene road.</summary>
    public static bool menuNavigation { get; set; }

    public static bool initialized { get; private set; }

    /// <summary>Called once by the boot sequence after the platform services are up.</summary>
    public static void initialize()
    {
        initialized = true;
        Log.Debug("Save", "Save data initialised.");
    }

    /// <summary>Back to the state of a fresh run (tests and the host call this between runs).</summary>
    internal static void resetStatics()
    {
        data = null;
        menuNavigation = false;
        initialized = false;
    }
}

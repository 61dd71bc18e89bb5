using Kelvaro.Engine.Content;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Text;
using Kelvaro.Game.Core.Boot;

namespace Kelvaro.Game.Save;

/// <summary>
/// The seasonal events and their date windows; everything else asks here whether an event runs now. The first
/// entry of a type decides for that type. No event runs while the main scene has mini-game events switched off.
/// Dates are the wall clock's, in <see cref="timeZone"/> (the machine's own unless a test sets another).
/// </summary>
[ContentType("SpecialEventData")]
public sealed class SpecialEventData : DataAsset
{
    private const string logTag = "Events";

    public SpecialEvent[]? eventList;

    /// <summary>Where now comes from; the data manager's clock when none is set.</summary>
    [NonSerialized]
    public IWallClock? clock;

    [NonSerialized]
    public TimeZoneInfo timeZone = TimeZoneInfo.Local;

    /// <summary>Now, local time.</summary>
    public DateTime now
    {
        get
        {
            IWallClock c = clock ?? DataManager.Instance?.wallClock ?? SystemWallClock.Instance;
            return TimeZoneInfo.ConvertTime(c.UtcNow, timeZone).DateTime;
        }
    }

    public bool isEventEnabled(SpecialEventType type)
    {
        if (type == SpecialEventType.None || eventList is null || eventList.Length == 0)
        {
            return false;
        }
        if (MainManager.Instance is { isMiniGameEventsEnabled: false })
        {
            return false;
        }
        SpecialEvent? first = Array.Find(eventList, e => e is not null && e.type == type);
        return first is { isEnabled: true } && first.isOpenAt(now);
    }

    public bool hasAnyEventRunning() =>
        isEventEnabled(SpecialEventType.SummerGames) || isEventEnabled(SpecialEventType.Christmas) || isEventEnabled(SpecialEventType.SaintPatricksDay);

    /// <summary>The end of the first listed event that runs; now when none does.</summary>
    public DateTime getEndEventDate()
    {
        DateTime at = now;
        foreach (SpecialEvent e in eventList ?? [])
        {
            if (e is not null && isEventEnabled(e.type))
            {
                return e.getEndDate(at);
            }
        }
        return at;
    }

    /// <summary>The logo of the first entry of the type that names one, whether the event runs or not; null without one.</summary>
    public Sprite? getEventLogo(SpecialEventType type)
    {
        foreach (SpecialEvent e in eventList ?? [])
        {
            if (e is null || e.type != type || string.IsNullOrEmpty(e.logoResourcesPath))
            {
                continue;
            }
            try
            {
                return Resources.Load<Sprite>(e.logoResourcesPath);
            }
            catch (Exception ex) when (ex is not OutOfMemoryException)
            {
                Log.Error(logTag, "Error on loading logo - " + ex.Message);
                return null;
            }
        }
        return null;
    }

    /// <summary>The name of the first running event in the order of the type's values; empty when none runs.</summary>
    public string getEventNameIfEnabled()
    {
        foreach (SpecialEventType t in Enum.GetValues<SpecialEventType>())
        {
            if (t != SpecialEventType.None && isEventEnabled(t))
            {
                return t.ToString();
            }
        }
        return "";
    }
}

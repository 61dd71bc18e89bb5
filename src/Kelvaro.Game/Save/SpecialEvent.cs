using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save;

/// <summary>
/// One seasonal event and its yearly window, local time at the whole hour, both ends included. A window whose end
/// falls before its start in the calendar (20 December to 6 January) runs across the new year. A day past the
/// month's end (29 February in a common year) is taken as the month's last day.
/// </summary>
[ContentType("SpecialEvent")]
public sealed class SpecialEvent
{
    public SpecialEventType type = SpecialEventType.None;
    public bool isEnabled;
    public string logoResourcesPath = "";
    public int startMonth = 1;
    public int startDay = 1;
    public int startHour;
    public int endMonth = 1;
    public int endDay = 1;
    public int endHour;

    /// <summary>The window's start in the year of <paramref name="now"/>.</summary>
    public DateTime getStartDate(DateTime now) => at(now.Year, startMonth, startDay, startHour);

    /// <summary>The window's end: in the year of <paramref name="now"/>, or the next year once a new-year window has begun.</summary>
    public DateTime getEndDate(DateTime now)
    {
        DateTime end = at(now.Year, endMonth, endDay, endHour);
        return crossesNewYear(now.Year) && now >= getStartDate(now) ? at(now.Year + 1, endMonth, endDay, endHour) : end;
    }

    /// <summary>Whether <paramref name="now"/> lies inside the window (whether the event may run at all is not asked here).</summary>
    public bool isOpenAt(DateTime now)
    {
        DateTime start = getStartDate(now);
        DateTime end = at(now.Year, endMonth, endDay, endHour);
        return crossesNewYear(now.Year) ? now >= start || now <= end : now >= start && now <= end;
    }

    private bool crossesNewYear(int year) => at(year, endMonth, endDay, endHour) < at(year, startMonth, startDay, startHour);

    private static DateTime at(int year, int month, int day, int hour)
    {
        int m = Math.Clamp(month, 1, 12);
        return new DateTime(year, m, Math.Clamp(day, 1, DateTime.DaysInMonth(year, m)), Math.Clamp(hour, 0, 23), 0, 0, DateTimeKind.Unspecified);
    }
}

/*
 * Checks when SpecialEventData counts a seasonal event as running, which name it reports and when
 * the event ends. Windows are given as month, day and hour without a year, so the tests
 * concentrate on year ends and 29 February. The two helpers build a window and an event list whose
 * clock stands still at a chosen UTC moment, and the tests put their questions to that list.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Save;

namespace Kelvaro.Game.Tests.Save;

public sealed class SpecialEventTests
{
    private static SpecialEvent window(SpecialEventType type, int sm, int sd, int sh, int em, int ed, int eh, bool enabled = true) =>
        new() { type = type, isEnabled = enabled, startMonth = sm, startDay = sd, startHour = sh, endMonth = em, endDay = ed, endHour = eh };

    /// <summary>
    /// With a UTC clock and a UTC time zone, the window hours compare directly with the given
    /// moment, whatever the test machine's zone. Pass a DateTime without Local kind, since
    /// DateTimeOffset rejects a local time whose offset is not zero.
    /// </summary>
    private static SpecialEventData events(DateTime utc, params SpecialEvent[] list) => new()
    {
        eventList = list,
        clock = new FixedWallClock(new DateTimeOffset(utc, TimeSpan.Zero)),
        timeZone = TimeZoneInfo.Utc,
    };

    /// <summary>
    /// Both ends are included to the second: 12:00:00 is open, 12:00:01 is closed. An end earlier
    /// in the year than the start wraps over New Year. In a year without 29 February that date
    /// counts as the 28th: a 02-29 start is open on 2027-02-28, but on 2028-02-28 it is still
    /// closed.
    /// </summary>
    public static TheoryData<string, string, bool> Windows => new()
    {
        // window (start - end), now, open
        { "12-20 10 - 01-06 12", "2027-01-02 00:00:00", true },
        { "12-20 10 - 01-06 12", "2026-12-21 00:00:00", true },
        { "12-20 10 - 01-06 12", "2027-01-07 00:00:00", false },
        { "12-20 10 - 01-06 12", "2026-12-20 09:59:59", false },
        { "12-20 10 - 01-06 12", "2026-12-20 10:00:00", true },
        { "12-20 10 - 01-06 12", "2027-01-06 12:00:00", true },
        { "12-20 10 - 01-06 12", "2027-01-06 12:00:01", false },
        { "12-20 10 - 01-06 12", "2026-07-01 00:00:00", false },
        { "03-14 10 - 03-20 12", "2026-03-14 10:00:00", true },
        { "03-14 10 - 03-20 12", "2026-03-20 12:00:00", true },
        { "03-14 10 - 03-20 12", "2026-03-20 12:00:01", false },
        { "03-14 10 - 03-20 12", "2026-03-14 09:59:59", false },
        { "02-29 00 - 03-02 00", "2027-02-28 12:00:00", true },
        { "02-29 00 - 03-02 00", "2028-02-28 12:00:00", false },
        { "02-29 00 - 03-02 00", "2028-02-29 00:00:00", true },
        { "02-01 00 - 02-29 23", "2027-02-28 23:00:00", true },
        { "02-01 00 - 02-29 23", "2027-03-01 00:00:00", false },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void a_window_is_open_between_its_ends_included_and_wraps_the_year(string span, string now, bool open)
    {
        // Dashes and spaces both separate, so "12-20 10 - 01-06 12" becomes 12, 20, 10, 1, 6, 12,
        // in the order window() takes them.
        int[] n = span.Split([' ', '-'], StringSplitOptions.RemoveEmptyEntries).Select(int.Parse).ToArray();
        SpecialEventData data = events(DateTime.Parse(now, System.Globalization.CultureInfo.InvariantCulture),
            window(SpecialEventType.Christmas, n[0], n[1], n[2], n[3], n[4], n[5]));

        Assert.Equal(open, data.isEventEnabled(SpecialEventType.Christmas));
        Assert.Equal(open ? "Christmas" : "", data.getEventNameIfEnabled());
    }

    /// <summary>
    /// The end's year depends on the present date: from 27 December 2026 it lies in the next year,
    /// from 2 January 2027 in the same one.
    /// </summary>
    [Fact]
    public void a_running_new_year_window_ends_in_the_next_year()
    {
        var christmas = window(SpecialEventType.Christmas, 12, 20, 10, 1, 6, 12);

        Assert.Equal(new DateTime(2027, 1, 6, 12, 0, 0), events(new DateTime(2026, 12, 27), christmas).getEndEventDate());
        Assert.Equal(new DateTime(2027, 1, 6, 12, 0, 0), events(new DateTime(2027, 1, 2), christmas).getEndEventDate());
    }

    /// <summary>
    /// The first Saint Patrick's entry is disabled, which settles that type although the second is
    /// enabled and covers 25 July. Name and end date both come from Christmas, ending 30 July, and
    /// not from the entries ending 31 August or 10 August.
    /// </summary>
    [Fact]
    public void the_first_entry_of_a_type_decides_and_orders_differ_by_question()
    {
        var now = new DateTime(2026, 7, 25, 12, 0, 0);
        SpecialEventData data = events(now,
            window(SpecialEventType.SaintPatricksDay, 7, 1, 0, 7, 31, 0, enabled: false),
            window(SpecialEventType.SaintPatricksDay, 7, 1, 0, 8, 31, 0),
            window(SpecialEventType.Christmas, 7, 1, 0, 7, 30, 0),
            window(SpecialEventType.SummerGames, 7, 20, 0, 8, 10, 0));

        Assert.False(data.isEventEnabled(SpecialEventType.SaintPatricksDay));
        Assert.False(data.isEventEnabled(SpecialEventType.None));
        Assert.True(data.hasAnyEventRunning());
        Assert.Equal("Christmas", data.getEventNameIfEnabled());
        Assert.Equal(new DateTime(2026, 7, 30, 0, 0, 0), data.getEndEventDate());

        // With no events the end date is the present moment and the name is empty, so callers
        // should ask hasAnyEventRunning before trusting the date.
        SpecialEventData none = events(now);
        Assert.False(none.hasAnyEventRunning());
        Assert.Equal(now, none.getEndEventDate());
        Assert.Equal("", none.getEventNameIfEnabled());
        Assert.Null(new SpecialEventData().getEventLogo(SpecialEventType.Christmas));
    }
}

/*
 * Checks how GamesServiceSwitches.Parse turns a comma-separated flag into a mode for each request
 * and a saved-game situation, or into an error and no switches.
 */
using Kelvaro.Engine.Services;

namespace Kelvaro.Engine.Tests.Services;

public sealed class GamesServiceSwitchesTests
{
    /// <summary>
    /// A bare mode covers the requests in general, while request:mode touches one, so signin:never
    /// leaves ReportScore normal. Blanks and case are ignored. In "fail,saved:conflict" the second
    /// part sets the situation and leaves the mode at Fail.
    /// </summary>
    [Theory]
    [InlineData("never", ServiceOperation.LoadScores, ServiceMode.Never, SavedGameSituation.Normal)]
    [InlineData("signin:never", ServiceOperation.SignInSilent, ServiceMode.Never, SavedGameSituation.Normal)]
    [InlineData("signin:never", ServiceOperation.ReportScore, ServiceMode.Normal, SavedGameSituation.Normal)]
    [InlineData(" scores : SLOW , score:fail ", ServiceOperation.LoadScores, ServiceMode.Slow, SavedGameSituation.Normal)]
    [InlineData("fail,saved:conflict", ServiceOperation.SavedGameOpen, ServiceMode.Fail, SavedGameSituation.Conflict)]
    [InlineData("saved-open:second-device", ServiceOperation.SavedGameOpen, ServiceMode.Normal, SavedGameSituation.SecondDeviceCopy)]
    [InlineData("", ServiceOperation.SignInManual, ServiceMode.Normal, SavedGameSituation.Normal)]
    public void Flags_read_into_switches(string flag, ServiceOperation op, ServiceMode mode, SavedGameSituation saved)
    {
        GamesServiceSwitches? s = GamesServiceSwitches.Parse(flag, out string? error);
        Assert.Null(error);
        Assert.Equal((mode, saved), (s![op], s.SavedGames));
    }

    /// <summary>
    /// The row signin:5 matters because Enum.TryParse accepts digits; a mode has to be given by
    /// name.
    /// </summary>
    [Theory]
    [InlineData("sometimes", "mode 'sometimes'")]
    [InlineData("scroes:fail", "request 'scroes'")]
    [InlineData("score:conflict", "saved or saved-open only")]
    [InlineData("signin:5", "mode '5'")]
    public void A_bad_flag_names_its_bad_part(string flag, string message)
    {
        Assert.Null(GamesServiceSwitches.Parse(flag, out string? error));
        Assert.Contains(message, error);
    }
}

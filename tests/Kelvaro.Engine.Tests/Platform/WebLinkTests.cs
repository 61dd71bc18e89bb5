/*
 * Checks which links WebLinkOpener hands to its launcher and which it refuses with a warning. A
 * recording launcher takes the place of a real one, so a test can see exactly what would have been
 * opened. The last test calls Check directly to read the reason for a refusal.
 */
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Platform;

namespace Kelvaro.Engine.Tests.Platform;

public sealed class WebLinkTests
{
    /// <summary>
    /// The cases cover other schemes, links with no scheme, spaces and line breaks, characters that
    /// do not show on screen such as U+200B, and empty or null input.
    /// </summary>
    [Theory]
    [InlineData("javascript:alert(1)")]
    [InlineData("file:///etc/passwd")]
    [InlineData("ftp://example.org/x")]
    [InlineData("mailto:someone@example.org")]
    [InlineData("steam://run/1")]
    [InlineData("example.org/page")]
    [InlineData("/relative/path")]
    [InlineData("http://exa mple.org")]
    [InlineData("https://example.org/\n--flag")]
    [InlineData("https://example.org/ -o evil")]
    [InlineData("https://exam\u200Bple.org/")]
    [InlineData("https://example.org/\u202Etxt.exe")]
    [InlineData("https://\uFEFFexample.org/")]
    [InlineData("https://exa\u00ADmple.org/")]
    [InlineData("https://example.org/\u2060x")]
    [InlineData("https://example.\u3164org/")]
    [InlineData("")]
    [InlineData(null)]
    public void A_link_that_is_not_a_well_formed_http_address_is_refused_and_logged(string? link)
    {
        var launcher = new RecordingUrlLauncher();
        var log = new RecordingLogSink();
        Log.AddSink(log);
        try
        {
            Assert.False(new WebLinkOpener(launcher).Open(link));
        }
        finally
        {
            Log.RemoveSink(log);
        }
        // Returning false is not enough; the launcher must not have been called either.
        Assert.Empty(launcher.Opened);
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Warning && e.Message.StartsWith("Web link refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// The second case shows that the launcher gets the normalised Uri: scheme and host in lower
    /// case, and "/" for the missing path.
    /// </summary>
    [Theory]
    [InlineData("https://example.org/kelvaro?ref=menu", "https://example.org/kelvaro?ref=menu")]
    [InlineData("HTTP://Example.org", "http://example.org/")]
    public void An_http_or_https_link_is_handed_to_the_opener(string link, string opened)
    {
        var launcher = new RecordingUrlLauncher();
        Assert.True(new WebLinkOpener(launcher).Open(link));
        Assert.Equal(opened, launcher.Opened.Single().AbsoluteUri);
    }

    [Fact]
    public void A_surrogate_half_without_its_pair_is_refused_and_a_whole_pair_is_not()
    {
        Assert.Null(WebLinkOpener.Check("https://example.org/" + '\uD800' + "x", out string? reason));
        Assert.Contains("invisible", reason, StringComparison.Ordinal);
        // U+1F600 is stored as the two halves D83D and DE00, so a check that refused every
        // surrogate char would wrongly refuse it.
        Assert.NotNull(WebLinkOpener.Check("https://example.org/\U0001F600", out _));
    }
}

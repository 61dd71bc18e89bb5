using System.Diagnostics;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Platform;

/// <summary>What actually opens a checked web address (the desktop's browser opener, or a recorder).</summary>
public interface IUrlLauncher
{
    /// <summary>Opens an address that is already known to be a well-formed http or https address; false when it could not.</summary>
    bool Launch(Uri address);
}

/// <summary>
/// Opens web links in the platform's browser. Only absolute http and https addresses are handed on; anything else
/// (other schemes, relative or malformed text, control characters or white space) is refused and logged.
/// </summary>
public sealed class WebLinkOpener(IUrlLauncher launcher)
{
    public IUrlLauncher Launcher { get; set; } = launcher;

    /// <summary>The address as it would be opened, or null with the reason it is refused.</summary>
    public static Uri? Check(string? link, out string? reason)
    {
        reason = null;
        if (string.IsNullOrWhiteSpace(link))
        {
            reason = "the link is empty";
            return null;
        }
        for (int i = 0; i < link.Length; i++)
        {
            char c = link[i];
            if (char.IsHighSurrogate(c) && i + 1 < link.Length && char.IsLowSurrogate(link[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsControl(c) || char.IsWhiteSpace(c) || IsInvisible(c))
            {
                reason = "the link holds white space, invisible or control characters";
                return null;
            }
        }
        if (!Uri.TryCreate(link, UriKind.Absolute, out Uri? uri))
        {
            reason = "the link is not an absolute address";
            return null;
        }
        if (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps)
        {
            reason = $"only http and https links are opened, not '{uri.Scheme}'";
            return null;
        }
        if (uri.Host.Length == 0)
        {
            reason = "the link has no host";
            return null;
        }
        return uri;
    }

    /// <summary>
    /// Characters that draw nothing but change what an address is: format characters (zero-width spaces and joiners,
    /// direction marks and overrides, the byte-order mark, soft hyphens), lone surrogate halves, and the blank fillers
    /// that look like nothing.
    /// </summary>
    private static bool IsInvisible(char c) => char.GetUnicodeCategory(c) is System.Globalization.UnicodeCategory.Format or System.Globalization.UnicodeCategory.Surrogate
        || c is '\u115F' or '\u1160' or '\u3164' or '\uFFA0' or '\u2800' or '\u034F';

    /// <summary>Opens the link; false when it is refused or could not be opened (both logged).</summary>
    public bool Open(string? link)
    {
        Uri? uri = Check(link, out string? reason);
        if (uri is null)
        {
            Log.Warning("Platform", $"Web link refused ({reason}): {Printable(link)}");
            return false;
        }
        Log.Info("Platform", $"Opening web link {uri.AbsoluteUri}");
        return Launcher.Launch(uri);
    }

    private static string Printable(string? link)
    {
        if (link is null)
        {
            return "(none)";
        }
        string shown = new([.. link.Take(200).Select(c => char.IsControl(c) || IsInvisible(c) ? '?' : c)]);
        return link.Length > 200 ? shown + "..." : shown;
    }
}

/// <summary>Keeps the opened addresses (headless runs and tests); opens nothing.</summary>
public sealed class RecordingUrlLauncher : IUrlLauncher
{
    private readonly List<Uri> _opened = [];

    public IReadOnlyList<Uri> Opened => _opened;

    public bool Launch(Uri address)
    {
        _opened.Add(address);
        return true;
    }
}

/// <summary>
/// Opens addresses with the desktop's own opener (xdg-open on Linux, open on macOS, the shell on Windows). The
/// address goes as one argument, never through a shell command line.
/// </summary>
public sealed class SystemUrlLauncher : IUrlLauncher
{
    public bool Launch(Uri address)
    {
        try
        {
            ProcessStartInfo start;
            if (OperatingSystem.IsWindows())
            {
                start = new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
            }
            else
            {
                start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
                start.ArgumentList.Add(address.AbsoluteUri);
            }
            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception e)
        {
            Log.Warning("Platform", $"Could not open {address.AbsoluteUri}: {e.Message}");
            return false;
        }
    }
}

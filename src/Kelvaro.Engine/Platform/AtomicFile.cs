using System.Runtime.InteropServices;

namespace Kelvaro.Engine.Platform;

/// <summary>
/// Writes a file so that a crash or a kill at any moment leaves either the old file or the new one, never a mix:
/// the bytes go to a temporary file in the same folder, are flushed to the disk, and the temporary file is renamed
/// over the old one (a rename within a folder is atomic). The folder itself is then flushed too, so that after a
/// power cut the rename is on the disk and the new file is not lost.
/// </summary>
public static partial class AtomicFile
{
    /// <summary>Temporary files carry this in their names; listings skip them.</summary>
    public const string TempMarker = ".tmp-";

    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string directory = Path.GetDirectoryName(Path.GetFullPath(path))!;
        Directory.CreateDirectory(directory);
        string temp = Path.Combine(directory, Path.GetFileName(path) + TempMarker + Guid.NewGuid().ToString("N")[..8]);
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
        SyncFolder(directory);
    }

    public static void WriteText(string path, string text) => Write(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>Moves a damaged file aside as <c>name.corrupt-N</c> (the first free N), so it is kept for a look but no longer read; returns the new name.</summary>
    public static string? KeepAside(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }
        for (int n = 1; n < 10_000; n++)
        {
            string aside = path + ".corrupt-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!File.Exists(aside))
            {
                File.Move(path, aside);
                return aside;
            }
        }
        return null;
    }

    /// <summary>Flushes a folder's entries (the rename) to the disk where the system allows it; a failure only loses that guarantee.</summary>
    private static void SyncFolder(string directory)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsMacOS() && !OperatingSystem.IsFreeBSD())
        {
            return;
        }
        try
        {
            int fd = Native.Open(directory, 0);
            if (fd >= 0)
            {
                _ = Native.FSync(fd);
                _ = Native.Close(fd);
            }
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
        }
        catch (UnauthorizedAccessException)
        {
        }
    }

    /// <summary>The three C library calls that flush a folder (.NET opens no handle on a folder).</summary>
    private static partial class Native
    {
        [LibraryImport("libc", EntryPoint = "open", StringMarshalling = StringMarshalling.Utf8)]
        internal static partial int Open(string path, int flags);

        [LibraryImport("libc", EntryPoint = "fsync")]
        internal static partial int FSync(int fd);

        [LibraryImport("libc", EntryPoint = "close")]
        internal static partial int Close(int fd);
    }
}

using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Kelvaro.Engine.Diagnostics;
using Rl = Raylib_cs;

namespace Kelvaro.Engine.Raylib.Input;

/// <summary>
/// The window's own mouse button events, one call per press and per release. Raylib keeps only a button's state, so a
/// press and its release that arrive in one event poll (a touchpad tap, a quick click) leave the button reading up and
/// the click is gone. GLFW, linked inside the raylib library without exports, calls a button callback for every
/// change; its setter is found in the library's own symbol table, the new callback hands each change on, then calls
/// raylib's. Where the setter cannot be found (another platform, a stripped library) the state is all there is.
/// </summary>
public static unsafe class WindowButtonEvents
{
    private const string Setter = "glfwSetMouseButtonCallback";
    private const string Anchor = "GetWindowHandle";

    private static delegate* unmanaged[Cdecl]<nint, int, int, int, void> _raylibCallback;
    private static Action<int, bool>? _listener;
    private static bool _tried;

    public static bool IsHooked { get; private set; }

    /// <summary>
    /// Hands every button change of the open window to <paramref name="listener"/> (GLFW's button number, down);
    /// false when the events cannot be reached. Tried once per process.
    /// </summary>
    public static bool Hook(Action<int, bool> listener)
    {
        _listener = listener;
        if (_tried)
        {
            return IsHooked;
        }
        _tried = true;
        if (!Rl.Raylib.IsWindowReady() || FindSetter() is not { } setter)
        {
            Log.Debug("Input", "No window button events; a click within one event poll may be missed.");
            return false;
        }
        var set = (delegate* unmanaged[Cdecl]<nint, delegate* unmanaged[Cdecl]<nint, int, int, int, void>, delegate* unmanaged[Cdecl]<nint, int, int, int, void>>)setter;
        _raylibCallback = set((nint)Rl.Raylib.GetWindowHandle(), &OnButton);
        IsHooked = true;
        return true;
    }

    /// <summary>The address of GLFW's button callback setter in the loaded raylib library, or null.</summary>
    public static nint? FindSetter()
    {
        // Any call into raylib loads the library, so that the memory map names it.
        Rl.Raylib.IsWindowReady();
        if (!OperatingSystem.IsLinux() || LoadedLibrary() is not { } path
            || !NativeLibrary.TryLoad(path, out nint handle) || !NativeLibrary.TryGetExport(handle, Anchor, out nint anchor))
        {
            return null;
        }
        Dictionary<string, ulong> symbols = ElfSymbols.Read(path, Setter, Anchor);
        if (!symbols.TryGetValue(Setter, out ulong setter) || !symbols.TryGetValue(Anchor, out ulong anchorValue) || setter == 0)
        {
            return null;
        }
        return (nint)((ulong)anchor - anchorValue + setter);
    }

    /// <summary>The path of the raylib library this process has loaded, from its memory map.</summary>
    private static string? LoadedLibrary()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/maps"))
            {
                int at = line.IndexOf("/libraylib.so", StringComparison.Ordinal);
                int slash = line.IndexOf('/', StringComparison.Ordinal);
                if (at >= 0 && slash >= 0)
                {
                    return line[slash..];
                }
            }
        }
        catch (IOException)
        {
        }
        return null;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(nint window, int button, int action, int mods)
    {
        try
        {
            _listener?.Invoke(button, action != 0);
        }
        catch (Exception e)
        {
            // Nothing may leave a native callback; the click is lost, the game goes on.
            Log.Error("Input", $"Button event: {e.Message}");
        }
        if (_raylibCallback is not null)
        {
            _raylibCallback(window, button, action, mods);
        }
    }

    /// <summary>Reads named symbols' values from an ELF64 little-endian file's full symbol table.</summary>
    internal static class ElfSymbols
    {
        public static Dictionary<string, ulong> Read(string path, params string[] names)
        {
            var found = new Dictionary<string, ulong>(StringComparer.Ordinal);
            byte[] file;
            try
            {
                file = File.ReadAllBytes(path);
            }
            catch (IOException)
            {
                return found;
            }
            ReadOnlySpan<byte> f = file;
            if (f.Length < 64 || f[0] != 0x7F || f[1] != (byte)'E' || f[2] != (byte)'L' || f[3] != (byte)'F' || f[4] != 2 || f[5] != 1)
            {
                return found;
            }
            ulong sectionTable = BinaryPrimitives.ReadUInt64LittleEndian(f[0x28..]);
            int entrySize = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3A..]);
            int count = BinaryPrimitives.ReadUInt16LittleEndian(f[0x3C..]);
            for (int i = 0; i < count; i++)
            {
                ReadOnlySpan<byte> section = Slice(f, sectionTable + (ulong)(i * entrySize), 64);
                if (section.IsEmpty || BinaryPrimitives.ReadUInt32LittleEndian(section[4..]) != 2)
                {
                    continue;
                }
                ulong offset = BinaryPrimitives.ReadUInt64LittleEndian(section[0x18..]);
                ulong size = BinaryPrimitives.ReadUInt64LittleEndian(section[0x20..]);
                int link = (int)BinaryPrimitives.ReadUInt32LittleEndian(section[0x28..]);
                ReadOnlySpan<byte> strings = Slice(f, sectionTable + (ulong)(link * entrySize), 64);
                if (strings.IsEmpty)
                {
                    continue;
                }
                ulong stringsAt = BinaryPrimitives.ReadUInt64LittleEndian(strings[0x18..]);
                for (ulong s = 0; s + 24 <= size; s += 24)
                {
                    ReadOnlySpan<byte> symbol = Slice(f, offset + s, 24);
                    if (symbol.IsEmpty)
                    {
                        break;
                    }
                    ReadOnlySpan<byte> name = Slice(f, stringsAt + BinaryPrimitives.ReadUInt32LittleEndian(symbol), 64);
                    int end = name.IndexOf((byte)0);
                    string text = System.Text.Encoding.ASCII.GetString(end >= 0 ? name[..end] : name);
                    if (Array.IndexOf(names, text) >= 0)
                    {
                        found[text] = BinaryPrimitives.ReadUInt64LittleEndian(symbol[8..]);
                    }
                }
            }
            return found;
        }

        private static ReadOnlySpan<byte> Slice(ReadOnlySpan<byte> f, ulong at, int length)
            => at + (ulong)length <= (ulong)f.Length ? f.Slice((int)at, length) : at < (ulong)f.Length ? f[(int)at..] : [];
    }
}

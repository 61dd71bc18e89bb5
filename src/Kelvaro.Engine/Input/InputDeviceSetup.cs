namespace Kelvaro.Engine.Input;

/// <summary>
/// Picks a run's input device from the command line: the live device, or a recorded file replayed in its place
/// (<c>--input FILE</c>), optionally recorded to a file as it runs (<c>--record FILE</c>). Replays go frame by frame,
/// so a replay is exact when the run steps its clock by frames (headless runs do).
/// </summary>
public static class InputDeviceSetup
{
    /// <summary>
    /// Sets the world's input device; returns an error text (and sets nothing) when a file cannot be read or
    /// written. Dispose <paramref name="recording"/> at the end of the run to finish the recorded file.
    /// </summary>
    public static string? Apply(World world, IInputDevice live, string? replayFile, string? recordFile, out IDisposable? recording)
    {
        string? error = Prepare(live, replayFile, recordFile, out IInputDevice device, out recording);
        if (error is null)
        {
            world.Module<InputSystem>().SetDevice(device);
        }
        return error;
    }

    /// <summary>
    /// The device <see cref="Apply"/> would set, made without a world (the files read or opened), so a host can report a
    /// bad file before it opens a window; an error text, and the live device, when a file cannot be read or written.
    /// </summary>
    public static string? Prepare(IInputDevice live, string? replayFile, string? recordFile, out IInputDevice device, out IDisposable? recording)
    {
        recording = null;
        device = live;
        if (replayFile is not null)
        {
            try
            {
                device = ReplayInputDevice.FromFile(replayFile);
            }
            catch (Serialization.ContentException e)
            {
                // The message names the file and the line already.
                return $"--input: {e.Message}";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
            {
                return $"--input {replayFile}: {e.Message}";
            }
        }
        if (recordFile is not null)
        {
            try
            {
                string full = Path.GetFullPath(recordFile);
                string? folder = Path.GetDirectoryName(full);
                if (!string.IsNullOrEmpty(folder))
                {
                    Directory.CreateDirectory(folder);
                }
                var recorder = new RecordingInputDevice(device, new StreamWriter(full, append: false));
                device = recorder;
                recording = recorder;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                device = live;
                return $"--record {recordFile}: {e.Message}";
            }
        }
        return null;
    }
}

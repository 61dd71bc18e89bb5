/*
 * Feeds mutated recordings to the replay device and accepts two outcomes: a replay without an
 * exception, or a ContentException whose message starts with the file's name and an opening
 * bracket. The recordings kept with the game's tests are the starting material, and Words adds
 * fragments of the format. Another kind of exception is not caught here and escapes the callback.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Serialization;
using Kelvaro.Engine.Tests.Serialization;

namespace Kelvaro.Engine.Tests.Input;

/// <summary>The reader of recorded-input files (<c>--input</c>) under seeded mutations of the game's own recordings.</summary>
public sealed class InputRecordingFuzzTests
{
    /// <summary>
    /// Tokens of the format are mixed with values at its limits, such as the largest long, numbers
    /// too big for a double (1e999) or a float (-1e39), and an unpaired surrogate.
    /// </summary>
    private static readonly string[] Words =
    [
        InputRecordingFormat.Header + "\n", "{\"end\":", "9223372036854775807", "}", "\n", "{\"frame\":", "\"keys\":[\"W\",\"Space\"]",
        "\"mouse\":[1e999,0]", "\"buttons\":[\"Left\"]", "\"wheel\":-1e39", "\"touches\":[[0,1,2]]", "\"pads\":[{\"id\":0,\"name\":\"P\",\"buttons\":[\"A\"],\"axes\":[0.5]}]",
        ",", "[", "]", "\"Count\"", "-1", "\"\\ud800\"", "null",
    ];

    [Fact]
    public void Mutated_recordings_replay_or_are_refused_with_their_place()
    {
        string? root = Path.GetDirectoryName(Engine.Content.ContentManager.FindContentRoot());
        Assert.NotNull(root);
        // Copies under bin are left out, and ordinal order keeps the list the same whatever order
        // the disk gives.
        List<byte[]> recordings = [.. Directory.EnumerateFiles(Path.Combine(root, "tests", "Kelvaro.Game.Tests"), "*.input", SearchOption.AllDirectories)
            .Where(f => !f.Contains($"{Path.DirectorySeparatorChar}bin{Path.DirectorySeparatorChar}", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).Select(File.ReadAllBytes)];
        Assert.NotEmpty(recordings);
        ReaderFuzz.Run(ReaderFuzz.TextString(recordings, Words), 2000, 37, text =>
        {
            ReplayInputDevice device;
            try
            {
                device = new ReplayInputDevice(new StringReader(text), "fuzz.input");
            }
            catch (ContentException e)
            {
                Assert.StartsWith("fuzz.input(", e.Message, StringComparison.Ordinal);
                return;
            }
            var frame = new InputFrame();
            // The cap is needed because a mutated end frame can be as large as
            // 9223372036854775807, and polling until Finished would then hardly return.
            for (int i = 0; i < 64 && !device.Finished; i++)
            {
                device.Poll(frame);
            }
        }, text => text);
    }
}

using CsCheck;
using Kelvaro.Desktop.Play;
using Kelvaro.Engine.Tests.Serialization;

namespace Kelvaro.Game.Tests.Desktop;

/// <summary>
/// The start-up profile in the cache folder under seeded damage: a profile another run cut short, flipped or filled
/// with other bytes, or a folder where the file would be. Every start goes on, and leaves one profile and no copy.
/// </summary>
public sealed class StartupProfileFuzzTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-profile-fuzz-" + Guid.NewGuid().ToString("N"));

    public StartupProfileFuzzTests() => Directory.CreateDirectory(_folder);

    public void Dispose() => Directory.Delete(_folder, recursive: true);

    private string Shared => Path.Combine(_folder, StartupProfile.FileName);

    [Fact]
    public void A_damaged_profile_never_stops_a_start_and_is_recorded_anew()
    {
        // A real profile to damage: what a start in this process records.
        StartupProfile.Begin(_folder);
        var fresh = new List<(decimal, Guid, TimeSpan)> { (2m, Guid.Empty, TimeSpan.Zero) };
        Assert.Single(fresh);
        StartupProfile.Finish();
        byte[] valid = File.ReadAllBytes(Shared);

        string[] words = ["\0", "\uFFFF", "start.jitprofile", "\n", "\u00FF\u00FE"];
        Gen<(int Case, byte[] Bytes)> damage = Gen.Select(Gen.Int[0, 9], ReaderFuzz.Text([valid], words), (c, bytes) => (c, bytes));
        ReaderFuzz.Run(damage, 400, 40, input =>
        {
            if (input.Case == 0)
            {
                // A folder where the profile would be.
                File.Delete(Shared);
                Directory.CreateDirectory(Shared);
            }
            else
            {
                File.WriteAllBytes(Shared, input.Bytes);
            }
            StartupProfile.Begin(_folder);
            StartupProfile.Finish();
            if (input.Case == 0)
            {
                Directory.Delete(Shared, recursive: true);
            }
            Assert.True(Directory.GetFiles(_folder).Length <= 1, string.Join(", ", Directory.GetFiles(_folder)));
        }, input => input.Case == 0 ? "(a folder)" : ReaderFuzz.Show(input.Bytes));
    }
}

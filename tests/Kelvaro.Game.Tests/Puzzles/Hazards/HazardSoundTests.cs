/*
 * Checks the loop sounds of the laser, the ice block and the thorn bush in the shipped puzzle
 * scene with a headless mixer installed. Each test builds its rooms through a helper that installs
 * the mixer and loads the game's audio, sets a hazard off and reads its sound flag after a few
 * steps. The mixer's output goes to a temporary folder, which is removed with the test.
 */
using System.Numerics;
using Kelvaro.Engine.Audio;
using Kelvaro.Game.Audio;
using Kelvaro.Game.Level.Gadgets;
using Kelvaro.Game.Players;
using Kelvaro.Game.Puzzles;
using Kelvaro.Game.Puzzles.Props;

namespace Kelvaro.Game.Tests.Puzzles.Hazards;

/// <summary>The hazards' loop sounds, heard through the headless mixer: each stops with what made it, and a respawn leaves none running.</summary>
public sealed class HazardSoundTests : IDisposable
{
    /// <summary>
    /// A fresh GUID per instance keeps tests that run side by side out of each other's folders.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "kelvaro-hazard-sound-" + Guid.NewGuid().ToString("N"));
    private HeadlessAudio? _audio;

    public void Dispose()
    {
        // The mixer goes first, because its output path lies in the folder deleted next and an
        // open file could block that.
        _audio?.Dispose();
        if (Directory.Exists(_folder))
        {
            Directory.Delete(_folder, recursive: true);
        }
    }

    /// <summary>
    /// The callback also stores the mixer in the field, which is how Dispose gets hold of it.
    /// </summary>
    private PuzzleRooms rooms() => new(host =>
    {
        _audio = HeadlessAudio.Install(host.World, Path.Combine(_folder, "hazards.wav"));
        AudioContent.LoadGameAudio(host.World);
    });

    [Fact]
    public void The_laser_hums_while_it_burns_and_falls_silent_when_the_switch_turns_it_off()
    {
        using PuzzleRooms r = rooms();
        LaserTurret laser = r.component<LaserTurret>("LaserTurret");
        r.host.Step(5);
        Assert.True(laser.loopSoundPlaying);
        r.component<SwitchObject>("TurretSwitch").setValue(true);
        r.host.Step(3);
        Assert.False(laser.loopSoundPlaying);
        Assert.True(AudioManager.Instance!.soundsPlayed.GetValueOrDefault("TurretLaserLoop") >= 1);
    }

    [Fact]
    public void A_respawn_mid_slide_or_mid_burn_stops_the_slide_and_the_burning_loops()
    {
        using PuzzleRooms r = rooms();
        IceBlock ice = r.component<IceBlock>("IceBlock");
        Spike spike = r.component<Spike>("Spike1");
        ice.takeDamage(null, typeof(Sword), ice.transform.Position - Vector3.UnitX, Vector3.UnitX, 100, DamageEffect.Sword, out _);
        spike.takeDamage(null, null, spike.transform.Position, Vector3.Zero, 100, DamageEffect.Fire, out _);
        // A few steps only, so that both loops are still running when the respawn comes.
        r.host.Step(5);
        Assert.True(ice.slideSoundPlaying);
        Assert.True(spike.burningSoundPlaying);

        r.respawn();
        Assert.False(ice.slideSoundPlaying);
        Assert.False(spike.burningSoundPlaying);
        // Checked again a second later, in case a leftover slide or burn starts its loop anew.
        r.host.Step(60);
        Assert.False(ice.slideSoundPlaying);
        Assert.False(spike.burningSoundPlaying);
    }
}

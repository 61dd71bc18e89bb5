using System.Numerics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Players;
using Kelvaro.Game.Tests.Core;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.Bosses;

/// <summary>
/// A boss fight steered frame by frame and recorded as it goes, and the replay of such a recording. The steered
/// run is written to the folder KELVARO_WRITE_RECORDING names, when it is set.
/// </summary>
internal sealed class BossFightRun(HeroLevel level)
{
    private readonly List<string> _lines = [InputRecordingFormat.Header];
    private readonly InputSystem _input = level.world.Module<InputSystem>();
    private string _last = string.Empty;

    /// <summary>The level-complete window is up.</summary>
    public static bool levelCompleted() => Kelvaro.Game.UI.GameplayUI.Instance?.levelCompleteWindow?.isOpen ?? false;

    /// <summary>Frames with the keys <paramref name="keys"/> holds, until <paramref name="done"/> or <paramref name="most"/> frames.</summary>
    public bool step(Func<bool> done, Action keys, int most)
    {
        for (int i = 0; i < most; i++)
        {
            if (done())
            {
                return true;
            }
            level.releaseAll();
            keys();
            level.host.Step(1);
            _last = RouteBot.capture(_input, level.host.Frame, _last, _lines);
        }
        return done();
    }

    /// <summary>Half a second more, the end mark, and the recording written where KELVARO_WRITE_RECORDING asks.</summary>
    public List<string> finish(string fileName)
    {
        step(() => false, () => { }, 30);
        _lines.Add($"{{\"end\":{level.host.Frame}}}");
        if (Environment.GetEnvironmentVariable("KELVARO_WRITE_RECORDING") is { Length: > 0 } folder && Directory.Exists(folder))
        {
            File.WriteAllLines(Path.Combine(folder, fileName), _lines);
        }
        return _lines;
    }

    /// <summary>Holds the keys that turn the blade towards <paramref name="at"/> and walk along it; true once the hero is within <paramref name="near"/>.</summary>
    public static bool steer(HeroLevel level, Vector3 at, float near = 0.7f)
    {
        Vector3 to = at - level.hero.transform.Position;
        to.Y = 0f;
        if (to.Length() < near)
        {
            return true;
        }
        Vector3 d = level.sword.direction;
        Vector3 u = Vector3.Normalize(to);
        float error = MathF.Atan2((d.Z * u.X) - (d.X * u.Z), Vector3.Dot(d, u));
        float predicted = error - (level.sword.body!.AngularVelocity.Y * 0.35f);
        if (predicted > 0.1f)
        {
            level.hold(Key.D);
        }
        else if (predicted < -0.1f)
        {
            level.hold(Key.A);
        }
        if (MathF.Abs(error) < 0.5f)
        {
            level.hold(Key.W);
        }
        return false;
    }

    /// <summary>Plays <paramref name="recording"/> in <paramref name="scene"/> with the hero kept from harm: the state hash every 30 frames, and whether the level was completed.</summary>
    public static (List<ulong> Hashes, bool Completed) replay(string recording, string scene)
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        var device = ReplayInputDevice.FromFile(recording);
        host.World.Module<InputSystem>().SetDevice(device);
        Assert.Null(GameBoot.start(host.World, scene));
        var hashes = new List<ulong>();
        while (!device.Finished)
        {
            Player.invulnerable = true;
            host.Step(1);
            if (host.Frame % 30 == 0 && PlayerSpawner.Instance is PlayerSpawner spawner)
            {
                hashes.Add(spawner.stateHash());
            }
        }
        host.Step(1);
        bool completed = levelCompleted();
        GameStatics.unloadScenes(host.World);
        return (hashes, completed);
    }
}

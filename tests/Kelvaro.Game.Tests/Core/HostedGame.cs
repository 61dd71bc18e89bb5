using Kelvaro.Engine;
using Kelvaro.Engine.Diagnostics;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Players;

namespace Kelvaro.Game.Tests.Core;

/// <summary>
/// The game's content on the headless host for one test, before any scene boots: fresh settings, scripted input and
/// a recorded log. The run's state is the host's world's own (RunState), so nothing of an earlier test reaches it.
/// </summary>
internal abstract class HostedGame : IDisposable
{
    protected HostedGame()
    {
        Config.instance = new Config();
        host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(Player).Assembly] });
        host.World.Module<InputSystem>().SetDevice(input);
        Log.AddSink(log);
    }

    public HeadlessHost host { get; }

    public World world => host.World;

    public ScriptedInputDevice input { get; } = new();

    public RecordingLogSink log { get; } = new();

    public void Dispose()
    {
        Log.RemoveSink(log);
        GameStatics.unloadScenes(world);
        host.Dispose();
    }
}

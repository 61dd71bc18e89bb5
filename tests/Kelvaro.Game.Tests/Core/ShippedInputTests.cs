using Kelvaro.Engine;
using Kelvaro.Engine.Hosting;
using Kelvaro.Engine.Input;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Core.Pools;

namespace Kelvaro.Game.Tests.Core;

/// <summary>The game core's pieces as the shipped main scene sets them up.</summary>
public sealed class ShippedInputTests : IDisposable
{
    private readonly HeadlessHost _host;

    public ShippedInputTests()
    {
        _host = new HeadlessHost();
    }

    public void Dispose()
    {
        GameStatics.unloadScenes(_host.World);
        _host.Dispose();
    }

    [Fact]
    public void The_main_scene_has_the_pools_and_the_cursor_and_input_reads_the_content_map()
    {
        World world = _host.World;
        world.RunFrames(2);
        Assert.NotNull(PoolManager.Instance);
        Assert.NotNull(CursorManager.Instance);
        InputData input = MainManager.Instance!.inputData!;
        Assert.True(input.isInputInitialized);
        Assert.Equal(InputSourceType.Touch, input.currentInputSource);
        InputActionMap map = world.Module<InputSystem>().Actions;
        Assert.All(StringHelper.inputActionNames, name => Assert.NotNull(map.Find(name)));
    }
}

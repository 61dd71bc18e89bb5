using Kelvaro.Game.Hub;

namespace Kelvaro.Game.Tests.Hub;

/// <summary>The hub's interface router: one window at a time, and the counts the characters' alerts read.</summary>
public sealed class HubUITests
{
    [Fact]
    public void The_hub_starts_with_every_window_closed_and_a_window_opens_only_once()
    {
        using var w = new HubWindowWorld();
        HubUI ui = w.ui;
        Assert.False(ui.isWindowOpen);
        Assert.NotNull(ui.deliverymanWindow);
        Assert.True(ui.showDeliverymanWindow());
        w.host.Step(3);
        Assert.True(ui.isWindowOpen);
        Assert.False(ui.showDeliverymanWindow(), "an open window opens again");
        Assert.Equal(0, ui.getAvailableDeliverymanLevelsCount());
    }
}

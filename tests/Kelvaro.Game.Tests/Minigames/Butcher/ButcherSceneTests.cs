namespace Kelvaro.Game.Tests.Minigames.Butcher;

/// <summary>The butcher played on its real scene.</summary>
public sealed class ButcherSceneTests
{
    [Fact]
    public void The_field_fills_and_the_first_request_opens_when_the_countdown_ends()
    {
        using var a = new ButcherArena();
        a.untilPlaying();
        a.step(2);
        Assert.Equal(15, a.standing().Count());
        Assert.Single(a.run.requests);
        Assert.NotNull(a.run.requests[0].card);
        Assert.Equal(2, a.butcher.sheepsManager!.sheepGameObjects.Count);
        Assert.Equal(2, a.butcher.stonesManager!.stoneAmounts);
        a.completeFirstRequest();
        Assert.True(a.butcher.score > 0);
    }
}

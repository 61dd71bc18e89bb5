using Kelvaro.Engine.Content;
using Kelvaro.Engine.Hosting;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Hub.Shop;
using HeroPlayer = Kelvaro.Game.Players.Player;

namespace Kelvaro.Game.Tests.Level;

/// <summary>
/// The coins the levels give against what the shop asks: a careful player buys the first heart part by the end of
/// the first area and most of the shop by the end of the game. Each level's share is what its bot run is held to
/// end with (<see cref="LevelBotTests"/>); an area is judged once all its levels are in the bot's table.
/// </summary>
public sealed class LevelEconomyTests
{
    private static HubShopCatalogue shop()
    {
        using var host = new HeadlessHost(new HeadlessHostOptions { BootMainScene = false, ContentAssemblies = [typeof(HeroPlayer).Assembly] });
        return new ContentManager(host.World, ContentManager.FindContentRoot()).LoadAsset<HubShopCatalogue>(HubShopCatalogue.path)!;
    }

    private static readonly SceneName[][] areas =
    [
        [SceneName.A1_L1, SceneName.A1_L2, SceneName.A1_L3, SceneName.A1_L4_Boss],
        [SceneName.A2_L1, SceneName.A2_L2, SceneName.A2_L3, SceneName.A2_L4_Boss],
        [SceneName.A3_L1, SceneName.A3_L2, SceneName.A3_L3, SceneName.A3_L4_Boss],
        [SceneName.A4_L1, SceneName.A4_L2, SceneName.A4_L3, SceneName.A4_L4_Boss],
    ];

    /// <summary>The coins of the levels up to the end of an area (0 to 3), or null while one of them is not in the bot's table.</summary>
    private static int? coinsThrough(int area)
    {
        IReadOnlyDictionary<string, int> coins = LevelBotTests.coinsByLevel;
        int sum = 0;
        foreach (SceneName level in areas.Take(area + 1).SelectMany(a => a))
        {
            if (!coins.TryGetValue(level.ToString(), out int c))
            {
                return null;
            }
            sum += c;
        }
        return sum;
    }

    [Fact]
    public void The_first_area_pays_for_the_first_heart_part_and_the_game_for_most_of_the_shop()
    {
        HubShopCatalogue catalogue = shop();
        int firstHeart = catalogue.heartsItemData.Min(h => h.price);
        int everything = catalogue.heartsItemData.Concat(catalogue.trailsItemData).Concat(catalogue.skinsItemData).Sum(i => i.price);
        Assert.Equal(150, firstHeart);
        if (coinsThrough(0) is int first)
        {
            Assert.True(first >= firstHeart, $"the first area gives {first} coins; the first heart part costs {firstHeart}");
        }
        if (coinsThrough(3) is int all)
        {
            Assert.True(all * 2 >= everything, $"the sixteen levels give {all} coins; the shop asks {everything} in all");
        }
        // Every level in the table gives something: a level without a coin is a level nobody counted.
        Assert.All(LevelBotTests.coinsByLevel, l => Assert.True(l.Value > 0, $"{l.Key} gives no coins in the bot's table"));
    }
}

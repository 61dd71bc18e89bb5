/*
 * Covers three small platform pieces that share no state: web links, the connectivity query and
 * the achievement trigger volume. The first two read their answer from the world's
 * PlatformServices module, which the tests alter before asking.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Game.Level;
using Kelvaro.Game.Services;
using Kelvaro.Game.Tests.Core;

namespace Kelvaro.Game.Tests.Services;

public sealed class PlatformPieceTests
{
    /// <summary>
    /// The refused rows cover an empty link, other schemes, a missing scheme, and an https address
    /// hiding a right-to-left override character that would display its end reversed.
    /// </summary>
    [Theory]
    [InlineData("https://kelvaro.example/news", true)]
    [InlineData("http://kelvaro.example", true)]
    [InlineData("", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("market://details?id=kelvaro", false)]
    [InlineData("https://kelvaro.example/\u202Egnp.exe", false)]
    [InlineData("kelvaro.example", false)]
    public void A_data_link_opens_only_when_it_is_an_http_or_https_address(string link, bool opened)
    {
        using var game = new GameWorld(withMainScene: false);
        var launcher = new RecordingUrlLauncher();
        game.world.Module<PlatformServices>().Links.Launcher = launcher;
        // The iOS link is valid in every row, so a fallback to it would open an address where the
        // Android link is refused and break the count of zero.
        var data = new PlatformWebLinkData { webLinkAndroid = link, webLinkiOS = "https://other.example" };

        Assert.Equal(opened, data.openLink());
        Assert.Equal(opened ? 1 : 0, launcher.Opened.Count);
    }

    [Fact]
    public void Connectivity_answers_the_platform_setting()
    {
        using var game = new GameWorld(withMainScene: false);
        Assert.True(InternetTest.hasInternet());
        game.world.Module<PlatformServices>().HasInternet = false;
        Assert.False(InternetTest.hasInternet());
    }

    [Theory]
    [InlineData("Player", true)]
    [InlineData("Enemy", false)]
    public void An_achievement_volume_reports_only_for_the_hero(string tag, bool reported)
    {
        using var game = new GameWorld(withMainScene: false);
        var volume = game.world.CreateObject("Secret").AddComponent<TriggerAchievement>();
        volume.achievementType = GameCenterManager.AchievementType.AC_06_FINDING_BABBETE;
        Engine.Scenes.SceneObject body = game.world.CreateObject("Body");
        body.Tag = tag;

        // Called directly with no collider, so the decision rests on the tag of the body. Nobody
        // is signed in, and the hero's report is found among the pending achievements.
        volume.triggerEnter(null, body);

        Assert.Equal(reported, GameCenterManager.pendingAchievements.ContainsKey(GameCenterManager.AchievementType.AC_06_FINDING_BABBETE));
    }
}

/*
 * Pins the numbers behind the interface: hearts per health, the low-health limit, the countdown's
 * pace and the title's lock. The first life bar test calls the rule directly, while the others run
 * it in a HeroLevel and read the result from the real widgets. Rows sit on both sides of a limit
 * where there is one, so a change from "at most" to "below" makes a row fail.
 */
using Kelvaro.Game.Core;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Frontend;
using Kelvaro.Game.UI.Hud;
using Kelvaro.Game.UI.Popups;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The interface's numbered rules, each as a table over its numbers.</summary>
public sealed class InterfaceRuleTests
{
    [Theory]
    // Health (100 a heart) -> the first four hearts of the bar: 2 full, 1 half, 0 empty.
    [InlineData(300, new[] { 2, 2, 2, 0 })]
    [InlineData(250, new[] { 2, 2, 1, 0 })]
    [InlineData(200, new[] { 2, 2, 0, 0 })]
    [InlineData(150, new[] { 2, 1, 0, 0 })]
    [InlineData(100, new[] { 2, 0, 0, 0 })]
    [InlineData(50, new[] { 1, 0, 0, 0 })]
    [InlineData(49, new[] { 0, 0, 0, 0 })]
    [InlineData(0, new[] { 0, 0, 0, 0 })]
    public void The_life_bar_shows_a_half_heart_for_each_fifty_left_over(int health, int[] hearts)
    {
        // Integer division drops what doesn't fill a half heart, so 49 gives 0 parts and 250 gives
        // 5.
        int parts = health / 50;
        // The calls share the parts left over, and the hearts take them in order. With 5 parts the
        // first two hearts take 2 each, the third takes the last 1 and the fourth gets 0.
        int[] shown = [.. hearts.Select(_ => HUDLifeBar.targetValue(ref parts))];
        Assert.Equal(hearts, shown);
    }

    [Theory]
    [InlineData(250, new[] { 2, 2, 1 })]
    [InlineData(150, new[] { 2, 1, 0 })]
    public void The_hud_life_bar_of_a_hurt_hero_ends_on_a_half_heart(int health, int[] hearts)
    {
        using var level = new HeroLevel();
        HUDLifeBar bar = level.ui.hud!.hudLifeBar!;
        level.hero.setHealth(health);
        bar.updateHealthBar(true);
        // The bar fills over several frames, so its hearts are read only once the animation has
        // ended.
        Assert.True(level.host.RunUntil(() => !bar.isAnimating, 300));
        Assert.Equal(hearts, bar.heartsActive.Take(hearts.Length).Select(h => h.healthValue));
    }

    [Theory]
    // Health at the end of a hit's flash -> whether the red edge stays: one heart (100) or less, while alive.
    [InlineData(101, false)]
    [InlineData(100, true)]
    [InlineData(50, true)]
    [InlineData(0, false)]
    public void The_low_health_edge_stays_from_one_heart_down_while_the_hero_lives(int health, bool stays)
    {
        using var level = new HeroLevel();
        HUDVigneteController vignette = level.ui.hud!.damageVignete!;
        level.hero.setHealth(health);
        // Shown first, as during a hit's flash, so that the check has something to leave on or
        // switch off.
        vignette.SceneObject.SetActive(true);
        vignette.checkPlayerHealth();
        Assert.Equal(stays, vignette.lastHit);
        Assert.Equal(stays, vignette.SceneObject.ActiveSelf);
    }

    [Theory]
    [InlineData(3)]
    [InlineData(2)]
    public void The_countdown_shows_a_number_every_six_tenths_of_a_second(int count)
    {
        using var level = new HeroLevel();
        CountdownWindow countdown = level.ui.countdownWindow!;
        countdown.playCountdown(count, 0f, false);
        var changes = new List<(string Text, int Frame)>();
        for (int frame = 0; frame < 240 && countdown.isCountdownRunning; frame++)
        {
            level.host.Step(1);
            string shown = countdown.textCountdown!.Text;
            // Blank texts and repeats are skipped, so an entry marks the frame on which a new
            // number first appeared.
            if (shown.Length > 0 && (changes.Count == 0 || changes[^1].Text != shown))
            {
                changes.Add((shown, frame));
            }
        }
        // The numbers run down to 1 and no zero is shown: a count of 3 gives "3", "2", "1".
        Assert.Equal(Enumerable.Range(1, count).Reverse().Select(n => n.ToString(System.Globalization.CultureInfo.InvariantCulture)), changes.Select(c => c.Text));
        // 0.6 s is 36 frames of 1/60 s, give or take the frame the wait began on.
        for (int i = 1; i < changes.Count; i++)
        {
            int gap = changes[i].Frame - changes[i - 1].Frame;
            Assert.InRange(gap, 35, 37);
        }
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Quit_on_the_title_is_ignored_while_the_interface_is_locked(bool locked, bool quits)
    {
        using var level = new HeroLevel(scene: null);
        // Waits for the menu to be ready and unlocked, so the only lock in play afterwards is the
        // one the test takes.
        Assert.True(level.host.RunUntil(() => level.world.FindObjectOfType<MainMenu>() is { isReady: true } m && m.menuWindow!.isOpen && !BaseBehavior.lockInterface, 900));
        MainMenu menu = level.world.FindObjectOfType<MainMenu>()!;
        object owner = new();
        if (locked)
        {
            BaseBehavior.holdInterface(owner);
        }
        menu.exitClicked();
        Assert.Equal(quits, level.world.QuitRequested);
        // The lock is static and would outlast this level, so it is released with the same owner
        // object that took it. In the unlocked row there is nothing to release.
        BaseBehavior.releaseInterface(owner);
    }
}

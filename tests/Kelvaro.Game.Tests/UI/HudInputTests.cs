/*
 * Tests the skill and flask part of the HUD: when the skill key is accepted, which key names it
 * shows, and when the charm picture appears. The tests find the widget in a HeroLevel, feed it
 * simulated keys or a gamepad, and read the hero's skill state or the labels' active flags.
 * Changes of input or charm need a frame or more to reach the widget, so steps come between acting
 * and checking.
 */
using Kelvaro.Engine.Input;
using Kelvaro.Game.Players;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Players;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The HUD's own inputs and the short guard after a blocking window closes.</summary>
public sealed class HudInputTests
{
    [Theory]
    // frames after the window closed before the press -> whether the skill fires
    [InlineData(1, false)]
    [InlineData(6, false)]
    [InlineData(20, true)]
    public void The_skill_key_waits_out_the_guard_after_a_blocking_window(int framesAfter, bool fires)
    {
        using var level = new HeroLevel();
        SaveState save = DataManager.data!;
        // A charm has to be unlocked, worn and then activated on the hero before the skill is
        // ready, in that order.
        save.unlockCharm(CharmActiveType.Fast);
        save.setCharm(CharmActiveType.Fast);
        Player hero = level.hero;
        hero.activate();
        level.host.Step(2);
        Assert.True(hero.canUseSkill);

        Engine.Scenes.SceneObject window = level.ui.countdownWindow!.SceneObject;
        window.SetActive(true);
        level.host.Step(3);
        // This press falls while the window is open and must be lost: it may neither fire the
        // skill now nor be kept until the window closes.
        level.press(Key.Space, 2);
        window.SetActive(false);
        Assert.True(hero.canUseSkill, "the skill fired under the window");

        // At 60 frames a second, 6 frames are a tenth of a second and still inside the guard,
        // while 20 are a third of a second and past it.
        level.host.Step(framesAfter);
        level.press(Key.Space, 2);
        level.host.Step(1);
        // Using the skill makes it unavailable, so a false canUseSkill is the sign that it fired.
        Assert.Equal(fires, !hero.canUseSkill);
    }

    [Fact]
    public void The_skill_and_flask_guides_follow_the_device_a_key_press_showing_the_keys()
    {
        using var level = new HeroLevel();
        var widget = level.world.FindObjectOfType<Kelvaro.Game.UI.Hud.HUDSkillHealth>(includeInactive: true)!;
        // The level starts out as touch, where neither key names nor button names are shown, until
        // some input names another device.
        Assert.Equal(Kelvaro.Game.Core.Input.InputSourceType.Touch, Kelvaro.Game.Core.Boot.MainManager.Instance!.inputSourceType);
        Assert.False(widget.skillTextGuide_Keyboard!.SceneObject.ActiveSelf, "key names showed for touch");
        Assert.Equal(string.Empty, widget.skillTextGuide_Gamepad!.Text);

        level.press(Key.Left, 2);
        level.host.Step(1);
        Assert.True(widget.skillTextGuide_Keyboard.SceneObject.ActiveSelf);
        Assert.True(widget.healthTextGuide_Keyboard!.SceneObject.ActiveSelf);
        Assert.Equal(("Space", "<sprite name=KB_C>"), (widget.skillTextGuide_Keyboard.Text, widget.healthTextGuide_Keyboard.Text));
        Assert.False(widget.skillTextGuide_Gamepad.SceneObject.ActiveSelf);

        // The test holds a button on the new pad after connecting it, so that the pad gives real
        // input before the labels are checked.
        int pad = level.input.ConnectGamepad("DualSense Wireless Controller");
        level.input.Hold(pad, GamepadButton.DPadLeft);
        level.host.Step(3);
        Assert.False(widget.skillTextGuide_Keyboard.SceneObject.ActiveSelf);
        Assert.True(widget.skillTextGuide_Gamepad.SceneObject.ActiveSelf);
        Assert.NotEqual(string.Empty, widget.skillTextGuide_Gamepad.Text);
    }

    [Fact]
    public void The_skill_button_s_key_name_stays_on_one_line_inside_its_label()
    {
        using var level = new HeroLevel();
        Engine.UI.UIText guide = level.world.FindObjectOfType<Kelvaro.Game.UI.Hud.HUDSkillHealth>(includeInactive: true)!.skillTextGuide_Keyboard!;
        Assert.Equal("Space", guide.Text);
        // A measuring label with the same parent and font size. A single letter can't wrap, so its
        // height is that of one line, and "Space" must match it.
        Engine.UI.UIText oneLine = Kelvaro.Game.UI.Windows.UIKit.text(guide.SceneObject.Transform.Parent as Engine.Scenes.RectTransform ?? guide.RectTransform, "OneLine", guide.FontSize);
        oneLine.Text = "S";
        Assert.Equal(oneLine.PreferredHeight, guide.PreferredHeight, 1);
        Assert.True(guide.PreferredWidth <= guide.RectTransform.Rect.Width, $"'Space' is {guide.PreferredWidth} wide in a label of {guide.RectTransform.Rect.Width}");
    }

    [Fact]
    public void The_skill_button_shows_a_charm_s_picture_only_once_a_charm_is_worn()
    {
        using (var bare = new Kelvaro.Game.Tests.Localization.LanguageWorld())
        {
            // As built, before any hero is known (the level's first frames).
            Kelvaro.Game.UI.Hud.HUD hud = Kelvaro.Game.UI.Hud.HUD.build(bare.canvas, null);
            Assert.False(hud.hudSkillHealth!.skillCharmIcon!.SceneObject.ActiveSelf, "an empty picture showed on the skill button");
        }
        // A fresh save wears no charm, so the picture starts hidden here as well, this time with a
        // hero present.
        using var level = new HeroLevel(freshSave: true);
        var widget = level.world.FindObjectOfType<Kelvaro.Game.UI.Hud.HUDSkillHealth>(includeInactive: true)!;
        Assert.False(widget.skillCharmIcon!.SceneObject.ActiveSelf);

        SaveState save = DataManager.data!;
        save.unlockCharm(CharmActiveType.Fast);
        save.setCharm(CharmActiveType.Fast);
        level.hero.activate();
        level.host.Step(2);
        // Asks the widget to read the worn charm again, now that the save and the hero both have
        // it.
        widget.initializeSkillCharm();
        Assert.True(widget.skillCharmIcon.SceneObject.ActiveSelf);
        Assert.NotNull(widget.skillCharmIcon.Sprite);
    }
}

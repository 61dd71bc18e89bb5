using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Localization;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.UI;

public sealed class WindowFrameworkTests
{
    private static BaseWindow window(LanguageWorld w, string name)
    {
        RectTransform root = UIKit.windowRoot(w.canvas, name);
        BaseWindow window = root.SceneObject.AddComponent<BaseWindow>();
        root.SceneObject.SetActive(false);
        return window;
    }

    [Fact]
    public void The_interface_lock_held_by_two_windows_is_free_only_when_both_have_let_go()
    {
        using var w = new LanguageWorld();
        BaseWindow first = window(w, "First");
        BaseWindow second = window(w, "Second");
        first.openWindow();
        second.openWindow();
        Assert.True(first.isOpen && second.isOpen);
        Assert.True(BaseBehavior.lockInterface);
        w.host.Step(30);
        Assert.False(BaseBehavior.lockInterface);

        first.close();
        second.close();
        Assert.Equal(1, BaseBehavior.interfaceHolderCount);
        second.closeWindow();
        w.host.Step(2);
        Assert.False(second.isOpen);
        Assert.True(first.isOpen, "the first window's closing animation still plays");
        Assert.True(BaseBehavior.lockInterface, "the second window's release freed the first window's hold");

        Assert.True(w.host.RunUntil(() => !first.isOpen, 60), "the closing animation never closed the window");
        w.host.Step(2);
        Assert.False(BaseBehavior.lockInterface);
    }

    [Fact]
    public void A_window_under_an_inactive_parent_counts_as_closed()
    {
        using var w = new LanguageWorld();
        BaseWindow inner = window(w, "Inner");
        inner.SceneObject.SetActive(true);
        Assert.True(inner.isOpen);
        w.canvas.SceneObject.SetActive(false);
        Assert.False(inner.isOpen);
    }

    [Fact]
    public void A_confirmation_is_answered_once_and_a_second_press_during_the_close_changes_nothing()
    {
        using var w = new LanguageWorld();
        BaseConfirmWindow confirm = BaseConfirmWindow.build(w.canvas, null);
        confirm.open("WARNING", "WARNING_DELETE_GAME");
        w.host.Step(3);
        Assert.Null(confirm.result);
        Assert.Equal("Are you sure?", confirm.title!.titleText!.Text);
        Assert.Equal("Delete this save? This cannot be undone.", confirm.descriptionText!.Text);
        Assert.True(UISelection.isSelected(confirm.confirmButton), "the confirm button takes the focus");

        confirm.setResult(true);
        w.host.Step(2);
        Assert.True(confirm.isOpen, "the closing animation plays");
        confirm.setResult(false);
        Assert.True(w.host.RunUntil(() => !confirm.isOpen, 60));
        Assert.True(confirm.result);

        confirm.open("WARNING", "WARNING_NEW_GAME");
        Assert.Null(confirm.result);
    }

    [Fact]
    public void The_press_that_puts_a_question_does_not_answer_it()
    {
        using var w = new LanguageWorld();
        BaseConfirmWindow confirm = BaseConfirmWindow.build(w.canvas, null);
        w.host.Step(1);

        confirm.open("WARNING", "WARNING_DELETE_GAME");
        confirm.confirmButton!.OnClick.Invoke();
        confirm.cancelButton!.OnClick.Invoke();
        w.host.Step(3);
        Assert.Null(confirm.result);
        Assert.True(confirm.isOpen);

        confirm.confirmButton.OnClick.Invoke();
        Assert.True(confirm.result);
    }

    [Theory]
    [InlineData(SceneName.A1_L2, 0)]
    [InlineData(SceneName.A2_L4_Boss, 1)]
    [InlineData(SceneName.MG02_Bobby, 2)]
    [InlineData(SceneName.Challenges_A4, 3)]
    [InlineData(SceneName.MainMenu, 0)]
    public void Window_backgrounds_take_the_colour_of_the_area(SceneName scene, int area)
        => Assert.Equal(area, FadeBackgroundData.areaOf(scene, null));

    [Fact]
    public void In_the_hub_the_background_follows_the_areas_opened()
    {
        var save = new SaveState { completedLevels = [SceneName.A2_L1, SceneName.A3_L1] };
        Assert.Equal(2, FadeBackgroundData.areaOf(SceneName.HUB, save));
        save.completedLevels.Add(SceneName.A4_L1);
        Assert.Equal(3, FadeBackgroundData.areaOf(SceneName.HUB, save));
    }
}

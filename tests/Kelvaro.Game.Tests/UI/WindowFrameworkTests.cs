/*
 * Exercises game windows in a live, stepped world: opening and closing, the interface lock that
 * windows share, the confirm window's answer, button navigation and the background colour per
 * area. Most tests build a window under a canvas in its closed state, open it, and step the host
 * so that animations and late steps can run before anything is asserted. The lock lives in static
 * members of BaseBehavior, so several windows can hold it at once. The last two tests need no
 * world and only look up area numbers.
 */
using System.Numerics;
using Kelvaro.Engine.Input;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Boot;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Save;
using Kelvaro.Game.Tests.Localization;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Tests.UI;

public sealed class WindowFrameworkTests
{
    /// <summary>
    /// The root is switched off after the component is added, so the caller gets a closed window
    /// and openWindow has something to change.
    /// </summary>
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
        // The lock covers only the opening. After 30 steps it is free again although both windows
        // are still open, so the closing half below starts from an unheld lock.
        w.host.Step(30);
        Assert.False(BaseBehavior.lockInterface);

        first.close();
        second.close();
        Assert.Equal(1, BaseBehavior.interfaceHolderCount);
        // Two ways of closing are set against each other: closeWindow shuts the second window
        // within two steps, while the first, told only to close, is still playing its animation.
        // The lock must then stay held on the first window's account alone.
        second.closeWindow();
        w.host.Step(2);
        Assert.False(second.isOpen);
        Assert.True(first.isOpen, "the first window's closing animation still plays");
        Assert.True(BaseBehavior.lockInterface, "the second window's release freed the first window's hold");

        Assert.True(w.host.RunUntil(() => !first.isOpen, 60), "the closing animation never closed the window");
        w.host.Step(2);
        Assert.False(BaseBehavior.lockInterface);
    }

    /// <summary>
    /// Here the window's own object stays active and only the canvas above it is switched off, so
    /// isOpen has to reflect the state of the parents too, not just the window's own flag.
    /// </summary>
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

    /// <summary>
    /// The result has three states: null while the question is open, true for confirm and false for
    /// cancel. The first answer starts the closing animation, and until that ends the window still
    /// counts as open, so a late second answer can arrive and must be ignored.
    /// </summary>
    [Fact]
    public void A_confirmation_is_answered_once_and_a_second_press_during_the_close_changes_nothing()
    {
        using var w = new LanguageWorld();
        BaseConfirmWindow confirm = BaseConfirmWindow.build(w.canvas, null);
        confirm.open("WARNING", "WARNING_DELETE_GAME");
        // The answer is given only after a few steps, because a press in the same frame as open is
        // not taken.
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

        // Opening again clears the earlier true back to null, so a caller waiting on the result
        // cannot read the previous question's answer.
        confirm.open("WARNING", "WARNING_NEW_GAME");
        Assert.Null(confirm.result);
    }

    /// <summary>
    /// Both buttons are clicked in the very frame the question opens, and neither counts. After
    /// three steps the same confirm click is accepted, which shows the early ones were dropped for
    /// their timing and not because the buttons lack listeners.
    /// </summary>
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

    /// <summary>A window as the recipe builds one: two buttons, its hooks counted.</summary>
    private sealed class RecipeWindow : BaseWindow
    {
        public Button? first;
        public Button? second;
        public int firstSelections;
        /// <summary>
        /// Keeps each input type in the order the hook received it, so tests can check both the
        /// number of calls and the latest value.
        /// </summary>
        public readonly List<InputSourceType> inputs = [];
        public int presses;

        /// <summary>
        /// Builds the window unanimated and leaves it closed. The button centres sit at 50 and -50,
        /// so with heights of 64 a gap of 36 remains between them and a pointer click can hit only
        /// one.
        /// </summary>
        public static RecipeWindow build(RectTransform canvas)
        {
            RectTransform root = UIKit.windowRoot(canvas, "RecipeWindow", animated: false);
            RecipeWindow window = root.SceneObject.AddComponent<RecipeWindow>();
            window.first = UIKit.button(root, "First", "YES", new Vector2(220, 64));
            UIKit.place(window.first.RectTransform, new Vector2(0.5f), new Vector2(0f, 50f), new Vector2(220, 64));
            window.second = UIKit.button(root, "Second", "NO", new Vector2(220, 64));
            UIKit.place(window.second.RectTransform, new Vector2(0.5f), new Vector2(0f, -50f), new Vector2(220, 64));
            // The explicit links form a single pair, Down from first to second and Up back again,
            // which the keyboard and pad cases rely on to move the focus.
            window.first.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnDown: window.second);
            window.second.Navigation = new NavigationLinks(NavigationMode.Explicit, SelectOnUp: window.first);
            // Only the second button counts its presses, so a count of one proves that the focus
            // or pointer had really left the first.
            window.second.OnClick.AddListener(() => window.presses++);
            root.SceneObject.SetActive(false);
            return window;
        }

        /// <summary>
        /// Counts its calls besides moving the focus, so a test can tell that the base class asked
        /// for the first selection exactly once per opening.
        /// </summary>
        protected override void setFirstSelectedButton()
        {
            firstSelections++;
            UISelection.select(first);
        }

        protected override void onCurrentInputTypeChanged(InputSourceType type) => inputs.Add(type);
    }

    [Fact]
    public void The_base_calls_the_hooks_when_a_window_opens_and_follows_the_input_only_while_it_is_open()
    {
        using var level = new HeroLevel();
        RecipeWindow window = RecipeWindow.build(level.ui.canvasWindowsTransform!);
        // The source is fixed before opening because the window is told the current type as it
        // opens, which gives the known list of one Keyboard entry below.
        MainManager.Instance!.setInputSource(InputSourceType.Keyboard);

        window.openWindow();

        Assert.True(window.isOpen);
        Assert.True(BaseBehavior.holdsInterface(window), "the lock is held from the call");
        Assert.Equal(1, window.firstSelections);
        Assert.True(UISelection.isSelected(window.first));
        Assert.Equal([InputSourceType.Keyboard], window.inputs);
        level.host.Step(1);
        Assert.False(BaseBehavior.holdsInterface(window), "the lock is let go after one late step, though the window stays open");
        Assert.True(window.isOpen);

        // Every change of input announced while the window is open reaches it, and none after it closed.
        int heard = window.inputs.Count;
        MainManager.Instance.setInputSource(InputSourceType.Gamepad);
        Assert.Equal(heard + 1, window.inputs.Count);
        Assert.Equal(InputSourceType.Gamepad, window.inputs[^1]);

        window.closeWindow();
        level.host.Step(2);
        heard = window.inputs.Count;
        // The source was left on Gamepad, so going to Keyboard and back makes two real changes
        // that an open window would have heard.
        MainManager.Instance.setInputSource(InputSourceType.Keyboard);
        MainManager.Instance.setInputSource(InputSourceType.Gamepad);
        level.host.Step(2);
        Assert.Equal(heard, window.inputs.Count);
        Assert.Equal(1, window.firstSelections);
    }

    [Theory]
    [InlineData(WindowInput.Keyboard)]
    [InlineData(WindowInput.Pad)]
    [InlineData(WindowInput.Pointer)]
    public void A_window_answers_the_keyboard_the_pad_and_the_pointer(WindowInput way)
    {
        using var w = new LanguageWorld();
        var driver = new WindowDriver(w.host, new ScriptedInputDevice());
        RecipeWindow window = RecipeWindow.build(w.canvas);
        window.openWindow();
        w.host.Step(2);

        // The direction is the move that brings the focus from the first button to the second for
        // keyboard and pad.
        Assert.True(driver.click(way, window.second!, MoveDirection.Down), "the focus never reached the second button");
        Assert.Equal(1, window.presses);
        // The pointer has no focus movement to try, so the way back up is checked for keyboard and
        // pad only.
        if (way != WindowInput.Pointer)
        {
            Assert.Same(window.first!.SceneObject, driver.navigate(way, MoveDirection.Up));
        }

        BaseConfirmWindow confirm = BaseConfirmWindow.build(w.canvas, null);
        confirm.open("WARNING", "WARNING_DELETE_GAME");
        w.host.Step(3);
        Assert.True(driver.click(way, confirm.cancelButton!, MoveDirection.Left));
        Assert.False(confirm.result);
        Assert.True(w.host.RunUntil(() => !confirm.isOpen, 60));

        // The same window is asked again after a cancel, so this round also shows that it takes a
        // fresh answer once it has closed and reopened.
        confirm.open("WARNING", "WARNING_DELETE_GAME");
        w.host.Step(3);
        Assert.True(driver.click(way, confirm.confirmButton!, MoveDirection.Right));
        Assert.True(confirm.result);
    }

    /// <summary>
    /// Area numbers count from zero: an A2 level gives 1 and an A4 challenge gives 3. The main menu
    /// belongs to no area and gets 0. None of these scenes needs a save, hence the null.
    /// </summary>
    [Theory]
    [InlineData(SceneName.A1_L2, 0)]
    [InlineData(SceneName.A2_L4_Boss, 1)]
    [InlineData(SceneName.MG02_Bobby, 2)]
    [InlineData(SceneName.Challenges_A4, 3)]
    [InlineData(SceneName.MainMenu, 0)]
    public void Window_backgrounds_take_the_colour_of_the_area(SceneName scene, int area)
        => Assert.Equal(area, FadeBackgroundData.areaOf(scene, null));

    /// <summary>
    /// In the hub the number comes from the completed levels. With A2_L1 and A3_L1 done it is 2,
    /// the number of the third area, and adding A4_L1 raises it to 3.
    /// </summary>
    [Fact]
    public void In_the_hub_the_background_follows_the_areas_opened()
    {
        var save = new SaveState { completedLevels = [SceneName.A2_L1, SceneName.A3_L1] };
        Assert.Equal(2, FadeBackgroundData.areaOf(SceneName.HUB, save));
        save.completedLevels.Add(SceneName.A4_L1);
        Assert.Equal(3, FadeBackgroundData.areaOf(SceneName.HUB, save));
    }
}

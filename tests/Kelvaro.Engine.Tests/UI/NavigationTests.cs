/*
 * Exercises how selection moves between controls: explicit and automatic neighbour search, axis
 * input with repeat, submit, nested selection, slider steps and colour fades. Each test builds a
 * fresh UiFixture, lays out its controls, sets scripted input and calls Frame, which advances the
 * clock by 0.05 s and then ends one-frame presses. Results are read from the event system's
 * current selection, from listeners and from control state. Reselector and Probe are small
 * behaviours that run code inside the select and deselect callbacks.
 */
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;

namespace Kelvaro.Engine.Tests.UI;

public sealed class NavigationTests
{
    [Fact]
    public void Explicit_links_skip_hidden_and_switched_off_targets()
    {
        var ui = new UiFixture();
        Button[] row = [.. Enumerable.Range(0, 5).Select(i => ui.Control<Button>($"b{i}", 100 + (i * 150), 300, 100, 50))];
        for (int i = 0; i < row.Length; i++)
        {
            // The two end buttons get a null outer link, which is why the search to the right of
            // the last one returns null below.
            row[i].Navigation = new NavigationLinks(NavigationMode.Explicit,
                SelectOnLeft: i > 0 ? row[i - 1] : null,
                SelectOnRight: i + 1 < row.Length ? row[i + 1] : null);
        }
        row[1].SceneObject.SetActive(false);
        row[2].Interactable = false;
        SceneObject groupHolder = ui.World.CreateUIObject("group", ui.Root);
        row[3].Transform.SetParent(groupHolder.Transform);
        // The group switches row[3] off from above; the button's own Interactable is left alone,
        // yet it reports Disabled.
        groupHolder.AddComponent<CanvasGroup>().Interactable = false;

        // The search follows the links past targets it can't use: row[1] is inactive, row[2] not
        // interactable and row[3] in a disabled group, so row[4] is the answer. The next line
        // walks the same chain backwards.
        Assert.Same(row[4], row[0].FindSelectableOnRight());
        Assert.Same(row[0], row[4].FindSelectableOnLeft());
        Assert.Null(row[4].FindSelectableOnRight());
        Assert.Equal(SelectionState.Disabled, row[3].CurrentSelectionState);
    }

    [Fact]
    public void Automatic_navigation_finds_the_nearest_usable_neighbour_in_the_direction()
    {
        var ui = new UiFixture();
        Button left = ui.Control<Button>("left", 100, 300, 100, 50);
        Button middle = ui.Control<Button>("middle", 300, 300, 100, 50);
        Button right = ui.Control<Button>("right", 500, 300, 100, 50);
        Button below = ui.Control<Button>("below", 300, 100, 100, 50);
        ui.Ui.RebuildLayouts();

        Assert.Same(middle, left.FindSelectableOnRight());
        Assert.Same(below, middle.FindSelectableOnDown());
        // With the middle button gone, the search to the right reaches past its place to the
        // button at x 500.
        middle.SceneObject.SetActive(false);
        Assert.Same(right, left.FindSelectableOnRight());
        Assert.Null(left.FindSelectableOnLeft());
        right.Interactable = false;
        // What is left lies further off to the side than ahead: Right goes nowhere rather than down a row.
        Assert.Null(left.FindSelectableOnRight());
        // The middle button is itself inactive here, and the search still works when started from
        // it.
        Assert.Same(below, middle.FindSelectableOnDown());
    }

    [Fact]
    public void The_selection_follows_the_keyboard_with_repeat_after_a_delay_and_submit_clicks()
    {
        var ui = new UiFixture();
        // Positions run downwards from y 600 to y 200 in steps of 80, so a negative Vertical axis
        // moves to higher indices.
        Button[] column = [.. Enumerable.Range(0, 6).Select(i => ui.Control<Button>($"item{i}", 100, 600 - (i * 80), 200, 60))];
        int[] clicks = new int[column.Length];
        for (int i = 0; i < column.Length; i++)
        {
            // The lambda needs a copy for each pass: a captured i would be 6 by the time of a
            // click, past the end of clicks.
            int k = i;
            column[i].OnClick.AddListener(() => clicks[k]++);
        }
        ui.Ui.RebuildLayouts();
        column[0].Select();
        Assert.Equal(SelectionState.Selected, column[0].CurrentSelectionState);

        // Frames are 0.05 s: the first move is at once, the repeat after 0.5 s, then every 0.1 s.
        ui.Input.SetAxis("Vertical", -1f);
        var selectedPerFrame = new List<string>();
        // Frame 0 makes the first move. Frame 10 is 0.5 s later and brings the first repeat, and
        // frame 12 is 0.1 s after that, so the run ends on item3.
        for (int f = 0; f < 14; f++)
        {
            ui.Frame();
            selectedPerFrame.Add(ui.EventSystem.CurrentSelectedGameObject!.Name);
        }
        Assert.Equal("item1", selectedPerFrame[0]);
        Assert.Equal("item1", selectedPerFrame[9]);
        Assert.Equal("item2", selectedPerFrame[10]);
        Assert.Equal("item3", selectedPerFrame[12]);
        Assert.Equal(SelectionState.Normal, column[0].CurrentSelectionState);

        // One frame at zero ends the downward push. The upward push then moves on its first frame,
        // from item3 back to item2, which is the button that Submit clicks.
        ui.Input.SetAxis("Vertical", 0f);
        ui.Frame();
        ui.Input.SetAxis("Vertical", 1f);
        ui.Frame();
        Assert.Equal("item2", ui.EventSystem.CurrentSelectedGameObject!.Name);
        ui.Input.SetAxis("Vertical", 0f);
        ui.Input.PressButton("Submit");
        ui.Frame();
        Assert.Equal([0, 0, 1, 0, 0, 0], clicks);
    }

    [Fact]
    public void The_input_module_reads_the_axis_and_button_names_it_is_given_at_run_time()
    {
        var ui = new UiFixture();
        Button a = ui.Control<Button>("a", 100, 300, 100, 50);
        Button b = ui.Control<Button>("b", 300, 300, 100, 50);
        int clicks = 0;
        b.OnClick.AddListener(() => clicks++);
        ui.Ui.RebuildLayouts();
        a.Select();
        // The names change after the module is set up, and the next frames obey them: the old
        // Horizontal and Submit do nothing, while MenuX and Confirm work.
        ui.Module.HorizontalAxis = "MenuX";
        ui.Module.SubmitButton = "Confirm";

        ui.Input.SetAxis("Horizontal", 1f);
        ui.Frame();
        Assert.Same(a.SceneObject, ui.EventSystem.CurrentSelectedGameObject);
        ui.Input.SetAxis("Horizontal", 0f);
        ui.Input.SetAxis("MenuX", 1f);
        ui.Frame();
        Assert.Same(b.SceneObject, ui.EventSystem.CurrentSelectedGameObject);
        ui.Input.SetAxis("MenuX", 0f);
        ui.Input.PressButton("Submit");
        ui.Frame();
        Assert.Equal(0, clicks);
        ui.Input.PressButton("Confirm");
        ui.Frame();
        Assert.Equal(1, clicks);
    }

    /// <summary>
    /// Tries to move the selection to Other from inside its own select callback. System must be set
    /// before the object is selected, since OnSelect dereferences it.
    /// </summary>
    private sealed class Reselector : Behaviour, ISelectHandler
    {
        public EventSystem? System { get; set; }

        public SceneObject? Other { get; set; }

        public void OnSelect(BaseEventData eventData) => System!.SetSelectedGameObject(Other);
    }

    [Fact]
    public void A_selection_made_while_selecting_is_refused_and_the_flag_is_cleared_after()
    {
        var ui = new UiFixture();
        Button a = ui.Control<Button>("a", 100, 300, 100, 50);
        Button b = ui.Control<Button>("b", 300, 300, 100, 50);
        Reselector r = a.SceneObject.AddComponent<Reselector>();
        r.System = ui.EventSystem;
        r.Other = b.SceneObject;
        bool flagSeen = false;
        // flagSeen starts false, so it can end true only if the callback ran while the event
        // system was still changing the selection.
        b.SceneObject.AddComponent<Probe>().OnDeselected = () => flagSeen = ui.EventSystem.AlreadySelecting;

        // Selecting a runs Reselector, whose nested request for b is refused, so a stays selected.
        ui.EventSystem.SetSelectedGameObject(a.SceneObject);
        Assert.Same(a.SceneObject, ui.EventSystem.CurrentSelectedGameObject);
        Assert.False(ui.EventSystem.AlreadySelecting);

        // This would be refused too if the flag had stayed set after the nested attempt. Clearing
        // the selection next is what triggers the probe on b.
        ui.EventSystem.SetSelectedGameObject(b.SceneObject);
        ui.EventSystem.SetSelectedGameObject(null);
        Assert.True(flagSeen);
        Assert.Null(ui.EventSystem.CurrentSelectedGameObject);
        Assert.False(b.HasSelection);
    }

    private sealed class Probe : Behaviour, IDeselectHandler
    {
        public Action? OnDeselected { get; set; }

        public void OnDeselect(BaseEventData eventData) => OnDeselected?.Invoke();
    }

    [Fact]
    public void A_slider_steps_with_moves_clamps_and_reports_each_change_once()
    {
        var ui = new UiFixture();
        Slider slider = ui.Control<Slider>("volume", 100, 300, 200, 20);
        SceneObject fill = ui.World.CreateUIObject("fill", slider.Transform);
        slider.FillRect = fill.RectTransform;
        slider.MinValue = 0;
        slider.MaxValue = 10;
        slider.WholeNumbers = true;
        var changes = new List<float>();
        // The listener is added after the range is set, so the list holds just the changes made
        // below.
        slider.OnValueChanged.AddListener(changes.Add);
        // 3.4 rounds to 3 and is reported; setting 3 again changes nothing and is silent; 42 is
        // clamped to 10. That gives the two reports 3 and 10.
        slider.Value = 3.4f;
        slider.Value = 3f;
        slider.Value = 42f;
        Assert.Equal([3f, 10f], changes);
        Assert.Equal(1f, fill.RectTransform!.AnchorMax.X);

        ui.Ui.RebuildLayouts();
        slider.Select();
        // A move along the slider's axis is spent on the value, one whole step from 10 to 9, and
        // the selection stays where it is.
        ui.Input.SetAxis("Horizontal", -1f);
        ui.Frame();
        Assert.Equal(9f, slider.Value);
        Assert.Same(slider.SceneObject, ui.EventSystem.CurrentSelectedGameObject);
        ui.Input.SetAxis("Horizontal", 0f);

        // The press lands 150 units along a slider 200 wide: 0.75 of 0 to 10 is 7.5, which becomes
        // 8 as a whole number, and the fill's anchor follows at 0.8.
        ui.Input.MousePosition = new System.Numerics.Vector2(100 + 150, 310);
        ui.Input.SetMouseButton(0, true);
        ui.Frame();
        Assert.Equal(8f, slider.Value);
        Assert.Equal(0.8f, fill.RectTransform.AnchorMax.X, 0.001f);
    }

    [Fact]
    public void A_colour_transition_fades_on_unscaled_time_even_while_the_game_is_frozen()
    {
        var ui = new UiFixture();
        Button button = ui.Control<Button>("b", 100, 300, 100, 50);
        // A fade of 0.1 s lasts two frames of 0.05 s.
        button.Colors = ColorBlock.DefaultColorBlock with { SelectedColor = new Kelvaro.Engine.Mathematics.Color(0.5f, 0.5f, 0.5f), FadeDuration = 0.1f };
        Image image = button.GetComponent<Image>()!;
        ui.World.Time.TimeScale = 0f;
        ui.Frame();
        button.Select();
        // Selecting only starts the fade; the tint moves when a frame runs. After one frame it is
        // halfway from 1 to 0.5, at 0.75.
        Assert.Equal(1f, image.TintColor.R, 0.001f);
        ui.Frame();
        Assert.Equal(0.75f, image.TintColor.R, 0.001f);
        ui.Frame();
        // The second frame completes the fade, and this third one shows that the tint rests at its
        // target.
        ui.Frame();
        Assert.Equal(0.5f, image.TintColor.R, 0.001f);
    }
}

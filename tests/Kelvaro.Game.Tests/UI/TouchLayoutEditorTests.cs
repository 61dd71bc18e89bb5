/*
 * Checks the editor that arranges the three touch slots, from its buttons and sliders down to the
 * stored settings. Tests open it through the options window, move its controls, then compare three
 * places: the live Config.instance, a second Config read back from the preference file, and the
 * slot rectangles on screen. The order is handled as an index into Input3ButtonsConfig.orders, and
 * the weights decide how TouchInput.slotInsets shares out the width. The editor stores slider
 * changes only while isInitialized is true, so it must have finished opening before a test moves
 * one.
 */
using Kelvaro.Engine.Platform;
using Kelvaro.Engine.Scenes;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Touch;
using Kelvaro.Game.Tests.Players;
using Kelvaro.Game.UI.Options;

namespace Kelvaro.Game.Tests.UI;

/// <summary>The touch layout editor opened from the settings tab: the six orders, the slot weights and their round trip.</summary>
public sealed class TouchLayoutEditorTests
{
    /// <summary>
    /// Goes through the settings window as a player would and steps three frames. Both flags are
    /// required, since a slider moved before isInitialized is set would store nothing.
    /// </summary>
    private static Input3ButtonsConfig openEditor(HeroLevel level, out OptionsWindow options)
    {
        options = OptionsWindowTests.openSettings(level);
        options.configInput();
        level.host.Step(3);
        Input3ButtonsConfig editor = options.threeButtonsConfig!;
        Assert.True(editor.isOpen && editor.isInitialized);
        return editor;
    }

    /// <summary>
    /// Builds a new Config over a new store on the same file, so it sees what was written to disk
    /// and not what is merely held in Config.instance.
    /// </summary>
    private static Config afterRestart(HeroLevel level) => new(new PreferenceStore(level.world.Module<PreferenceStore>().FilePath));

    /// <summary>
    /// OffsetMax.X is measured back from the right edge and is zero or negative, so the slot's
    /// right edge is width + OffsetMax.X: with a width of 900 and an offset of -600, the slot ends
    /// at 300.
    /// </summary>
    private static void assertSpan(float from, float to, RectTransform slot, float width)
    {
        Assert.Equal(from, slot.OffsetMin.X, 2);
        Assert.Equal(to, width + slot.OffsetMax.X, 2);
    }

    /// <summary>
    /// The number is the position in the stepping order. Labels and the next press both depend on
    /// it, so moving a row changes what a press selects.
    /// </summary>
    public static TheoryData<int, TouchDirections, TouchDirections, TouchDirections> orders => new()
    {
        { 0, TouchDirections.Left, TouchDirections.Right, TouchDirections.Foward },
        { 1, TouchDirections.Foward, TouchDirections.Left, TouchDirections.Right },
        { 2, TouchDirections.Left, TouchDirections.Foward, TouchDirections.Right },
        { 3, TouchDirections.Right, TouchDirections.Left, TouchDirections.Foward },
        { 4, TouchDirections.Foward, TouchDirections.Right, TouchDirections.Left },
        { 5, TouchDirections.Right, TouchDirections.Foward, TouchDirections.Left },
    };

    [Theory]
    [MemberData(nameof(orders))]
    public void The_six_orders_in_their_stepping_order_and_each_reads_back_to_its_index(int index, TouchDirections first, TouchDirections second, TouchDirections third)
    {
        Assert.Equal([first, second, third], Input3ButtonsConfig.orders[index]);
        Assert.Equal(index, Input3ButtonsConfig.indexOf([first, second, third]));
        // Index 5 wraps round to 0.
        Assert.Equal((index + 1) % 6, Input3ButtonsConfig.nextOrder(index));
    }

    [Fact]
    public void Each_press_of_the_order_button_stores_the_next_order_and_six_presses_come_back_to_the_first()
    {
        using var level = new HeroLevel();
        Input3ButtonsConfig editor = openEditor(level, out _);
        for (int press = 1; press <= 6; press++)
        {
            editor.dropdown_onValuedChanged();
            // The editor opens on index 0, so press 1 expects order 1 and press 6 comes back to
            // order 0.
            TouchDirections[] expected = Input3ButtonsConfig.orders[press % 6];
            Assert.Equal(expected, afterRestart(level).inputButtonOrder);
            // The slot of the first direction of the order starts at the left edge.
            RectTransform first = expected[0] switch
            {
                TouchDirections.Left => editor.left!,
                TouchDirections.Right => editor.right!,
                _ => editor.forward!,
            };
            Assert.Equal(0f, first.OffsetMin.X, 3);
        }
        Assert.Equal(Config.defaultButtonOrder, Config.instance.inputButtonOrder);
        // Label keys count from 01 while the index counts from 0, so index 0 pairs with label 01.
        Assert.Equal("OPTIONS_INPUT_BUTTON_ORDER_01", StringHelper.optionsThreeButtonOrder[editor.touchButtonIndex]);
    }

    [Fact]
    public void The_order_label_names_the_stored_order_when_the_editor_opens_and_the_next_press_steps_on_from_it()
    {
        using var level = new HeroLevel();
        // Set before the editor opens, because the editor takes its index from the stored order;
        // this one is index 3.
        Config.instance.inputButtonOrder = [TouchDirections.Right, TouchDirections.Left, TouchDirections.Foward];
        Input3ButtonsConfig editor = openEditor(level, out _);

        Assert.Equal(3, editor.touchButtonIndex);
        string storedLabel = editor.inputButtonOrderText!.Text;
        Assert.StartsWith("Right", storedLabel, StringComparison.Ordinal);

        editor.dropdown_onValuedChanged();
        // Order 4 shows that the step began at the stored index 3; a step from 0 would give order
        // 1.
        Assert.Equal(Input3ButtonsConfig.orders[4], Config.instance.inputButtonOrder);
    }

    [Fact]
    public void Weights_set_while_the_editor_opens_store_nothing_and_moves_after_store_and_lay_out_at_once()
    {
        using var level = new HeroLevel();
        Config.instance.inputLeftWeight = 0.5f;
        Input3ButtonsConfig editor = openEditor(level, out _);
        Assert.Equal(0.5f, editor.leftWeightSlider!.Value, 3);

        // Puts the editor back in its opening state, where setting a slider's value must not be
        // taken for a player's move. The stored right weight therefore stays at its default
        // although the slider now reads 1.5.
        editor.isInitialized = false;
        editor.rightWeightSlider!.Value = 1.5f;
        Assert.Equal(Config.defaultRightWeight, Config.instance.inputRightWeight, 3);
        editor.isInitialized = true;

        editor.leftWeightSlider.Value = 1f;
        // The slider was left at 1.5, so setting 1 is a real change and is stored this time.
        editor.rightWeightSlider.Value = 1f;
        editor.forwardWeightSlider!.Value = 1f;

        Config stored = afterRestart(level);
        Assert.Equal((1f, 1f, 1f), stored.touchWeights);
        Assert.Equal("100", editor.leftWeightText!.Text);
        // Three equal weights: three equal slots.
        float width = editor.totalWidth;
        // The order is still the default left, right, forward, so the thirds are checked in that
        // sequence.
        assertSpan(0f, width / 3f, editor.left!, width);
        assertSpan(width / 3f, 2f * width / 3f, editor.right!, width);
        assertSpan(2f * width / 3f, width, editor.forward!, width);
    }

    [Fact]
    public void Restoring_the_defaults_resets_order_weights_opacity_and_the_flask_placement()
    {
        using var level = new HeroLevel();
        Input3ButtonsConfig editor = openEditor(level, out _);
        // Order, left weight, opacity, flask position and flask side are all moved off their
        // defaults first, so that restoring them has something to undo.
        editor.dropdown_onValuedChanged();
        editor.leftWeightSlider!.Value = 1.8f;
        editor.alphaSlider!.Value = 0.5f;
        editor.healthSkillSlider!.Value = 0.7f;
        editor.toggleHealthSkill();
        Assert.Equal("50", editor.alphaSliderValueText!.Text);
        Assert.All(editor.alphaButtonList, image => Assert.Equal(0.5f, image.Color.A, 3));

        editor.restoreDefault();

        // Restoring has to reach both the file and the open editor, so the stored values are
        // checked first and then the index, texts and slider.
        Config stored = afterRestart(level);
        Assert.Equal(Config.defaultButtonOrder, stored.inputButtonOrder);
        Assert.Equal((Config.defaultLeftWeight, Config.defaultRightWeight, Config.defaultForwardWeight), stored.touchWeights);
        Assert.Equal(1f, stored.inputAlpha);
        Assert.Equal(0f, stored.healthSkillPosition);
        Assert.False(stored.invertHealthSkill);
        Assert.Equal(0, editor.touchButtonIndex);
        Assert.Equal("100", editor.alphaSliderValueText.Text);
        Assert.Equal("0", editor.healthSkillValueText!.Text);
        Assert.Equal(Config.defaultLeftWeight, editor.leftWeightSlider.Value, 3);
    }

    /// <summary>
    /// A slot starts at the sum of the shares before it, over the total weight: 0.33, 0.67 and 1
    /// total 2, so the second starts at 0.33 / 2 = 165 of 1000 and the third at 1 / 2 = 500. In the
    /// third row the zero weight counts as 0.05, giving 0.05 / 2.05 = 24.39.
    /// </summary>
    [Theory]
    [InlineData(0.33f, 0.67f, 1f, 0f, 165f, 500f)]
    [InlineData(1f, 1f, 1f, 0f, 333.33f, 666.67f)]
    [InlineData(0f, 1f, 1f, 0f, 24.39f, 512.2f)]       // a weight of nothing keeps the minimum share
    [InlineData(0f, 0f, 1f, 0f, 45.45f, 90.91f)]
    [InlineData(0f, 0f, 0f, 0f, 165f, 500f)]           // nothing to share: the default split
    public void Slots_split_the_width_by_weight_and_none_is_left_without_width(float left, float right, float forward, float start0, float start1, float start2)
    {
        (float left, float right)[] insets = TouchInput.slotInsets(1000f, left, right, forward);

        Assert.Equal(start0, insets[0].left, 1);
        Assert.Equal(start1, insets[1].left, 1);
        Assert.Equal(start2, insets[2].left, 1);
        for (int slot = 0; slot < 3; slot++)
        {
            // Both insets are measured inward from their own edge, so the width is what remains
            // between them.
            float width = 1000f - insets[slot].left - insets[slot].right;
            // The bound is the minimum weight set against three maximum ones, a little below the
            // smallest share a slot can really get, so it holds for any weights in range.
            Assert.True(width >= 1000f * Config.minWeight / (3f * Config.maxWeight), $"slot {slot} has no width to touch");
        }
        // Left inset plus width is the last slot's right edge, which must meet the full width with
        // no gap.
        Assert.Equal(1000f, insets[2].left + (1000f - insets[2].left - insets[2].right), 2);
    }
}

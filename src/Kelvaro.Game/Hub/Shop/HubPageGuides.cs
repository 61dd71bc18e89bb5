using System.Numerics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.UI;
using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Extensions;
using Kelvaro.Game.Core.Input;
using Kelvaro.Game.Save;
using Kelvaro.Game.UI.Windows;

namespace Kelvaro.Game.Hub.Shop;

/// <summary>
/// The button glyphs beside the page and tab arrows of the hub windows, by input device. Paged grids turn with the
/// triggers (Z or W and C on keys); tabbed windows with the shoulder buttons (Q or A and E). Touch shows nothing.
/// </summary>
public static class HubPageGuides
{
    public static (string Left, string Right) pageGuides(InputSourceType input, KeyboardType keyboard) => input switch
    {
        InputSourceType.Keyboard => (keyboard == KeyboardType.Qwerty ? StringHelper.keyboard_Z : StringHelper.keyboard_W, StringHelper.keyboard_C),
        InputSourceType.Gamepad => (StringHelper.gamepad_btn_LT, StringHelper.gamepad_btn_RT),
        InputSourceType.PS4 => (StringHelper.ps4_btn_L2, StringHelper.ps4_btn_R2),
        _ => (string.Empty, string.Empty),
    };

    public static (string Left, string Right) tabGuides(InputSourceType input, KeyboardType keyboard) => input switch
    {
        InputSourceType.Keyboard => (keyboard == KeyboardType.Qwerty ? StringHelper.keyboard_Q : StringHelper.keyboard_A, StringHelper.keyboard_E),
        InputSourceType.Gamepad => (StringHelper.gamepad_btn_LB, StringHelper.gamepad_btn_RB),
        InputSourceType.PS4 => (StringHelper.ps4_btn_L1, StringHelper.ps4_btn_R1),
        _ => (string.Empty, string.Empty),
    };

    /// <summary>The two guide texts either side of a row of header tabs, for <see cref="tabGuides"/>.</summary>
    public static (UIText Left, UIText Right) tabGuideTexts(RectTransform headers)
    {
        UIText left = UIKit.text(headers, "LeftGuide", 36f);
        UIKit.place(left.RectTransform, new Vector2(0f, 0.5f), new Vector2(-45f, 0f), new Vector2(60, 50));
        UIText right = UIKit.text(headers, "RightGuide", 36f);
        UIKit.place(right.RectTransform, new Vector2(1f, 0.5f), new Vector2(45f, 0f), new Vector2(60, 50));
        return (left, right);
    }

    /// <summary>A header tab's index moved past either end of <paramref name="count"/> tabs, wrapped round to the other end.</summary>
    public static int wrapTab(int index, int count) => index < 0 ? count - 1 : index >= count ? 0 : index;

    /// <summary>The keyboard layout the settings name (QWERTY before any settings are loaded).</summary>
    public static KeyboardType keyboardLayout => DataManager.config?.keyboardType ?? KeyboardType.Qwerty;

    /// <summary>Keeps up with the device and the keyboard layout; true when the glyphs must be drawn again (a new
    /// device, or a new layout while the keyboard is in use).</summary>
    public static bool follow(ref InputSourceType currentInput, ref KeyboardType currentKeyboard, InputSourceType source, KeyboardType layout)
    {
        bool redraw = source != currentInput || (layout != currentKeyboard && source == InputSourceType.Keyboard);
        currentInput = source;
        currentKeyboard = layout;
        return redraw;
    }

    /// <summary>-1 for a press of the tab-left actions, 1 for tab-right, 0 for neither (left wins).</summary>
    public static int pageTurn(InputData input, bool alternates)
        => input.getTabLeft() || (alternates && input.getTabLeftAlt()) ? -1 : input.getTabRight() || (alternates && input.getTabRightAlt()) ? 1 : 0;

    /// <summary>Writes a paged window's page glyphs (nothing without both guide texts).</summary>
    public static void drawPageGuides(UIText? leftGuide, UIText? rightGuide, InputSourceType input, KeyboardType keyboard)
    {
        if (leftGuide is null || rightGuide is null)
        {
            return;
        }
        (string left, string right) = pageGuides(input, keyboard);
        leftGuide.setText(left);
        rightGuide.setText(right);
    }

    /// <summary>Turns a paged window's page by the tab actions or their alternates (left wins), once the input is up.</summary>
    public static void turnPage(InputData input, Action left, Action right)
    {
        if (!input.isInputInitialized)
        {
            return;
        }
        int turn = pageTurn(input, alternates: true);
        if (turn < 0)
        {
            left();
        }
        else if (turn > 0)
        {
            right();
        }
    }

    /// <summary>The number of pages a list fills, rounded up (no page for an empty list).</summary>
    public static int pageCount(int count, int perPage) => perPage <= 0 || count <= 0 ? 0 : (count + perPage - 1) / perPage;
}

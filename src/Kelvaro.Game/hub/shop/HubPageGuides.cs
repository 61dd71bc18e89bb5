using Kelvaro.Game.Core;
using Kelvaro.Game.Core.Input;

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

    /// <summary>The number of pages a list fills, rounded up (no page for an empty list).</summary>
    public static int pageCount(int count, int perPage) => perPage <= 0 || count <= 0 ? 0 : (count + perPage - 1) / perPage;
}

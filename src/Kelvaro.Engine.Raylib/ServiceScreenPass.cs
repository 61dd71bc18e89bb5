using Kelvaro.Engine.Services;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Kelvaro.Engine.Raylib;

/// <summary>
/// Draws the local games service's own screens (a board, all boards, achievements) over everything, as the real
/// service would; a key, a click or a tap in a later frame closes the screen. The achievements screen is the game's
/// when it draws one itself (<see cref="LocalGamesService.AchievementsDrawnElsewhere"/>).
/// </summary>
public sealed class ServiceScreenPass(LocalGamesService service) : IRaylibPass
{
    /// <summary>Above the interface: the service's screens cover the game.</summary>
    public const int ServiceScreenOrder = 300;

    private long _openedFrame = -1;

    public int Order => ServiceScreenOrder;

    public void Draw(World world)
    {
        if (service.OpenScreen == ServiceScreen.None
            || (service.OpenScreen == ServiceScreen.Achievements && service.AchievementsDrawnElsewhere))
        {
            _openedFrame = -1;
            return;
        }
        if (_openedFrame < 0)
        {
            _openedFrame = world.Time.FrameCount;
        }
        else if (world.Time.FrameCount > _openedFrame
            && PressedThisFrame(world.Module<Engine.Input.InputSystem>()))
        {
            service.CloseScreen();
            _openedFrame = -1;
            return;
        }

        IReadOnlyList<string> lines = service.ScreenLines();
        int width = RL.GetScreenWidth();
        int height = RL.GetScreenHeight();
        int lineHeight = Math.Max(18, height / 28);
        int titleSize = lineHeight + (lineHeight / 2);
        int panelWidth = Math.Min(width - 40, Math.Max(420, width / 2));
        int panelHeight = Math.Min(height - 40, titleSize + (lines.Count * (lineHeight + 6)) + (lineHeight * 3));
        int x = (width - panelWidth) / 2;
        int y = (height - panelHeight) / 2;

        RL.DrawRectangle(0, 0, width, height, new Raylib_cs.Color(10, 14, 24, 170));
        RL.DrawRectangleRounded(new Rectangle(x, y, panelWidth, panelHeight), 0.06f, 8, new Raylib_cs.Color(28, 36, 56, 245));
        RL.DrawRectangleRoundedLinesEx(new Rectangle(x, y, panelWidth, panelHeight), 0.06f, 8, 2, new Raylib_cs.Color(120, 200, 140, 255));
        int cy = y + (lineHeight / 2);
        if (lines.Count > 0)
        {
            RL.DrawText(lines[0], x + 24, cy, titleSize, new Raylib_cs.Color(150, 230, 160, 255));
            cy += titleSize + (lineHeight / 2);
        }
        for (int i = 1; i < lines.Count && cy < y + panelHeight - (lineHeight * 2); i++)
        {
            bool mine = lines[i].Contains("(you)", StringComparison.Ordinal);
            Raylib_cs.Color colour = mine ? new Raylib_cs.Color(255, 220, 120, 255) : new Raylib_cs.Color(225, 230, 240, 255);
            // A score row ends in two spaces and the value: the values line up at the panel's right edge.
            int split = lines[i].LastIndexOf("  ", StringComparison.Ordinal);
            if (split > 0 && split + 2 < lines[i].Length)
            {
                string value = lines[i][(split + 2)..];
                RL.DrawText(lines[i][..split], x + 32, cy, lineHeight, colour);
                RL.DrawText(value, x + panelWidth - 32 - RL.MeasureText(value, lineHeight), cy, lineHeight, colour);
            }
            else
            {
                RL.DrawText(lines[i], x + 32, cy, lineHeight, colour);
            }
            cy += lineHeight + 6;
        }
        RL.DrawText("Press any key to close", x + 24, y + panelHeight - lineHeight - (lineHeight / 2), lineHeight - 4, new Raylib_cs.Color(150, 160, 180, 255));
    }

    // Read from the world's input (the frame's presses), not raylib's: the window polls events between frames too,
    // and raylib's own pressed state lasts only until the next poll. A tap reaches the window as a left click.
    private static bool PressedThisFrame(Engine.Input.InputSystem input)
        => input.GetAnyButtonDown() || input.GetMouseButtonDown(Engine.Input.MouseButton.Left);
}

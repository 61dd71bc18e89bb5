namespace Kelvaro.Engine.Raylib.UI;

/// <summary>Puts the interface into a desktop window. Its input comes through the world's input system (see
/// <see cref="Engine.UI.InputSystemUISource"/>), so only the draw pass is added here.</summary>
public static class RaylibUI
{
    public static RaylibUIPass Install(DesktopWindow window, World world)
    {
        _ = world;
        var pass = new RaylibUIPass();
        window.Passes.Register(pass);
        return pass;
    }
}

namespace Kelvaro.Engine.Raylib;

/// <summary>
/// One drawing pass of the desktop renderer. The window's frame draws every registered pass in ascending
/// <see cref="Order"/> after the world has run its frame: the 3D world first, then overlays, then the interface.
/// </summary>
public interface IRaylibPass
{
    /// <summary>Well-known orders; passes in between are fine.</summary>
    const int WorldOrder = 0;
    const int DebugOverlayOrder = 100;
    const int InterfaceOrder = 200;

    int Order { get; }

    /// <summary>Draws this pass. Called between BeginDrawing and EndDrawing, outside any 3D mode.</summary>
    void Draw(World world);
}

/// <summary>The passes the desktop renderer draws. Modules register theirs when the host sets up the window.</summary>
public sealed class RaylibPasses
{
    private readonly List<IRaylibPass> _passes = [];

    public IReadOnlyList<IRaylibPass> Passes => _passes;

    public void Register(IRaylibPass pass)
    {
        _passes.Add(pass);
        _passes.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void DrawAll(World world)
    {
        foreach (IRaylibPass pass in _passes)
        {
            pass.Draw(world);
        }
    }
}

namespace Kelvaro.Engine.Hosting;

/// <summary>
/// What the host was asked to start with, for the game's boot to read. When <see cref="StartScene"/> is set the host
/// has opened that scene itself (a developer's <c>--scene</c>), and the boot must not open its own start scene over it.
/// </summary>
public sealed class LaunchOptions : IWorldModule<LaunchOptions>
{
    /// <summary>The scene the host opened in place of the game's start; null when the game starts as a player's would.</summary>
    public string? StartScene { get; set; }

    /// <summary>True when there is no window (the headless host, tests).</summary>
    public bool Headless { get; set; }

    public static LaunchOptions Create(World world) => new();
}

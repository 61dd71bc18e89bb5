namespace Kelvaro.Game.Services;

/// <summary>
/// How the boot sequence brings up the platform services. The host installs <see cref="initializer"/>; its task is
/// polled once a frame, never waited on, and a failed task is logged and boot goes on.
/// </summary>
public static class ServicesStartup
{
    public const string environment = "production";

    /// <summary>Starts the services' initialisation for an environment name; null when there is nothing to start.</summary>
    public static Func<string, Task>? initializer { get; set; }
}

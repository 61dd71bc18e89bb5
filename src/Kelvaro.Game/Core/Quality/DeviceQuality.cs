using Kelvaro.Engine;

namespace Kelvaro.Game.Core.Quality;

/// <summary>
/// The quality a run's device starts at before its player chooses one. The desktop program places one saying
/// <see cref="QualityType.Default"/> in its window worlds, so a desktop's first run is not drawn at the handheld
/// look; a world without one (handhelds, headless runs, tests) starts low. A stored choice always wins. It lives on
/// the world rather than in a static so one run's device never leaks into another world in the same process.
/// </summary>
public sealed class DeviceQuality(QualityType firstRunQuality) : IWorldModule<DeviceQuality>
{
    /// <summary>A world that names no device is a handheld's: low.</summary>
    public static DeviceQuality Create(World world) => new(QualityType.Low);

    public QualityType firstRunQuality { get; } = firstRunQuality;

    /// <summary>The first-run quality of <paramref name="world"/>: low when it names none.</summary>
    public static QualityType defaultFor(World? world)
        => world?.ExistingModule<DeviceQuality>()?.firstRunQuality ?? QualityType.Low;
}

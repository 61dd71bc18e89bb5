using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Rendering;

/// <summary>
/// The graphics quality levels, lowest first, and the one in use. The game stores the index in its preferences;
/// the backend reads it when it changes (<see cref="Changed"/>).
/// </summary>
public sealed class QualitySettings : IWorldModule<QualitySettings>
{
    private static readonly string[] DefaultNames = ["Low", "Medium", "High"];

    private QualitySettings()
    {
        Level = Names.Count - 1;
    }

    public IReadOnlyList<string> Names { get; } = DefaultNames;

    public int Level { get; private set; }

    public string LevelName => Names[Level];

    /// <summary>What the renderer does at each level, lowest first; the game may replace them (same count as <see cref="Names"/>).</summary>
    public RenderQuality[] Levels { get; } =
    [
        new() { ParticleBudget = 1500, DirectionalShadows = false, BlobShadows = true, RenderScale = 0.75f, Fog = false },
        new() { ParticleBudget = 5000, DirectionalShadows = false, BlobShadows = true, RenderScale = 1f, Fog = true },
        new() { ParticleBudget = 20000, DirectionalShadows = true, BlobShadows = true, RenderScale = 1f, Fog = true },
    ];

    /// <summary>The renderer's settings at the level in use.</summary>
    public RenderQuality Current => Levels[Math.Clamp(Level, 0, Levels.Length - 1)];

    /// <summary>
    /// True once <see cref="Pin"/> chose the level for this run (a command-line override): the game's own quality
    /// setting then leaves the level alone.
    /// </summary>
    public bool IsPinned { get; private set; }

    /// <summary>Raised with the new index after <see cref="SetLevel"/> changes it.</summary>
    public event Action<int>? Changed;

    public static QualitySettings Create(World world) => new();

    /// <summary>Sets the level for the whole run, over whatever the player's setting says.</summary>
    public void Pin(int index)
    {
        SetLevel(index);
        IsPinned = true;
    }

    /// <summary>Switches level; an index outside the list (from an old or edited preference file) is clamped and logged.</summary>
    public void SetLevel(int index)
    {
        int clamped = Math.Clamp(index, 0, Names.Count - 1);
        if (clamped != index)
        {
            Log.Warning("Quality", $"Quality level {index} does not exist; using {clamped} ({Names[clamped]}).");
        }
        if (clamped == Level)
        {
            return;
        }
        Level = clamped;
        Changed?.Invoke(clamped);
    }
}

using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Physics;

/// <summary>
/// The game's physics settings as content: layer names, the layer pairs that never collide (each "A/B"), gravity and
/// the rest values. Apply it to a world with <see cref="PhysicsWorld.Apply"/>.
/// </summary>
[ContentType("PhysicsSettings")]
public sealed class PhysicsSettings : DataAsset
{
    /// <summary>Where the game keeps its settings; the content manager names the layers from it before any scene loads.</summary>
    public const string ContentPath = "Data/Physics/PhysicsSettings";

    /// <summary>Names by layer number; empty entries leave a layer's name as it is.</summary>
    public List<string> layers = [];

    /// <summary>Pairs of layer names that never collide nor trigger, written "A/B".</summary>
    public List<string> ignoredPairs = [];

    public Vector3 gravity = new(0f, -9.81f, 0f);

    public bool queriesHitTriggers = true;
}

public sealed partial class PhysicsWorld
{
    /// <summary>Takes the layer names, the collision matrix and gravity from a settings asset.</summary>
    public void Apply(PhysicsSettings settings)
    {
        var pairs = new List<(string, string)>();
        foreach (string pair in settings.ignoredPairs)
        {
            string[] parts = pair.Split('/');
            if (parts.Length != 2 || parts[0].Trim().Length == 0 || parts[1].Trim().Length == 0)
            {
                Diagnostics.Log.Warning("Physics", $"{settings}: ignored pair \"{pair}\" is not written \"LayerA/LayerB\"; skipped.");
                continue;
            }
            pairs.Add((parts[0].Trim(), parts[1].Trim()));
        }
        Layers.Configure(settings.layers, pairs);
        Gravity = settings.gravity;
        QueriesHitTriggers = settings.queriesHitTriggers;
    }
}

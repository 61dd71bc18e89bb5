using Kelvaro.Engine;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Desktop.Scenes;

/// <summary>
/// Scenes built in code, opened by name with <c>--scene</c> when no scene file has the name: timing scenes, galleries.
/// A new one is a builder class in this folder and a line here.
/// </summary>
internal static class BuiltInScenes
{
    private static readonly Dictionary<string, Func<World, Scene>> Builders = new(StringComparer.Ordinal)
    {
        [PrimitivesScene.Name] = world => PrimitivesScene.Build(world),
        [PhysicsScene.Name] = PhysicsScene.Build,
        [Gallery.UIGallery.Name] = Gallery.UIGallery.Build,
        [TouchButtonsScene.Name] = TouchButtonsScene.Build,
        [Gallery.EffectsGallery.Name] = Gallery.EffectsGallery.Build,
        [Gallery.EffectsGallery.HeavyName] = Gallery.EffectsGallery.BuildHeavy,
        [Gallery.EffectsGallery.PlainName] = Gallery.EffectsGallery.BuildPlain,
        [Gallery.LooksGallery.Name] = Gallery.LooksGallery.Build,
        [Gallery.LooksGallery.BladesName] = Gallery.LooksGallery.BuildBlades,
        [DepthFogScene.Name] = DepthFogScene.Build,
    };

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>Adds or replaces a scene builder (tests and tools add their own scenes this way).</summary>
    public static void Register(string name, Func<World, Scene> build) => Builders[name] = build;

    public static bool Exists(string name) => Builders.ContainsKey(name);

    /// <summary>Builds the named scene in the world and makes it the active scene; null when there is no such scene.</summary>
    public static Scene? Open(World world, string name)
    {
        if (!Builders.TryGetValue(name, out Func<World, Scene>? build))
        {
            return null;
        }
        Scene scene = build(world);
        world.ActiveScene = scene;
        return scene;
    }
}

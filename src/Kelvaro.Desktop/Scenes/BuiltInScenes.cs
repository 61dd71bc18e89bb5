using Kelvaro.Engine;

namespace Kelvaro.Desktop.Scenes;

/// <summary>
/// Scenes built in code, opened by name with <c>--scene</c>: the renderer's sandbox, timing scenes, galleries.
/// A new one is a builder class in this folder and a line here.
/// </summary>
internal static class BuiltInScenes
{
    private static readonly Dictionary<string, Func<World, Engine.Scene.Scene>> Builders = new(StringComparer.Ordinal)
    {
        [SandboxScene.Name] = SandboxScene.Build,
        [PrimitivesScene.Name] = world => PrimitivesScene.Build(world),
        [PhysicsScene.Name] = PhysicsScene.Build,
        [Gallery.UIGallery.Name] = Gallery.UIGallery.Build,
        [TouchButtonsScene.Name] = TouchButtonsScene.Build,
    };

    public static IEnumerable<string> Names => Builders.Keys;

    public static bool Exists(string name) => Builders.ContainsKey(name);

    /// <summary>Builds the named scene in the world and makes it the active scene; null when there is no such scene.</summary>
    public static Engine.Scene.Scene? Open(World world, string name)
    {
        if (!Builders.TryGetValue(name, out Func<World, Engine.Scene.Scene>? build))
        {
            return null;
        }
        Engine.Scene.Scene scene = build(world);
        world.ActiveScene = scene;
        return scene;
    }
}

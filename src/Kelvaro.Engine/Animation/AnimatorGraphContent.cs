/*
 * Turns the content path an animator names into a graph, and back into a path when the graph is
 * written. Register hands the content system a converter whose Read passes the path to Load, which
 * answers from a cache kept per ContentManager or parses the file through AnimatorGraphLoader.
 * Load throws on failure, while Read turns a ContentException or IOException into a report at the
 * node and gives ContentReader.Skip. Write relies on the ContentPath that Load sets on the graph.
 */
using System.Runtime.CompilerServices;
using System.Text.Json;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Animation;

/// <summary>
/// Animator graphs in scene and template files: an animator's "graph" is a content path ("Animators/Enemies/Melee")
/// naming "content/Animators/Enemies/Melee.animator.json", loaded once per content folder and shared by every
/// animator that names it.
/// </summary>
public static class AnimatorGraphContent
{
    public const string Suffix = ".animator.json";

    /// <summary>
    /// Managers are held weakly, so a cache can be collected along with its manager. The inner keys
    /// compare ordinally, so two paths that differ only in case are separate entries.
    /// </summary>
    private static readonly ConditionalWeakTable<ContentManager, Dictionary<string, AnimatorGraph>> Loaded = [];

    internal static void Register() => ContentConverters.Register(typeof(AnimatorGraph), new Converter());

    /// <summary>The graph at a content path, loaded once; throws <see cref="ContentException"/> naming the file and the place.</summary>
    public static AnimatorGraph Load(ContentManager content, string path)
    {
        Dictionary<string, AnimatorGraph> cache = Loaded.GetOrCreateValue(content);
        // Held through the parse, so two threads asking for one path get the same instance. A load
        // that throws caches nothing, and the next call tries again.
        lock (cache)
        {
            if (cache.TryGetValue(path, out AnimatorGraph? graph))
            {
                return graph;
            }
            string file = content.FullPath(path, Suffix);
            if (!File.Exists(file))
            {
                throw new ContentException(content.Relative(file), 0, 0, "$", $"No animator graph \"{path}\".");
            }
            graph = AnimatorGraphLoader.Parse(File.ReadAllBytes(file), content.Relative(file));
            graph.ContentPath = path;
            cache[path] = graph;
            return graph;
        }
    }

    private sealed class Converter : IContentConverter
    {
        public object? Read(ContentNode node, Type type, ContentReadContext context, string path)
        {
            if (node.IsNull)
            {
                return null;
            }
            if (node.Kind != ContentNodeKind.String)
            {
                context.Report(node, path, $"Expected the content path of an animator graph, found {node.KindName}.");
                return ContentReader.Skip;
            }
            if (context.Resolver is not ContentManager content)
            {
                context.Report(node, path, $"Animator graphs cannot be named in this file (\"{node.Text}\").");
                return ContentReader.Skip;
            }
            try
            {
                return Load(content, node.Text!);
            }
            catch (Exception e) when (e is ContentException or IOException)
            {
                context.Report(node, path, $"The animator graph \"{node.Text}\" does not load: {e.Message}");
                return ContentReader.Skip;
            }
        }

        public void Write(Utf8JsonWriter writer, object value, ContentWriteContext context)
        {
            // Only a graph with a content path can be named in a file, so one built in code is
            // written as null.
            if (((AnimatorGraph)value).ContentPath is { } p)
            {
                writer.WriteStringValue(p);
            }
            else
            {
                writer.WriteNullValue();
            }
        }
    }
}

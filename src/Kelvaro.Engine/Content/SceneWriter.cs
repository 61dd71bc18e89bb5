/*
 * Turns a live scene into indented JSON scene text by running the same writing code twice. The
 * first pass discards its text and serves to learn which objects are pointed to by fields; those
 * then receive ids, and the second pass writes with the ids in place. Objects are written
 * recursively from the roots down: one marked with a template path as its differences from the
 * loaded template, another in full with its components and children. Values count as different
 * when their JSON text differs. The template marks sit in a static table and must be set before
 * Write runs.
 */
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using System.Text.Json;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Content;

/// <summary>
/// Writes a live scene back as a scene file (tools, level editing, tests of the format). Template instances are written
/// as the template's path with their pose and a <c>"set"</c> of the root component fields that differ from the
/// template; other objects with every component field that differs from a new component's default. Objects that are
/// referenced get an id.
/// </summary>
public static class SceneWriter
{
    /// <summary>
    /// Keys are held weakly and compared by reference, so a mark does not keep a dropped object
    /// alive. The table is shared by the whole process.
    /// </summary>
    private static readonly ConditionalWeakTable<SceneObject, string> TemplateOf = [];
    private static readonly JsonWriterOptions Options = new() { Indented = true, IndentSize = 2 };

    /// <summary>Remembers that <paramref name="instance"/> was placed from the template at <paramref name="templatePath"/>.</summary>
    public static void MarkTemplateInstance(SceneObject instance, string templatePath) => TemplateOf.AddOrUpdate(instance, templatePath);

    /// <summary>The template path an object was placed from, or null.</summary>
    public static string? TemplatePathOf(SceneObject o) => TemplateOf.TryGetValue(o, out string? path) ? path : null;

    public static string Write(Scene scene, ContentManager content, List<string>? problems = null)
    {
        // First pass finds which objects are referenced (they need ids); the second writes.
        var referenced = new HashSet<SceneObject>(ReferenceEqualityComparer.Instance);
        // Stays empty through the first pass, so that pass writes no id properties; it is filled
        // before the second.
        var ids = new Dictionary<SceneObject, string>(ReferenceEqualityComparer.Instance);
        var used = new HashSet<string>(StringComparer.Ordinal);
        foreach (SceneObject o in AllObjects(scene))
        {
            if (o.Id is not null)
            {
                // Existing ids are reserved before one is made up, so a generated id cannot
                // collide with one that comes later in the scene.
                used.Add(o.Id);
            }
        }
        var collect = new ContentWriteContext
        {
            IdOf = o =>
            {
                // Being asked for an id is what marks the object as referenced; the returned text
                // is thrown away with the rest of this pass. Problems noted in this context are
                // not returned, so the caller does not get them twice.
                referenced.Add(o);
                return "?";
            },
            PathOf = content.PathOf,
        };
        WriteScene(scene, content, collect, ids);
        int n = 0;
        foreach (SceneObject o in AllObjects(scene))
        {
            if (o.Id is not null)
            {
                ids[o] = o.Id;
            }
            else if (referenced.Contains(o) && !IsInsideInstance(o))
            {
                // Objects inside a template instance do not get here: the instance is written
                // without its children, so a made-up id would have no place in the file.
                string id;
                do
                {
                    // Add both tests and reserves the name. With an object1 already in the scene,
                    // the first generated id is object2.
                    id = "object" + (++n).ToString(System.Globalization.CultureInfo.InvariantCulture);
                }
                while (!used.Add(id));
                ids[o] = id;
            }
        }
        // Here a target without an id yields null, for example one that belongs to another scene.
        var context = new ContentWriteContext
        {
            IdOf = o => ids.GetValueOrDefault(o),
            PathOf = content.PathOf,
        };
        string text = WriteScene(scene, content, context, ids);
        problems?.AddRange(context.Problems);
        return text;
    }

    private static string WriteScene(Scene scene, ContentManager content, ContentWriteContext context, Dictionary<SceneObject, string> ids)
    {
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, Options))
        {
            w.WriteStartObject();
            w.WriteString("scene", scene.Name);
            w.WriteStartArray("objects");
            foreach (SceneObject root in scene.RootObjects)
            {
                WriteObject(w, root, content, context, ids);
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        // The writer buffers its output, so it has to be disposed, which flushes it, before the
        // stream is read; otherwise the text would be cut short.
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// Tag, layer, active flag and pose are left out where they equal the template's value, or the
    /// default when there is no template. The name is compared with the template's too, but has no
    /// default and is written whenever there is no template.
    /// </summary>
    private static void WriteObject(Utf8JsonWriter w, SceneObject o, ContentManager content, ContentWriteContext context, Dictionary<SceneObject, string> ids)
    {
        w.WriteStartObject();
        if (ids.TryGetValue(o, out string? id))
        {
            w.WriteString("id", id);
        }
        string? templatePath = TemplatePathOf(o);
        SceneObject? template = templatePath is null ? null : content.LoadTemplate(templatePath);
        if (template is not null)
        {
            w.WriteString("template", templatePath);
            if (o.Name != template.Name)
            {
                w.WriteString("name", o.Name);
            }
        }
        else
        {
            w.WriteString("name", o.Name);
        }
        if (o.Tag != (template?.Tag ?? SceneObject.Untagged))
        {
            w.WriteString("tag", o.Tag);
        }
        if (o.Layer != (template?.Layer ?? 0))
        {
            // By name, as content gives layers; one without a name by its number.
            if (LayerNames.NameOf(o.Layer) is { } layerName)
            {
                w.WriteString("layer", layerName);
            }
            else
            {
                w.WriteNumber("layer", o.Layer);
            }
        }
        if (o.ActiveSelf != (template?.ActiveSelf ?? true))
        {
            w.WriteBoolean("active", o.ActiveSelf);
        }
        WritePose(w, o.Transform, template?.Transform);
        if (o.Transform is RectTransform rect && template is null)
        {
            w.WriteBoolean("ui", true);
            w.WriteStartObject("rect");
            ContentWriter.WriteMembers(w, rect, context);
            w.WriteEndObject();
        }
        if (template is not null)
        {
            // An instance ends here: its components and children are represented by the template
            // path and the overrides.
            WriteOverrides(w, o, template, context);
            w.WriteEndObject();
            return;
        }
        // The transform is left out because the pose and rect steps above have already written it.
        var components = o.Components.Where(c => c is not Transform && !c.IsDestroyed).ToList();
        if (components.Count > 0)
        {
            w.WriteStartArray("components");
            foreach (Component c in components)
            {
                string? name = ContentTypes.NameOf(c.GetType());
                if (name is null)
                {
                    context.Problem($"{o.Name}: {c.GetType().FullName} has no content type name and is left out.");
                    continue;
                }
                w.WriteStartObject();
                w.WriteString(ContentReader.TypeKey, name);
                // Supplies the default values to compare with. The type needs a parameterless
                // constructor, public or not, or this throws; that constructor runs in both
                // passes.
                object fresh = Activator.CreateInstance(c.GetType(), nonPublic: true)!;
                ContentWriter.WriteMembers(w, c, context, m => !SameValue(m, c, fresh, context));
                w.WriteEndObject();
            }
            w.WriteEndArray();
        }
        if (o.Transform.ChildCount > 0)
        {
            w.WriteStartArray("children");
            foreach (Transform child in o.Transform.Children)
            {
                WriteObject(w, child.SceneObject, content, context, ids);
            }
            w.WriteEndArray();
        }
        w.WriteEndObject();
    }

    private static void WritePose(Utf8JsonWriter w, Transform t, Transform? template)
    {
        if (t.LocalPosition != (template?.LocalPosition ?? Vector3.Zero))
        {
            w.WritePropertyName("position");
            ContentWriter.WriteVector3(w, t.LocalPosition);
        }
        if (!SameRotation(t.LocalRotation, template?.LocalRotation ?? Quaternion.Identity))
        {
            Vector3 euler = MathX.ToEuler(t.LocalRotation);
            // With X and Z angles both below 1e-4 the rotation is taken as a turn about Y and
            // stored as a single number under its own key.
            if (MathF.Abs(euler.X) < 1e-4f && MathF.Abs(euler.Z) < 1e-4f)
            {
                w.WritePropertyName("rotationY");
                ContentWriter.WriteFloat(w, euler.Y);
            }
            else
            {
                w.WritePropertyName("rotation");
                ContentWriter.WriteValue(w, t.LocalRotation, typeof(Quaternion), new ContentWriteContext());
            }
        }
        if (t.LocalScale != (template?.LocalScale ?? Vector3.One))
        {
            w.WritePropertyName("scale");
            Vector3 s = t.LocalScale;
            // Equal axes shrink to one number: (2, 2, 2) is written as 2, while (2, 1, 2) keeps
            // its three parts.
            if (s.X == s.Y && s.Y == s.Z)
            {
                ContentWriter.WriteFloat(w, s.X);
            }
            else
            {
                ContentWriter.WriteVector3(w, s);
            }
        }
    }

    private static void WriteOverrides(Utf8JsonWriter w, SceneObject instance, SceneObject template, ContentWriteContext context)
    {
        var changes = new List<(string Key, ContentMember Member, Component Component)>();
        CollectOverrides(instance, template, "", changes, context);
        if (changes.Count == 0)
        {
            return;
        }
        w.WriteStartObject("set");
        foreach ((string key, ContentMember member, Component component) in changes)
        {
            w.WritePropertyName(key);
            ContentWriter.WriteValue(w, member.Get(component), member.Type, context);
        }
        w.WriteEndObject();
    }

    /// <summary>
    /// Walks the template's tree and looks up the live counterpart of a component by type and of a
    /// child by name; where there is none, nothing is added. Going down adds the child's name and a
    /// slash to the prefix, so a range field of a Light component on the child Arm gets the key
    /// Arm/Light.range.
    /// </summary>
    private static void CollectOverrides(SceneObject live, SceneObject template, string prefix, List<(string, ContentMember, Component)> changes, ContentWriteContext context)
    {
        foreach (Component c in template.Components)
        {
            if (c is Transform || ContentTypes.NameOf(c.GetType()) is not { } name)
            {
                continue;
            }
            Component? match = live.GetComponent(c.GetType());
            if (match is null)
            {
                continue;
            }
            foreach (ContentMember m in TypeModel.MembersOf(c.GetType()))
            {
                if (m.InContent && !SameValue(m, match, c, context))
                {
                    changes.Add((prefix + name + "." + m.Key, m, match));
                }
            }
        }
        foreach (Transform child in template.Transform.Children)
        {
            if (live.Transform.Find(child.Name) is { } liveChild)
            {
                CollectOverrides(liveChild.SceneObject, child.SceneObject, prefix + child.Name + "/", changes, context);
            }
        }
    }

    /// <summary>
    /// Comparing text makes two separate lists with the same contents equal. In the first pass
    /// object ids read as "?", so different targets look equal there, but asking for their ids has
    /// already recorded them as referenced.
    /// </summary>
    private static bool SameValue(ContentMember member, object a, object b, ContentWriteContext context)
        => ValueText(member.Get(a), member.Type, context) == ValueText(member.Get(b), member.Type, context);

    /// <summary>
    /// The separate context shares the lookups but not the problem list, so problems met while
    /// comparing do not reach the caller's list.
    /// </summary>
    private static string ValueText(object? value, Type type, ContentWriteContext context)
    {
        var quiet = new ContentWriteContext { IdOf = context.IdOf, PathOf = context.PathOf };
        using var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream))
        {
            ContentWriter.WriteValue(w, value, type, quiet);
        }
        return Encoding.UTF8.GetString(stream.ToArray());
    }

    /// <summary>
    /// A quaternion and its negative are the same rotation, hence the absolute value. For unit
    /// quaternions the dot product is the cosine of half the angle between them, so differences
    /// below about 0.16 degrees count as equal.
    /// </summary>
    private static bool SameRotation(Quaternion a, Quaternion b) => MathF.Abs(Quaternion.Dot(a, b)) > 1f - 1e-6f;

    /// <summary>
    /// The search starts at the parent, so the root of an instance is not inside itself and can
    /// still be given an id.
    /// </summary>
    private static bool IsInsideInstance(SceneObject o)
    {
        for (Transform? t = o.Transform.Parent; t is not null; t = t.Parent)
        {
            if (TemplatePathOf(t.SceneObject) is not null)
            {
                return true;
            }
        }
        return false;
    }

    /// <summary>
    /// Yields parents before children and siblings in order: children are pushed last to first, so
    /// the first is popped next. Unlike WriteObject, it also enters template instances.
    /// </summary>
    private static IEnumerable<SceneObject> AllObjects(Scene scene)
    {
        var stack = new Stack<SceneObject>(scene.RootObjects.Reverse());
        while (stack.Count > 0)
        {
            SceneObject o = stack.Pop();
            yield return o;
            for (int i = o.Transform.ChildCount - 1; i >= 0; i--)
            {
                stack.Push(o.Transform.GetChild(i).SceneObject);
            }
        }
    }
}

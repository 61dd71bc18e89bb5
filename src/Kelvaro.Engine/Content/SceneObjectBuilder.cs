/*
 * Turns parsed object entries into a tree of objects with transforms, components and children.
 * BuildRoot and BuildTemplate both enter the recursive Build, which makes an object fresh or from
 * a template and then applies its id, placement, components and children in that order. A scene
 * load calls BuildRoot over several frames on one builder, so the context, the id list and the
 * list of sleeping roots gather state for the whole file. Only after references are resolved
 * through Context should Activate run. An entry that is no object, or a template that does not
 * load, throws; other mistakes go to the context's Report.
 */
using System.Globalization;
using System.Numerics;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Content;

/// <summary>
/// Makes objects from the object entries of scene and template files:
/// <code>
/// { "id": "door", "name": "Door", "tag": "Untagged", "layer": 0, "active": true,
///   "position": {x,y,z}, "rotationY": 90 | "rotation": {x,y,z} (Euler degrees) or {x,y,z,w}, "scale": 2 | {x,y,z},
///   "ui": true, "rect": { "anchorMin": .., "anchorMax": .., "pivot": .., "anchoredPosition": .., "sizeDelta": .. },
///   "components": [ { "$type": "MeshRenderer", ... } ], "children": [ ... ],
///   "template": "Templates/Level/Checkpoint", "set": { "Checkpoint.id": "CP01" } }
/// </code>
/// A root object is built inactive and switched to its own active flag by <see cref="Activate"/> once the whole file is
/// built, so no component wakes before every object and reference of the file is in place.
/// </summary>
internal sealed class SceneObjectBuilder(World world, ContentManager content, ContentReadContext context)
{
    /// <summary>
    /// Build checks each entry against this set, so a key that gains a meaning here must be added
    /// too, or files using it are reported. The names also make up the list in that message.
    /// </summary>
    private static readonly HashSet<string> EntryKeys = new(StringComparer.Ordinal)
    {
        "id", "name", "tag", "layer", "active", "position", "rotationY", "rotation", "scale", "ui", "rect",
        "components", "children", "template", "set",
    };

    /// <summary>
    /// Holds scene roots only, with the flag each is to get. The flag has to be kept here because
    /// the root itself stays inactive while it is being built.
    /// </summary>
    private readonly List<(SceneObject Root, bool Active)> _pending = [];
    /// <summary>
    /// Grows in build order and is only ever appended to. The scene load remembers how many entries
    /// it has registered and goes on from that index, so removing or reordering items would make it
    /// miss or repeat objects.
    /// </summary>
    private readonly List<SceneObject> _withIds = [];

    /// <summary>Objects built with an id from the file (the scene manager lists them for cross-scene references).</summary>
    public IReadOnlyList<SceneObject> ObjectsWithIds => _withIds;

    /// <summary>
    /// The scene load uses this between the last BuildRoot and Activate, to resolve references by
    /// id and run the inline asset hooks on what was gathered during building.
    /// </summary>
    public ContentReadContext Context => context;

    /// <summary>Builds a root object (and everything below it) into <paramref name="scene"/>, inactive until <see cref="Activate"/>.</summary>
    public SceneObject BuildRoot(ContentNode entry, string path, Scene scene)
    {
        return Build(entry, path, scene, null, rootInScene: true);
    }

    /// <summary>Builds a template file's object into the world's template scene.</summary>
    public SceneObject BuildTemplate(ContentNode entry, string path, string defaultName)
    {
        // Checked ahead of the same test in Build so that the message speaks of a template file.
        if (entry.Kind != ContentNodeKind.Object)
        {
            throw entry.Error(path, $"A template file holds one object, not {entry.KindName}.");
        }
        // With rootInScene false the object never enters the pending list: its active flag is set
        // during Build, and Activate has no part in templates.
        return Build(entry, path, world.TemplateScene, null, rootInScene: false, defaultName);
    }

    /// <summary>Switches every built root to its active flag, in file order: the components wake now.</summary>
    public void Activate()
    {
        // Waking runs callbacks while this list is being enumerated, so nothing they reach may
        // call BuildRoot on this builder: adding to the list would make the loop throw.
        foreach ((SceneObject root, bool active) in _pending)
        {
            // The callbacks of a root woken earlier in this loop can destroy a later one, which
            // must then be left alone.
            if (!root.IsDestroyed)
            {
                root.SetActive(active);
            }
        }
        // Makes a second call do nothing, so a root switched off by the game after loading is not
        // switched on again.
        _pending.Clear();
    }

    /// <summary>
    /// Builds one entry and, by recursion, all below it. A null parent means a root, and
    /// rootInScene tells a scene root, whose waking is put off, from a template root. The default
    /// name is passed for a template's root only; children do not inherit it.
    /// </summary>
    private SceneObject Build(ContentNode entry, string path, Scene scene, Transform? parent, bool rootInScene, string? defaultName = null)
    {
        if (entry.Kind != ContentNodeKind.Object)
        {
            throw entry.Error(path, $"Expected an object entry, found {entry.KindName}.");
        }
        foreach (KeyValuePair<string, ContentNode> kv in entry.Members)
        {
            if (!EntryKeys.Contains(kv.Key))
            {
                context.Report(kv.Value, ContentPath.Key(path, kv.Key), $"Unknown key \"{kv.Key}\" for an object (known: {string.Join(", ", EntryKeys)}).");
            }
        }
        string? id = ReadString(entry, "id", path);
        // Null both when the key is absent and when its value does not read as a string; either
        // way the entry is then built as a plain object.
        string? templatePath = ReadString(entry, "template", path);
        SceneObject o;
        bool active;
        if (templatePath is not null)
        {
            SceneObject template = LoadTemplate(entry["template"]!, templatePath, ContentPath.Key(path, "template"));
            // The copy arrives inactive, and the template's own flag comes back separately, so it
            // can serve as the fallback when the entry has no "active" key.
            o = world.InstantiateInactive(template, parent, scene, out bool templateActive);
            SceneWriter.MarkTemplateInstance(o, templatePath);
            active = ReadBool(entry, "active", path, templateActive);
            if (scene == world.TemplateScene)
            {
                // A template made from another template: it becomes a template object itself.
                o.SetActive(active);
                // Done once, at the root, since the walk covers the whole tree below it. It comes
                // before the overrides, so a material given in "set" replaces the copy and is not
                // itself cloned or renamed.
                if (parent is null)
                {
                    OwnInheritedMaterials(o, templatePath);
                }
            }
            // Runs before the entry's own components and children are added, so "set" can reach
            // only what the template brought along.
            ApplyOverrides(entry, o, path);
        }
        else
        {
            if (entry.TryGet("set", out ContentNode? stray))
            {
                context.Report(stray!, ContentPath.Key(path, "set"), "\"set\" changes fields of a template instance; this object has no \"template\".");
            }
            // The first one present wins: an entry with only the id "door" is named "door", even
            // in a template file that has a default name.
            string name = ReadString(entry, "name", path) ?? id ?? defaultName ?? "Object";
            // Below an interface object, objects are interface objects too unless told otherwise.
            bool ui = ReadBool(entry, "ui", path, parent is RectTransform);
            // Only the root of a template needs the special call; its children are made like scene
            // objects, placed by their parent and the scene passed in.
            o = scene == world.TemplateScene && parent is null
                ? world.CreateTemplateObject(name, ui)
                : ui ? world.CreateUIObject(name, parent, scene) : world.CreateObject(name, parent, scene);
            active = ReadBool(entry, "active", path, true);
            // A root is built asleep (Activate wakes the whole file at once); below it, flags can be set at once.
            o.SetActive(!rootInScene && active);
        }
        if (rootInScene)
        {
            // Children are not listed: they carry their own flags already and wake along with
            // their root.
            _pending.Add((o, active));
        }
        else if (parent is not null && templatePath is not null)
        {
            // A nested instance came out of the template inactive and needs its flag now, whereas
            // a plain child got it when it was made. In a scene file the root above is still
            // asleep at this point, so this wakes nothing yet.
            o.SetActive(active);
        }
        // A plain object took its name on creation; an instance bears the template's name until it
        // is replaced here.
        if (templatePath is not null && ReadString(entry, "name", path) is { } rename)
        {
            o.Name = rename;
        }
        if (id is not null)
        {
            // The first object with an id keeps it for references within the file. If Report
            // returns for a duplicate, the later object still gets the id and is still listed for
            // other scenes.
            if (!context.LocalIds.TryAdd(id, o))
            {
                context.Report(entry["id"]!, ContentPath.Key(path, "id"), $"The id \"{id}\" is used twice in this file.");
            }
            o.Id = id;
            _withIds.Add(o);
        }
        // Comes after instantiation, so a position or tag in the entry wins over the one from the
        // template, while keys left out keep the template's values.
        ApplyObjectFields(entry, o, path);
        if (entry.TryGet("components", out ContentNode? components))
        {
            BuildComponents(components!, o, ContentPath.Key(path, "components"));
        }
        if (entry.TryGet("children", out ContentNode? children))
        {
            string childrenPath = ContentPath.Key(path, "children");
            if (children!.Kind != ContentNodeKind.Array)
            {
                context.Report(children, childrenPath, $"Expected an array of objects, found {children.KindName}.");
            }
            else
            {
                for (int i = 0; i < children.Items.Count; i++)
                {
                    // Depth first and in file order, so a child is complete with its own children
                    // before its next sibling starts.
                    Build(children.Items[i], ContentPath.Index(childrenPath, i), scene, o.Transform, rootInScene: false);
                }
            }
        }
        return o;
    }

    /// <summary>
    /// A template file that names a base template (<c>"template"</c> at its root) is the base with its <c>"set"</c>
    /// overrides, and must load as the same file written whole would: so the inline materials it inherits become its
    /// own copies, named as its own inline materials are (after its file), and a tint of one never reaches the other.
    /// Materials named by content path stay shared, as they are between any two files.
    /// </summary>
    private void OwnInheritedMaterials(SceneObject derived, string basePath)
    {
        // For a base "Templates/Level/Checkpoint" this is "Checkpoint". The line below cuts the
        // derived file's name at its first dot, so "Gate.x.y" gives "Gate".
        string baseName = Path.GetFileName(basePath);
        string ownName = Path.GetFileName(context.File).Split('.')[0];
        // Keyed by reference, so components that shared one inherited material share one copy
        // afterwards, and two separate materials that compare equal still get a copy each.
        var copies = new Dictionary<Rendering.Material, Rendering.Material>(ReferenceEqualityComparer.Instance);
        var pending = new Stack<SceneObject>();
        pending.Push(derived);
        while (pending.Count > 0)
        {
            SceneObject o = pending.Pop();
            foreach (Component c in o.Components)
            {
                foreach (ContentMember m in TypeModel.MembersOf(c.GetType()))
                {
                    // Only members declared as exactly Material are considered. One that has a
                    // content path is a file of its own and stays shared.
                    if (m.Type != typeof(Rendering.Material) || m.Get(c) is not Rendering.Material inherited || content.PathOf(inherited) is not null)
                    {
                        continue;
                    }
                    if (!copies.TryGetValue(inherited, out Rendering.Material? copy))
                    {
                        // A material named after the base file takes the derived file's name; one
                        // with a name of its own keeps it.
                        copy = inherited.Clone(inherited.Name == baseName ? ownName : inherited.Name);
                        copies[inherited] = copy;
                    }
                    m.Set(c, copy);
                }
            }
            foreach (Transform child in o.Transform.Children)
            {
                pending.Push(child.SceneObject);
            }
        }
    }

    private SceneObject LoadTemplate(ContentNode node, string templatePath, string path)
    {
        try
        {
            return content.LoadTemplate(templatePath);
        }
        catch (ContentException e)
        {
            // Rethrown from the "template" node, so the error points at the entry that asked for
            // the template, with the template's own problem kept in the message.
            throw node.Error(path, $"The template \"{templatePath}\" does not load: {e.Message}");
        }
    }

    /// <summary>
    /// Each field is written only when its key is there and the value reads as the expected type;
    /// otherwise the object keeps what it had.
    /// </summary>
    private void ApplyObjectFields(ContentNode entry, SceneObject o, string path)
    {
        if (ReadString(entry, "tag", path) is { } tag)
        {
            o.Tag = tag;
        }
        if (entry.TryGet("layer", out ContentNode? layer))
        {
            ReadLayer(layer!, o, ContentPath.Key(path, "layer"));
        }
        Transform t = o.Transform;
        if (entry.TryGet("position", out ContentNode? position))
        {
            if (ContentReader.ReadValue(position!, typeof(Vector3), context, ContentPath.Key(path, "position")) is Vector3 p)
            {
                t.LocalPosition = p;
            }
        }
        bool hasRotationY = entry.TryGet("rotationY", out ContentNode? rotationY);
        bool hasRotation = entry.TryGet("rotation", out ContentNode? rotation);
        // If Report returns, neither rotation is applied, because the branches exclude each other.
        if (hasRotationY && hasRotation)
        {
            context.Report(rotationY!, ContentPath.Key(path, "rotationY"), "Give \"rotation\" or \"rotationY\", not both.");
        }
        else if (hasRotationY)
        {
            if (ContentReader.ReadValue(rotationY!, typeof(float), context, ContentPath.Key(path, "rotationY")) is float yaw)
            {
                t.LocalRotation = MathX.FromEuler(0f, yaw, 0f);
            }
        }
        else if (hasRotation)
        {
            if (ContentReader.ReadValue(rotation!, typeof(Quaternion), context, ContentPath.Key(path, "rotation")) is Quaternion q)
            {
                t.LocalRotation = q;
            }
        }
        if (entry.TryGet("scale", out ContentNode? scale))
        {
            string scalePath = ContentPath.Key(path, "scale");
            // A single number scales all three axes alike: 2 becomes (2, 2, 2). Anything else is
            // read as a vector.
            if (scale!.Kind == ContentNodeKind.Number)
            {
                if (ContentReader.ReadValue(scale, typeof(float), context, scalePath) is float uniform)
                {
                    t.LocalScale = new Vector3(uniform);
                }
            }
            else if (ContentReader.ReadValue(scale, typeof(Vector3), context, scalePath) is Vector3 s)
            {
                t.LocalScale = s;
            }
        }
        if (entry.TryGet("rect", out ContentNode? rect))
        {
            string rectPath = ContentPath.Key(path, "rect");
            if (t is RectTransform rt)
            {
                ContentReader.ReadMembers(rect!, rt, context, rectPath);
            }
            else
            {
                context.Report(rect!, rectPath, "\"rect\" is for interface objects (\"ui\": true).");
            }
        }
    }

    private void ReadLayer(ContentNode node, SceneObject o, string path)
    {
        // The number must be whole and within range, so 2.5, -1 and 32 all fall through to the
        // report.
        if (node.Kind == ContentNodeKind.Number && int.TryParse(node.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n is >= 0 and <= 31)
        {
            o.Layer = n;
            return;
        }
        // A quoted number is looked up as a name here, not parsed.
        if (node.Kind == ContentNodeKind.String && LayerNames.TryGetLayer(node.Text!, out int named))
        {
            o.Layer = named;
            return;
        }
        context.Report(node, path, $"{node} is not a layer (0 to 31, or a name: {string.Join(", ", LayerNames.Names)}).");
    }

    /// <summary>
    /// If Report returns, a bad item is skipped and the ones after it are still built.
    /// </summary>
    private void BuildComponents(ContentNode list, SceneObject o, string path)
    {
        if (list.Kind != ContentNodeKind.Array)
        {
            context.Report(list, path, $"Expected an array of components, found {list.KindName}.");
            return;
        }
        for (int i = 0; i < list.Items.Count; i++)
        {
            ContentNode node = list.Items[i];
            string itemPath = ContentPath.Index(path, i);
            if (node.Kind != ContentNodeKind.Object)
            {
                context.Report(node, itemPath, $"Expected a component object, found {node.KindName}.");
                continue;
            }
            if (!node.TryGet(ContentReader.TypeKey, out ContentNode? typeNode) || typeNode!.Kind != ContentNodeKind.String)
            {
                context.Report(node, itemPath, "A component needs a \"$type\".");
                continue;
            }
            // The type must be known, derive from Component and be concrete, since the cast and
            // the instantiation below depend on all three.
            if (!ContentTypes.TryGetType(typeNode.Text!, out Type type) || !typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            {
                context.Report(typeNode, ContentPath.Key(itemPath, ContentReader.TypeKey), $"Unknown component type \"{typeNode.Text}\".");
                continue;
            }
            if (typeof(Transform).IsAssignableFrom(type))
            {
                context.Report(typeNode, ContentPath.Key(itemPath, ContentReader.TypeKey), "Every object has its transform already; set it with position, rotation and scale.");
                continue;
            }
            // Accepts a non-public constructor too, but it must take no parameters.
            var component = (Component)Activator.CreateInstance(type, nonPublic: true)!;
            // Members are filled in before AddComponent, so the component already has its values
            // from the file when it joins the object. The filter picks out the type key, which is
            // no member.
            ContentReader.ReadMembers(node, component, context, itemPath, static key => key == ContentReader.TypeKey);
            o.AddComponent(component);
        }
    }

    private void ApplyOverrides(ContentNode entry, SceneObject o, string path)
    {
        if (!entry.TryGet("set", out ContentNode? set))
        {
            return;
        }
        string setPath = ContentPath.Key(path, "set");
        if (set!.Kind != ContentNodeKind.Object)
        {
            context.Report(set, setPath, $"Expected an object of \"Component.field\": value, found {set.KindName}.");
            return;
        }
        foreach (KeyValuePair<string, ContentNode> kv in set.Members)
        {
            string keyPath = ContentPath.Key(setPath, kv.Key);
            // "Component.field" on the instance's root, or "Child/Path/Component.field" on an object below it.
            int slash = kv.Key.LastIndexOf('/');
            // "Arm/Hand/Light.range" has its last slash at 8, giving the child path "Arm/Hand" and
            // the rest "Light.range". Without a slash the index is -1, so the path is empty and
            // the rest is the whole key.
            string childPath = slash > 0 ? kv.Key[..slash] : "";
            string local = kv.Key[(slash + 1)..];
            int dot = local.IndexOf('.', StringComparison.Ordinal);
            // Refuses a missing dot (-1), an empty type name (0) and an empty field name (dot at
            // the end). Only the first dot splits, so any later one belongs to the field.
            if (dot <= 0 || dot == local.Length - 1)
            {
                context.Report(kv.Value, keyPath, $"\"{kv.Key}\" is not \"Component.field\" or \"Child/Path/Component.field\".");
                continue;
            }
            SceneObject? holder = childPath.Length == 0 ? o : o.Transform.Find(childPath)?.SceneObject;
            if (holder is null)
            {
                context.Report(kv.Value, keyPath, $"The template instance has no object \"{childPath}\" below it.");
                continue;
            }
            string typeName = local[..dot];
            string field = local[(dot + 1)..];
            Component? component = null;
            if (ContentTypes.TryGetType(typeName, out Type type))
            {
                component = holder.GetComponent(type);
            }
            if (component is null)
            {
                context.Report(kv.Value, keyPath, $"{(childPath.Length == 0 ? "The template instance" : $"\"{childPath}\"")} has no {typeName} component.");
                continue;
            }
            // Looked up on the component's actual type, not the type named in the key, which may
            // be a base of it.
            ContentMember? member = TypeModel.Find(component.GetType(), field);
            // A member that exists but is not open to content is reported just like one that does
            // not exist.
            if (member is null || !member.InContent)
            {
                context.Report(kv.Value, keyPath, $"{typeName} has no field \"{field}\".");
                continue;
            }
            ContentReader.ReadMember(kv.Value, component, member, context, keyPath);
        }
    }

    /// <summary>
    /// Null stands for an absent key as well as a value that did not read as a string, so callers
    /// handle both as not given.
    /// </summary>
    private string? ReadString(ContentNode entry, string key, string path)
    {
        if (!entry.TryGet(key, out ContentNode? node))
        {
            return null;
        }
        return ContentReader.ReadValue(node!, typeof(string), context, ContentPath.Key(path, key)) as string;
    }

    /// <summary>
    /// The fallback also covers a value that is present but does not read as a bool.
    /// </summary>
    private bool ReadBool(ContentNode entry, string key, string path, bool fallback)
    {
        if (!entry.TryGet(key, out ContentNode? node))
        {
            return fallback;
        }
        return ContentReader.ReadValue(node!, typeof(bool), context, ContentPath.Key(path, key)) is bool b ? b : fallback;
    }
}

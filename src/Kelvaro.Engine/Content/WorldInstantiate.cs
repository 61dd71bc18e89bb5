/*
 * Copies an object hierarchy in stages, so that the copy wakes when it is fully built. A
 * HierarchyCopier made for the one call first creates the objects with the root switched off and
 * records which copy belongs to which original; it then creates, fills and attaches the
 * components, using that record to redirect references. The public overloads apply a position if
 * one is given and, as the last step, switch the root to the original's active flag. The component
 * overloads copy the owning object and pick the component at the same index in the copy.
 */
using System.Collections;
using System.Numerics;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine;

/// <summary>Instantiate: deep copies of templates and live objects.</summary>
public sealed partial class World
{
    /// <summary>
    /// Copies <paramref name="original"/> and everything below it: every mapped field of every component is copied
    /// (lists, arrays and plain objects deeply), references to objects and components inside the copied hierarchy point
    /// to the copies, references outside it (other objects, templates, data assets, materials) stay shared, and fields
    /// the mapper does not hold start at their defaults. The copy keeps the original's local pose under
    /// <paramref name="parent"/> (or at the root of the active scene) and wakes once it is complete.
    /// </summary>
    public SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        SceneObject copy = InstantiateInactive(original, parent, null, out bool active);
        copy.SetActive(active);
        return copy;
    }

    /// <summary>The same, placed at a world position and rotation.</summary>
    public SceneObject Instantiate(SceneObject original, Vector3 position, Quaternion rotation, Transform? parent = null)
    {
        SceneObject copy = InstantiateInactive(original, parent, null, out bool active);
        // Replaces the local pose taken over from the original. It happens while the root is still
        // off, so code that runs on waking sees the final position.
        copy.Transform.SetPositionAndRotation(position, rotation);
        copy.SetActive(active);
        return copy;
    }

    /// <summary>Copies the component's object and returns the copy's matching component.</summary>
    public T Instantiate<T>(T original, Vector3 position, Quaternion rotation, Transform? parent = null)
        where T : Component
    {
        SceneObject copy = Instantiate(original.SceneObject, position, rotation, parent);
        return (T)Matching(original, copy);
    }

    public T Instantiate<T>(T original, Transform? parent = null)
        where T : Component
    {
        SceneObject copy = Instantiate(original.SceneObject, parent);
        return (T)Matching(original, copy);
    }

    /// <summary>Builds the copy with its root switched off; <paramref name="activeSelf"/> is the flag to switch it to.</summary>
    internal SceneObject InstantiateInactive(SceneObject original, Transform? parent, Scene? scene, out bool activeSelf)
    {
        if (original.IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot instantiate {original.Name}: it has been destroyed.");
        }
        var copier = new HierarchyCopier();
        // The parent's scene wins over the scene argument, so a copy lands in the same scene as
        // its parent; the active scene is used when neither is given.
        Scene target = parent?.SceneObject.Scene ?? scene ?? ActiveScene;
        SceneObject root = copier.CopyObjects(this, original, parent, target);
        copier.CopyComponents();
        activeSelf = original.ActiveSelf;
        return root;
    }

    /// <summary>
    /// Relies on both component lists lining up index for index, which is why CopyComponents
    /// attaches in the original's order: the component at index 2 is answered with the copy's index
    /// 2.
    /// </summary>
    private static Component Matching(Component original, SceneObject copy)
        => copy.Components[Index(original.SceneObject.Components, original)];

    private static int Index(IReadOnlyList<Component> list, Component c)
    {
        for (int i = 0; i < list.Count; i++)
        {
            if (ReferenceEquals(list[i], c))
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>
    /// Holds the state of one copy. CopyObjects has to run before CopyComponents, which reads the
    /// pairs it recorded; a second use would find the maps filled and no longer recognise the root.
    /// </summary>
    private sealed class HierarchyCopier
    {
        private readonly Dictionary<SceneObject, SceneObject> _objects = new(ReferenceEqualityComparer.Instance);
        private readonly Dictionary<Component, Component> _components = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Parents come before their children here, because an object is added before the recursion
        /// goes below it.
        /// </summary>
        private readonly List<(SceneObject Original, SceneObject Copy)> _order = [];

        public SceneObject CopyObjects(World world, SceneObject original, Transform? parent, Scene scene)
        {
            // The kind of transform is chosen at creation, so the rect fields further down have a
            // matching target.
            bool rect = original.Transform is RectTransform;
            SceneObject copy = world.Create(original.Name, parent, scene, rect);
            if (_objects.Count == 0)
            {
                // Asleep while it is put together.
                copy.SetActive(false);
            }
            else
            {
                // The child's own flag can be set at once, since the switched-off root keeps the
                // hierarchy below it asleep.
                copy.SetActive(original.ActiveSelf);
            }
            copy.Tag = original.Tag;
            copy.Layer = original.Layer;
            copy.Id = original.Id;
            Transform from = original.Transform;
            Transform to = copy.Transform;
            to.SetLocalPositionAndRotation(from.LocalPosition, from.LocalRotation);
            to.LocalScale = from.LocalScale;
            if (from is RectTransform fromRect && to is RectTransform toRect)
            {
                foreach (ContentMember m in TypeModel.MembersOf(typeof(RectTransform)))
                {
                    // These values are handed over as they are, without going through Copy.
                    m.Set(toRect, m.Get(fromRect));
                }
            }
            _objects[original] = copy;
            // CopyComponents passes over transforms, so they are paired here; otherwise a field
            // pointing to a transform inside the hierarchy would keep pointing to the original.
            _components[from] = to;
            _order.Add((original, copy));
            foreach (Transform child in from.Children)
            {
                CopyObjects(world, child.SceneObject, to, scene);
            }
            return copy;
        }

        public void CopyComponents()
        {
            // Make every component first, so references between them can point to the copies; fill; then attach in order.
            var made = new List<(Component Original, Component Copy, SceneObject Owner)>();
            foreach ((SceneObject original, SceneObject copy) in _order)
            {
                foreach (Component c in original.Components)
                {
                    if (c is Transform || c.IsDestroyed)
                    {
                        continue;
                    }
                    var fresh = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
                    // Recorded before a field is filled, so two components that point to each
                    // other both find their copies. A destroyed component is not recorded, and a
                    // reference to it stays as it is.
                    _components[c] = fresh;
                    made.Add((c, fresh, copy));
                }
            }
            foreach ((Component original, Component copy, _) in made)
            {
                CopyMembers(original, copy);
            }
            foreach ((_, Component copy, SceneObject owner) in made)
            {
                // Attached after filling, so the owner receives a component whose fields are
                // already set.
                owner.AddComponent(copy);
            }
        }

        private void CopyMembers(object from, object to)
        {
            foreach (ContentMember m in TypeModel.MembersOf(from.GetType()))
            {
                m.Set(to, Copy(m.Get(from), 0));
            }
        }

        /// <summary>
        /// Decides by the value's runtime type whether it is redirected, shared or rebuilt. Rebuilt
        /// values are not remembered: a list held by two fields becomes two lists in the copy.
        /// </summary>
        private object? Copy(object? value, int depth)
        {
            // A field's own value has depth 0 and each nesting adds one. A cycle would recurse
            // without end, so depth 65 is refused; a chain nested that deeply without a cycle
            // throws as well.
            if (depth > 64)
            {
                throw new InvalidOperationException("Instantiate found a cycle of plain objects in the copied fields.");
            }
            switch (value)
            {
                case null:
                    return null;
                case SceneObject o:
                    // An object outside the copied hierarchy is not in the map and comes back
                    // unchanged, which keeps the reference shared.
                    return _objects.GetValueOrDefault(o, o);
                case Component c:
                    return _components.GetValueOrDefault(c, c);
                case string or DataAsset or Rendering.Material or Rendering.Mesh or SceneReference or Color:
                    return value;
            }
            Type type = value.GetType();
            if (type.IsPrimitive || type.IsEnum || type == typeof(decimal) || type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
            {
                return value;
            }
            // Has to come before the IList test: arrays implement IList too, but have a fixed size
            // and cannot be filled with Add.
            if (value is Array array)
            {
                var copy = Array.CreateInstance(type.GetElementType()!, array.Length);
                for (int i = 0; i < array.Length; i++)
                {
                    copy.SetValue(Copy(array.GetValue(i), depth + 1), i);
                }
                return copy;
            }
            if (value is IDictionary dictionary)
            {
                var copy = (IDictionary)Activator.CreateInstance(type)!;
                foreach (DictionaryEntry e in dictionary)
                {
                    // Keys carry over as they are; the values go through Copy.
                    copy[e.Key] = Copy(e.Value, depth + 1);
                }
                return copy;
            }
            if (value is IList list)
            {
                var copy = (IList)Activator.CreateInstance(type)!;
                foreach (object? item in list)
                {
                    copy.Add(Copy(item, depth + 1));
                }
                return copy;
            }
            if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(HashSet<>))
            {
                object copy = Activator.CreateInstance(type)!;
                // HashSet implements neither IList nor IDictionary, so its Add is called through
                // reflection.
                System.Reflection.MethodInfo add = type.GetMethod("Add")!;
                foreach (object? item in (IEnumerable)value)
                {
                    add.Invoke(copy, [Copy(item, depth + 1)]);
                }
                return copy;
            }
            // A type with its own converter is treated as one whole value and shared, not taken
            // apart into members.
            if (ContentConverters.Has(type))
            {
                return value;
            }
            // A plain object or struct: a fresh one with its mapped members copied.
            object fresh = type.IsValueType ? value : Activator.CreateInstance(type, nonPublic: true)!;
            // A struct starts from its own boxed value, so members the mapper does not hold keep
            // their values; a class starts from what its constructor sets.
            foreach (ContentMember m in TypeModel.MembersOf(type))
            {
                m.Set(fresh, Copy(m.Get(value), depth + 1));
            }
            return fresh;
        }
    }
}

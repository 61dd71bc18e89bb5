/*
 * Turns parsed JSON nodes into typed .NET values, driven by the requested type. ReadValue picks a
 * branch for the type and recurses through ReadMembers and ReadMember for objects, or through the
 * array, list and dictionary readers for their items. The shared ContentReadContext decides what a
 * wrong value does: in strict mode Report throws, in lenient mode it records the issue and the
 * reader hands back Skip, so the place keeps its default. References by id are only queued here,
 * so the caller must fill LocalIds and call ResolveLocalReferences after reading, and only then
 * RunInlineAssetHooks.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using Kelvaro.Engine.Content;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Serialization;

/// <summary>
/// The reading half of the mapper: JSON nodes to values of a given type. Numbers, booleans, strings, enums (as numbers,
/// or by member name), vectors <c>{x,y,z}</c>, quaternions (Euler <c>{x,y,z}</c> in degrees or <c>{x,y,z,w}</c>),
/// colours ("#RRGGBB", "#RRGGBBAA" or <c>{r,g,b,a}</c>), arrays, lists, sets, dictionaries, plain classes and structs
/// (with <c>"$type"</c> for a subclass), references to objects of the same file by id, and to other content by path.
/// A key that is missing keeps the member's default.
/// </summary>
public static class ContentReader
{
    /// <summary>
    /// Reserved key in an object node: CreateInstance consumes it, and ReadValue keeps it away from
    /// ReadMembers, which in strict mode would otherwise report it as unknown.
    /// </summary>
    public const string TypeKey = "$type";

    /// <summary>Returned in place of a value when the value was reported as wrong: the member keeps its default.</summary>
    public static readonly object Skip = new();

    /// <summary>Reads a whole value of <paramref name="type"/>. References by id are set when the context resolves them.</summary>
    public static object? ReadValue(ContentNode node, Type type, ContentReadContext context, string path, Action<object?>? assignLater = null)
    {
        // A nullable is read as its underlying type, because a boxed int? is simply a boxed int or
        // null. Null is answered here, before the branches below that refuse it for value types.
        Type? underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            return node.IsNull ? null : ReadValue(node, underlying, context, path, assignLater);
        }
        // A registered converter wins over every built-in branch below. It sees null nodes too,
        // and it is not given assignLater.
        IContentConverter? converter = ContentConverters.For(type);
        if (converter is not null)
        {
            return converter.Read(node, type, context, path);
        }
        if (type == typeof(string))
        {
            return node.Kind switch
            {
                ContentNodeKind.String => node.Text,
                ContentNodeKind.Null => null,
                _ => Wrong(node, "a string", context, path),
            };
        }
        if (type == typeof(bool))
        {
            return node.Kind switch
            {
                ContentNodeKind.True => true,
                ContentNodeKind.False => false,
                _ => Wrong(node, "true or false", context, path),
            };
        }
        if (type.IsEnum)
        {
            return ReadEnum(node, type, context, path);
        }
        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ReadNumber(node, type, context, path);
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return ReadVector(node, type, context, path);
        }
        if (type == typeof(Color))
        {
            return ReadColor(node, context, path);
        }
        // Scene objects and components are never built from a node here; the value has to name an
        // existing one. This must come before the object branch below, which would create a new
        // instance.
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
        {
            return ReadObjectReference(node, type, context, path, assignLater);
        }
        // From here on the node is not null. An explicit null for a reference type is a real value
        // and overwrites the member's default, unlike a missing key.
        if (node.IsNull)
        {
            return type.IsValueType ? Wrong(node, "a value", context, path) : null;
        }
        if (type.IsArray)
        {
            return ReadArray(node, type, context, path);
        }
        // Only these exact generic types are read as collections. Any other generic type, an
        // interface such as IReadOnlyList included, goes on to the object handling below.
        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            if (definition == typeof(List<>) || definition == typeof(HashSet<>))
            {
                return ReadCollection(node, type, context, path);
            }
            if (definition == typeof(Dictionary<,>))
            {
                return ReadDictionary(node, type, context, path);
            }
        }
        if (node.Kind == ContentNodeKind.String && !type.IsValueType)
        {
            // A path to content: a data asset, a template, a material.
            return ReadPath(node, type, context, path);
        }
        if (node.Kind != ContentNodeKind.Object)
        {
            return Wrong(node, "an object", context, path);
        }
        object? instance = CreateInstance(node, type, context, path);
        if (instance is null || ReferenceEquals(instance, Skip))
        {
            return instance;
        }
        // The instance is filled through its runtime type, so the members of a subclass chosen by
        // "$type" are found. A struct stays boxed throughout, so the values set are kept in the
        // object returned.
        ReadMembers(node, instance, context, path, static key => key == TypeKey);
        // Noted after its members are read, so an asset nested inside this one is already in the
        // list and its hook runs first. The hook cannot run here, because references by id may
        // still be unset.
        if (instance is DataAsset asset)
        {
            context.NoteInlineAsset(asset);
        }
        return instance;
    }

    /// <summary>Makes the instance an object node stands for: the class its <c>"$type"</c> names, or <paramref name="declared"/>.</summary>
    public static object? CreateInstance(ContentNode node, Type declared, ContentReadContext context, string path)
    {
        Type type = declared;
        if (node.TryGet(TypeKey, out ContentNode? typeNode))
        {
            if (typeNode!.Kind != ContentNodeKind.String || !ContentTypes.TryGetType(typeNode.Text!, out Type named))
            {
                context.Report(typeNode, ContentPath.Key(path, TypeKey), $"Unknown type {typeNode}.");
                return Skip;
            }
            // Checked before anything is made, so the instance is sure to fit the member or item
            // it is read for.
            if (!declared.IsAssignableFrom(named))
            {
                context.Report(typeNode, ContentPath.Key(path, TypeKey), $"\"{typeNode.Text}\" is not {NamedEnumConverter.Article(declared.Name)} {declared.Name}.");
                return Skip;
            }
            type = named;
        }
        // Tested after "$type" has been applied, so an abstract declared type is fine as long as
        // the file names a concrete subclass.
        if (type.IsAbstract || type.IsInterface)
        {
            context.Report(node, path, $"{declared.Name} needs a \"$type\" naming which kind it is.");
            return Skip;
        }
        // Non-public parameterless constructors are accepted. A missing constructor, or one that
        // throws, becomes a reported issue at this node; for one that throws, the inner exception
        // carries the useful message.
        try
        {
            return Activator.CreateInstance(type, nonPublic: true);
        }
        catch (Exception e) when (e is MissingMethodException or TargetInvocationException or MemberAccessException)
        {
            context.Report(node, path, $"Cannot make a {type.Name}: {(e.InnerException ?? e).Message}");
            return Skip;
        }
    }

    /// <summary>
    /// Reads the keys of an object node into the members of <paramref name="target"/> (boxed, for structs). Keys for which
    /// <paramref name="skipKey"/> is true are left to the caller. Unknown keys are errors in strict mode.
    /// </summary>
    public static void ReadMembers(ContentNode node, object target, ContentReadContext context, string path, Func<string, bool>? skipKey = null)
    {
        // The Skip from Wrong is dropped because there is no value to hand back: in lenient mode
        // the target simply stays as it was.
        if (node.Kind != ContentNodeKind.Object)
        {
            Wrong(node, "an object", context, path);
            return;
        }
        Type type = target.GetType();
        foreach (KeyValuePair<string, ContentNode> kv in node.Members)
        {
            if (skipKey is not null && skipKey(kv.Key))
            {
                continue;
            }
            ContentMember? member = TypeModel.Find(type, kv.Key);
            string memberPath = ContentPath.Key(path, kv.Key);
            // A member that exists but is not part of the content is treated like an unknown key.
            // Lenient mode passes over both without recording an issue.
            if (member is null || !member.InContent)
            {
                if (context.IsStrict)
                {
                    context.Report(kv.Value, memberPath, $"Unknown key \"{kv.Key}\" for {ContentTypes.NameOf(type) ?? type.Name}.");
                }
                continue;
            }
            ReadMember(kv.Value, target, member, context, memberPath);
        }
    }

    /// <summary>Reads one member's value and sets it (now, or once the references by id are resolved).</summary>
    public static void ReadMember(ContentNode node, object target, ContentMember member, ContentReadContext context, string path)
    {
        // The flag belongs to the member being read, and nested members replace it with their own.
        // Restoring it matters for a list of objects: after the members of item 0, item 1 must
        // again start with the list member's setting. The finally block keeps this true when a
        // strict Report throws.
        bool outer = context.AcceptsNonFinite;
        context.AcceptsNonFinite = member.AcceptsNonFinite;
        try
        {
            // The callback is used only if the value turns out to be a reference by id; it then
            // sets the member when the context resolves its references. Until that moment the
            // member keeps its default.
            object? value = ReadValue(node, member.Type, context, path, v => member.Set(target, v));
            if (!ReferenceEquals(value, Skip))
            {
                member.Set(target, value);
            }
        }
        finally
        {
            context.AcceptsNonFinite = outer;
        }
    }

    /// <summary>
    /// Reports a value of the wrong kind and gives the caller Skip to return. In strict mode Report
    /// throws, so the return is reached only in lenient mode.
    /// </summary>
    private static object Wrong(ContentNode node, string expected, ContentReadContext context, string path)
    {
        context.Report(node, path, $"Expected {expected}, found {node.KindName} {Shorten(node)}.");
        return Skip;
    }

    /// <summary>
    /// Keeps the quoted value in a message to 40 characters: a text of 41 is cut to its first 37
    /// plus three dots.
    /// </summary>
    private static string Shorten(ContentNode node)
    {
        string s = node.ToString();
        return s.Length > 40 ? s[..37] + "..." : s;
    }

    /// <summary>
    /// Reads a number and boxes it as exactly the requested type, since callers unbox it directly
    /// and member setters expect that type.
    /// </summary>
    private static object? ReadNumber(ContentNode node, Type type, ContentReadContext context, string path)
    {
        string? text = node.Kind switch
        {
            ContentNodeKind.Number => node.Text,
            // Infinity and NaN have no JSON number form; saves write them as strings.
            ContentNodeKind.String when (type == typeof(float) || type == typeof(double)) && node.Text is "Infinity" or "-Infinity" or "NaN" => node.Text,
            _ => null,
        };
        if (text is null)
        {
            return Wrong(node, "a number", context, path);
        }
        CultureInfo c = CultureInfo.InvariantCulture;
        // Parsed as double first, so that the range check below sees the value before it is
        // narrowed. For example, 1e39 is finite as a double but infinite once cast to float.
        if (type == typeof(float) || type == typeof(double) || type == typeof(decimal))
        {
            if (!double.TryParse(text, NumberStyles.Float, c, out double d))
            {
                return Wrong(node, "a number", context, path);
            }
            // 1e999 reads as infinity, and 1e39 becomes one as a float.
            bool finite = type == typeof(float) ? float.IsFinite((float)d) : type == typeof(decimal) ? Math.Abs(d) < 7.9e28 : double.IsFinite(d);
            // A decimal has no infinity, so it is refused whatever the member accepts; the 7.9e28
            // bound lies just under the largest decimal and keeps the cast below from overflowing.
            // A float or double passes when the member accepts non-finite values, and 1e39 is then
            // stored in a float as infinity.
            if (!finite && (type == typeof(decimal) || !context.AcceptsNonFinite))
            {
                context.Report(node, path, $"{Shorten(node)} is not a finite number; this field takes finite numbers only.");
                return Skip;
            }
            // The cast to object makes each branch box its own type. Without a common type of
            // object, a float could be widened to double, and the (float) unboxing in ReadVector
            // and ReadColor would throw.
            return type == typeof(float) ? (float)d : type == typeof(double) ? d : (object)(decimal)d;
        }
        if (type == typeof(char))
        {
            return Wrong(node, "a one-letter string", context, path);
        }
        // Only plain integer text passes: 1.5 and 1e3 are both refused as not whole. Values from
        // 9223372036854775808 upwards do not fit a long and are tried again for ulong alone.
        if (!long.TryParse(text, NumberStyles.Integer, c, out long l))
        {
            if (type == typeof(ulong) && ulong.TryParse(text, NumberStyles.Integer, c, out ulong big))
            {
                return big;
            }
            return Wrong(node, "a whole number", context, path);
        }
        // ChangeType checks the range of the narrower type, so 300 for a byte or -1 for a ulong
        // throws and is reported instead of wrapping round.
        try
        {
            return Convert.ChangeType(l, type, c);
        }
        catch (OverflowException)
        {
            context.Report(node, path, $"{text} is out of range for {type.Name}.");
            return Skip;
        }
    }

    private static object? ReadEnum(ContentNode node, Type type, ContentReadContext context, string path)
    {
        // Flag enums written as arrays go to FlagNames in both modes, but numbers only in strict
        // mode. In lenient mode a number takes the path below and is kept as it stands, unknown
        // bits included.
        if (FlagNames.IsFlags(type) && (node.Kind == ContentNodeKind.Array || (node.Kind == ContentNodeKind.Number && context.IsStrict)))
        {
            return FlagNames.Read(node, type, context, path);
        }
        // A combination such as 3 (1 | 2) may have no member of its own, so IsDefined cannot judge
        // the value of a flags enum.
        bool flags = type.IsDefined(typeof(FlagsAttribute), false);
        if (node.Kind == ContentNodeKind.Number)
        {
            if (!long.TryParse(node.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
            {
                return Wrong(node, $"{NamedEnumConverter.Article(type.Name)} {type.Name} value", context, path);
            }
            object value = Enum.ToObject(type, l);
            // Player files keep numbers this build has no member for (a newer build wrote them): the caller validates.
            if (!flags && !Enum.IsDefined(type, value) && context.IsStrict)
            {
                context.Report(node, path, $"{l} is not {NamedEnumConverter.Article(type.Name)} {type.Name} value ({string.Join(", ", EnumValues(type))}).");
                return Skip;
            }
            return value;
        }
        if (node.Kind == ContentNodeKind.String)
        {
            string text = node.Text!;
            // Compares with the member names instead of parsing the text directly, because
            // Enum.Parse would also accept numeric text such as "3" and comma-separated lists.
            foreach (string name in Enum.GetNames(type))
            {
                if (string.Equals(name, text, StringComparison.OrdinalIgnoreCase))
                {
                    return Enum.Parse(type, name);
                }
            }
            context.Report(node, path, $"\"{text}\" is not {NamedEnumConverter.Article(type.Name)} {type.Name} value ({string.Join(", ", EnumValues(type))}).");
            return Skip;
        }
        return Wrong(node, $"{NamedEnumConverter.Article(type.Name)} {type.Name} value", context, path);
    }

    /// <summary>
    /// Lists each member with its number for error messages; ContentMode would give "Strict 0,
    /// Lenient 1".
    /// </summary>
    private static IEnumerable<string> EnumValues(Type type)
    {
        foreach (object v in Enum.GetValues(type))
        {
            yield return $"{v} {Convert.ToInt64(v, CultureInfo.InvariantCulture).ToString(CultureInfo.InvariantCulture)}";
        }
    }

    /// <summary>
    /// Reads the components into four float slots and then builds the requested type. The member's
    /// current value plays no part: a component missing from an object node is 0, so {"x": 5} for a
    /// Vector3 gives (5, 0, 0) even where the default was (1, 1, 1).
    /// </summary>
    private static object? ReadVector(ContentNode node, Type type, ContentReadContext context, string path)
    {
        int size = type == typeof(Vector2) ? 2 : type == typeof(Vector3) ? 3 : 4;
        Span<float> v = stackalloc float[4];
        bool hasW = false;
        if (node.Kind == ContentNodeKind.Array)
        {
            // The count must match exactly, except that a quaternion may also have three items,
            // which are then read as Euler angles.
            if (node.Items.Count != size && !(type == typeof(Quaternion) && node.Items.Count == 3))
            {
                context.Report(node, path, $"Expected {size} numbers.");
                return Skip;
            }
            for (int i = 0; i < node.Items.Count; i++)
            {
                object? n = ReadNumber(node.Items[i], typeof(float), context, ContentPath.Index(path, i));
                // One bad component discards the whole vector, so a half-read value is never set.
                if (ReferenceEquals(n, Skip))
                {
                    return Skip;
                }
                v[i] = (float)n!;
            }
            hasW = node.Items.Count == 4;
        }
        else if (node.Kind == ContentNodeKind.Object)
        {
            foreach (KeyValuePair<string, ContentNode> kv in node.Members)
            {
                int index = kv.Key switch { "x" => 0, "y" => 1, "z" => 2, "w" => 3, _ => -1 };
                string p = ContentPath.Key(path, kv.Key);
                // The size test makes "w" an unknown key for a Vector3, and "z" one for a Vector2.
                if (index < 0 || index >= size)
                {
                    if (context.IsStrict)
                    {
                        context.Report(kv.Value, p, $"Unknown key \"{kv.Key}\" for a {type.Name}.");
                    }
                    continue;
                }
                object? n = ReadNumber(kv.Value, typeof(float), context, p);
                if (ReferenceEquals(n, Skip))
                {
                    return Skip;
                }
                v[index] = (float)n!;
                // The presence of the key counts, not its value: {x, y, z, w: 0} is still read as
                // a quaternion and not as Euler angles.
                hasW |= index == 3;
            }
        }
        else
        {
            return Wrong(node, $"a {type.Name} {{x, y{(size > 2 ? ", z" : "")}{(size > 3 ? ", w" : "")}}}", context, path);
        }
        if (type == typeof(Vector2))
        {
            return new Vector2(v[0], v[1]);
        }
        if (type == typeof(Vector3))
        {
            return new Vector3(v[0], v[1], v[2]);
        }
        if (type == typeof(Vector4))
        {
            return new Vector4(v[0], v[1], v[2], v[3]);
        }
        // Only quaternions reach this point. Without a w, the components are Euler angles, so
        // {"y": 90} becomes FromEuler(0, 90, 0).
        if (!hasW)
        {
            return MathX.FromEuler(v[0], v[1], v[2]);
        }
        var q = new Quaternion(v[0], v[1], v[2], v[3]);
        // Compares the squared length, so the limit is a length of about 0.000001. Normalizing a
        // zero quaternion would divide by zero and give NaN components.
        if (q.LengthSquared() < 1e-12f)
        {
            context.Report(node, path, "A rotation of length zero.");
            return Skip;
        }
        // Rounded values in a file are brought back to unit length: (0, 0.7, 0, 0.7) becomes about
        // (0, 0.7071, 0, 0.7071).
        return Quaternion.Normalize(q);
    }

    private static object? ReadColor(ContentNode node, ContentReadContext context, string path)
    {
        if (node.Kind == ContentNodeKind.String)
        {
            // The leading '#' is tested separately, so hex text without it is refused whatever
            // TryParseHex accepts.
            if (Color.TryParseHex(node.Text, out Color parsed) && node.Text!.StartsWith('#'))
            {
                return parsed;
            }
            context.Report(node, path, $"\"{node.Text}\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\").");
            return Skip;
        }
        if (node.Kind != ContentNodeKind.Object)
        {
            return Wrong(node, "a colour (\"#RRGGBB\" or {r, g, b, a})", context, path);
        }
        // Alpha starts at 1 and the other channels at 0, so {"r": 1} is an opaque red. Channel
        // values are not clamped here; 2.5 reaches the Color constructor unchanged.
        Span<float> c = [0f, 0f, 0f, 1f];
        foreach (KeyValuePair<string, ContentNode> kv in node.Members)
        {
            int index = kv.Key switch { "r" => 0, "g" => 1, "b" => 2, "a" => 3, _ => -1 };
            string p = ContentPath.Key(path, kv.Key);
            if (index < 0)
            {
                if (context.IsStrict)
                {
                    context.Report(kv.Value, p, $"Unknown key \"{kv.Key}\" for a colour.");
                }
                continue;
            }
            object? n = ReadNumber(kv.Value, typeof(float), context, p);
            if (ReferenceEquals(n, Skip))
            {
                return Skip;
            }
            c[index] = (float)n!;
        }
        return new Color(c[0], c[1], c[2], c[3]);
    }

    /// <summary>
    /// Resolves a string to a scene object or component. A template path is looked up at once; an
    /// id has to wait, because the object it names may come later in the file.
    /// </summary>
    private static object? ReadObjectReference(ContentNode node, Type type, ContentReadContext context, string path, Action<object?>? assignLater)
    {
        if (node.IsNull)
        {
            return null;
        }
        if (node.Kind != ContentNodeKind.String || string.IsNullOrEmpty(node.Text))
        {
            return Wrong(node, $"an object id or a template path for {type.Name}", context, path);
        }
        string text = node.Text!;
        // The slash alone tells a path from an id, so an object whose id contains one cannot be
        // referenced by that id.
        if (text.Contains('/', StringComparison.Ordinal))
        {
            // Templates are asked for as SceneObject even when a component is wanted; the
            // component is then picked from the template's root.
            object? template = ReadPath(node, typeof(SceneObject), context, path);
            // ReadPath has already reported the failure, so its Skip is passed on as it is.
            if (template is not SceneObject root)
            {
                return template;
            }
            object? component = ContentReadContext.ComponentOf(root, type);
            if (component is null)
            {
                context.Report(node, path, $"The template \"{text}\" has no {type.Name}.");
                return Skip;
            }
            return component;
        }
        // Without a callback there is nowhere to put the object once it is found. This happens
        // when ReadValue is called directly with no assignLater.
        if (assignLater is null)
        {
            context.Report(node, path, "A reference by id cannot stand here.");
            return Skip;
        }
        // Skip here does not mean an error: it tells the caller to set nothing yet. ReadCollection
        // tells the two cases apart by watching PendingReferences.
        context.Defer(text, type, node, path, assignLater);
        return Skip;
    }

    private static object? ReadPath(ContentNode node, Type type, ContentReadContext context, string path)
    {
        if (context.Resolver is null)
        {
            context.Report(node, path, $"Content paths cannot be used in this file (\"{node.Text}\").");
            return Skip;
        }
        // A path may stand for a data asset, a scene object, a type with a converter, or an
        // abstract type or interface. A concrete plain class has to be written out as an object.
        if (!typeof(DataAsset).IsAssignableFrom(type) && !typeof(SceneObject).IsAssignableFrom(type) && !ContentConverters.Has(type) && !type.IsAbstract)
        {
            return Wrong(node, $"an object for {type.Name}", context, path);
        }
        object? found;
        try
        {
            // A failure inside the named content is reported again at this node, so the message
            // points to the reference that led there, and a lenient read can go on without it.
            found = context.Resolver.ResolvePath(node.Text!, type);
        }
        catch (ContentException e)
        {
            context.Report(node, path, $"\"{node.Text}\" does not load: {e.Message}");
            return Skip;
        }
        if (found is null)
        {
            context.Report(node, path, $"No content at \"{node.Text}\".");
            return Skip;
        }
        // Checked here because an object of another type would fail later, when the member is set,
        // without a file position in the message.
        if (!type.IsInstanceOfType(found))
        {
            context.Report(node, path, $"\"{node.Text}\" is {NamedEnumConverter.Article(found.GetType().Name)} {found.GetType().Name}, not {NamedEnumConverter.Article(type.Name)} {type.Name}.");
            return Skip;
        }
        return found;
    }

    /// <summary>
    /// The array has its full length from the start, so every item keeps its index. In lenient mode
    /// [1, "x", 3] read as int[] gives 1, 0, 3, whereas a list would give 1, 3.
    /// </summary>
    private static object? ReadArray(ContentNode node, Type type, ContentReadContext context, string path)
    {
        if (node.Kind != ContentNodeKind.Array)
        {
            return Wrong(node, "an array", context, path);
        }
        Type element = type.GetElementType()!;
        var array = Array.CreateInstance(element, node.Items.Count);
        for (int i = 0; i < node.Items.Count; i++)
        {
            // The callback may run long after the loop has ended. All callbacks would share the
            // loop variable i, which by then equals the item count, so each needs its own copy.
            int index = i;
            object? item = ReadValue(node.Items[i], element, context, ContentPath.Index(path, i), v => array.SetValue(v, index));
            if (!ReferenceEquals(item, Skip))
            {
                array.SetValue(item, i);
            }
        }
        return array;
    }

    private static object? ReadCollection(ContentNode node, Type type, ContentReadContext context, string path)
    {
        if (node.Kind != ContentNodeKind.Array)
        {
            return Wrong(node, "an array", context, path);
        }
        Type element = type.GetGenericArguments()[0];
        object collection = Activator.CreateInstance(type)!;
        // List<T> implements IList and HashSet<T> does not, so this test separates the two types
        // that are sent here.
        if (collection is IList list)
        {
            for (int i = 0; i < node.Items.Count; i++)
            {
                // The position comes from the list and not from i, because wrong items before this
                // one were left out. If item 0 was dropped, a reference at i = 1 belongs at index
                // 0.
                int index = list.Count;
                // Both a wrong item and a deferred reference come back as Skip; only the deferred
                // one makes this count grow.
                int pending = context.PendingReferences;
                object? item = ReadValue(node.Items[i], element, context, ContentPath.Index(path, i), v => list[index] = v);
                if (!ReferenceEquals(item, Skip))
                {
                    list.Add(item);
                }
                else if (context.PendingReferences > pending)
                {
                    // A reference fixed later keeps its place in the list with a null until then; a wrong item is left out.
                    list.Add(null);
                }
            }
            return list;
        }
        // The element type is known only at run time, so Add is called by reflection. A set has no
        // positions to hold, so a deferred reference is simply added once resolved, and duplicates
        // collapse.
        MethodInfo add = type.GetMethod("Add")!;
        for (int i = 0; i < node.Items.Count; i++)
        {
            object? item = ReadValue(node.Items[i], element, context, ContentPath.Index(path, i), v => add.Invoke(collection, [v]));
            if (!ReferenceEquals(item, Skip))
            {
                add.Invoke(collection, [item]);
            }
        }
        return collection;
    }

    private static object? ReadDictionary(ContentNode node, Type type, ContentReadContext context, string path)
    {
        if (node.Kind != ContentNodeKind.Object)
        {
            return Wrong(node, "an object", context, path);
        }
        Type[] args = type.GetGenericArguments();
        var dictionary = (IDictionary)Activator.CreateInstance(type)!;
        foreach (KeyValuePair<string, ContentNode> kv in node.Members)
        {
            string p = ContentPath.Key(path, kv.Key);
            object? key = ReadKey(kv.Key, args[0]);
            // An entry whose key cannot be read is left out as a whole; its value is not read at
            // all.
            if (key is null)
            {
                context.Report(kv.Value, p, $"\"{kv.Key}\" is not {NamedEnumConverter.Article(args[0].Name)} {args[0].Name} key.");
                continue;
            }
            // A deferred value has no entry until it is resolved. The indexer lets a later key
            // replace an equal earlier one: "1" and "01" are the same int key, where Add would
            // throw.
            object? value = ReadValue(kv.Value, args[1], context, p, v => dictionary[key] = v);
            if (!ReferenceEquals(value, Skip))
            {
                dictionary[key] = value;
            }
        }
        return dictionary;
    }

    /// <summary>
    /// Turns a JSON key into a dictionary key, or null when the text does not fit. Key types other
    /// than string and int must be enums, since Enum.ToObject and Enum.TryParse throw for anything
    /// else.
    /// </summary>
    private static object? ReadKey(string text, Type keyType)
    {
        if (keyType == typeof(string))
        {
            return text;
        }
        if (keyType == typeof(int))
        {
            return int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i) ? i : null;
        }
        // Enum keys may be numbers or names. A number is taken even when no member has that value,
        // in strict mode as well.
        if (long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long l))
        {
            return Enum.ToObject(keyType, l);
        }
        return Enum.TryParse(keyType, text, ignoreCase: true, out object? named) ? named : null;
    }
}

using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Kelvaro.Engine.Mathematics;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Serialization;

/// <summary>One mapped member of a class: its JSON key, its type and how to read and write it.</summary>
public sealed class ContentMember
{
    internal ContentMember(string key, Type type, Func<object, object?> get, Action<object, object?> set, bool inContent, MemberInfo? member)
    {
        Key = key;
        Type = type;
        Get = get;
        Set = set;
        InContent = inContent;
        Member = member;
        AcceptsNonFinite = member?.IsDefined(typeof(AcceptsNonFiniteAttribute), inherit: true) ?? false;
    }

    /// <summary>The key in JSON.</summary>
    public string Key { get; }

    public Type Type { get; }

    public Func<object, object?> Get { get; }

    public Action<object, object?> Set { get; }

    /// <summary>False for members that are copied by <see cref="World.Instantiate(SceneObject, Transform?)"/> but never read from or written to files (built meshes).</summary>
    public bool InContent { get; }

    public MemberInfo? Member { get; }

    /// <summary>True when the member may hold infinity or NaN (<see cref="AcceptsNonFiniteAttribute"/>).</summary>
    public bool AcceptsNonFinite { get; }

    public override string ToString() => Key;
}

/// <summary>
/// The mapped members of a class: public instance fields that are not read-only or <see cref="NonSerializedAttribute"/>,
/// fields and properties marked <see cref="SerializedAttribute"/> (of the class and its bases), and members added in code
/// with <see cref="AddMember{TOwner, TValue}"/>. Members of types the mapper cannot hold (delegates, interfaces,
/// <see cref="object"/>) are left out.
/// </summary>
public static class TypeModel
{
    private static readonly ConcurrentDictionary<Type, ContentMember[]> Cache = new();
    private static readonly object Gate = new();
    private static readonly List<(Type Owner, ContentMember Member)> Extra = [];
    private static readonly HashSet<(Type Owner, string Name)> Ignored = [];
    private static readonly HashSet<(Type Owner, string Name)> CodeOnly = [];

    /// <summary>Maps a property or computed value of <typeparamref name="TOwner"/> (and its subclasses) under a JSON key.</summary>
    public static void AddMember<TOwner, TValue>(string key, Func<TOwner, TValue> get, Action<TOwner, TValue> set)
    {
        lock (Gate)
        {
            Extra.Add((typeof(TOwner), new ContentMember(key, typeof(TValue), o => get((TOwner)o), (o, v) => set((TOwner)o, (TValue)v!), true, null)));
            Cache.Clear();
        }
    }

    /// <summary>Leaves a public field of <paramref name="owner"/> out of the mapping.</summary>
    public static void IgnoreField(Type owner, string fieldName)
    {
        lock (Gate)
        {
            Ignored.Add((owner, fieldName));
            Cache.Clear();
        }
    }

    /// <summary>Keeps a public field out of files but copies it (by reference) when objects are instantiated.</summary>
    public static void CopyOnlyField(Type owner, string fieldName)
    {
        lock (Gate)
        {
            CodeOnly.Add((owner, fieldName));
            Cache.Clear();
        }
    }

    public static IReadOnlyList<ContentMember> MembersOf(Type type)
    {
        ContentTypes.EnsureInitialized();
        if (Cache.TryGetValue(type, out ContentMember[]? members))
        {
            return members;
        }
        lock (Gate)
        {
            return Cache.GetOrAdd(type, Build);
        }
    }

    public static ContentMember? Find(Type type, string key)
    {
        foreach (ContentMember m in MembersOf(type))
        {
            if (string.Equals(m.Key, key, StringComparison.Ordinal))
            {
                return m;
            }
        }
        return null;
    }

    /// <summary>The JSON key of a member name: a leading underscore dropped and the first letter lowered.</summary>
    public static string KeyOf(string memberName)
    {
        string name = memberName.StartsWith('_') && memberName.Length > 1 ? memberName[1..] : memberName;
        return char.IsUpper(name[0]) ? char.ToLowerInvariant(name[0]) + name[1..] : name;
    }

    /// <summary>True for types the mapper can read and write.</summary>
    public static bool IsMappable(Type type)
    {
        Type? nullable = Nullable.GetUnderlyingType(type);
        if (nullable is not null)
        {
            return IsMappable(nullable);
        }
        if (type.IsPrimitive || type.IsEnum || type == typeof(string) || type == typeof(decimal))
        {
            return type != typeof(IntPtr) && type != typeof(UIntPtr);
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion) || type == typeof(Color))
        {
            return true;
        }
        if (type == typeof(object) || type.IsPointer || type.IsByRef || typeof(Delegate).IsAssignableFrom(type) || type.IsInterface
            || typeof(MemberInfo).IsAssignableFrom(type) || type.IsGenericTypeDefinition)
        {
            return false;
        }
        if (type.IsArray)
        {
            return type.GetArrayRank() == 1 && IsMappable(type.GetElementType()!);
        }
        if (type.IsGenericType)
        {
            Type definition = type.GetGenericTypeDefinition();
            Type[] args = type.GetGenericArguments();
            if (definition == typeof(List<>) || definition == typeof(HashSet<>))
            {
                return IsMappable(args[0]);
            }
            if (definition == typeof(Dictionary<,>))
            {
                return (args[0] == typeof(string) || args[0] == typeof(int) || args[0].IsEnum) && IsMappable(args[1]);
            }
        }
        if (typeof(SceneObject).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type))
        {
            return true;
        }
        // Plain classes and structs, also abstract ones (a "$type" picks the class).
        return type.IsValueType || type.IsAbstract || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null
            || ContentConverters.Has(type);
    }

    private static ContentMember[] Build(Type type)
    {
        var list = new List<ContentMember>();
        var keys = new HashSet<string>(StringComparer.Ordinal);
        // Bases first, so a file lists inherited fields before the class's own (the order a writer uses).
        var chain = new List<Type>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            chain.Insert(0, t);
        }
        foreach (Type t in chain)
        {
            foreach (FieldInfo f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                SerializedAttribute? marked = f.GetCustomAttribute<SerializedAttribute>();
                bool include = marked is not null || (f.IsPublic && !f.IsInitOnly && !f.IsDefined(typeof(NonSerializedAttribute), false));
                if (!include || f.IsLiteral || f.Name.Contains('<', StringComparison.Ordinal) || IsIgnored(type, f.Name)
                    || (!IsMappable(f.FieldType) && !IsCodeOnly(type, f.Name)))
                {
                    continue;
                }
                string key = marked?.Name ?? KeyOf(f.Name);
                Add(list, keys, type, new ContentMember(key, f.FieldType, f.GetValue, f.SetValue, !IsCodeOnly(type, f.Name), f));
            }
            foreach (PropertyInfo p in t.GetProperties(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                SerializedAttribute? marked = p.GetCustomAttribute<SerializedAttribute>();
                if (marked is null || !p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0 || !IsMappable(p.PropertyType))
                {
                    continue;
                }
                Add(list, keys, type, new ContentMember(marked.Name ?? KeyOf(p.Name), p.PropertyType, p.GetValue, p.SetValue, true, p));
            }
            foreach ((Type owner, ContentMember member) in Extra)
            {
                if (owner == t)
                {
                    Add(list, keys, type, member);
                }
            }
        }
        return [.. list];
    }

    private static void Add(List<ContentMember> list, HashSet<string> keys, Type type, ContentMember member)
    {
        if (!keys.Add(member.Key))
        {
            throw new InvalidOperationException($"{type.FullName} maps two members to the JSON key \"{member.Key}\".");
        }
        list.Add(member);
    }

    private static bool IsIgnored(Type type, string name)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (Ignored.Contains((t, name)))
            {
                return true;
            }
        }
        return false;
    }

    private static bool IsCodeOnly(Type type, string name)
    {
        for (Type? t = type; t is not null; t = t.BaseType)
        {
            if (CodeOnly.Contains((t, name)))
            {
                return true;
            }
        }
        return false;
    }
}

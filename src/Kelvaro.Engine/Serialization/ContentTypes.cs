using System.Reflection;
using System.Reflection.Metadata;
using Kelvaro.Engine.Diagnostics;

namespace Kelvaro.Engine.Serialization;

/// <summary>
/// The table of short type names content files use in <c>"$type"</c>. Classes register themselves with
/// <see cref="ContentTypeAttribute"/>; the engine's own components that cannot carry the attribute are registered in
/// code (<see cref="EngineContentTypes"/>). Assemblies are scanned on first need: every loaded assembly that
/// references the engine, and any passed to <see cref="RegisterAssembly"/>.
/// </summary>
public static class ContentTypes
{
    private static readonly object Gate = new();
    private static readonly object ScanGate = new();
    private static readonly Dictionary<string, Entry> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<(Assembly Assembly, string FullName), string> NameByClass = [];
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly List<string> Conflicts = [];
    private static int _seenAssemblyCount;
    private static readonly string AttributeNamespace = typeof(ContentTypeAttribute).Namespace!;
    private static readonly string EngineAssemblyName = typeof(ContentTypeAttribute).Assembly.GetName().Name!;

    static ContentTypes()
    {
        EngineContentTypes.RegisterBuiltIns();
    }

    /// <summary>Makes sure the engine's own names, members and converters are registered (runs the static constructor).</summary>
    internal static void EnsureInitialized()
    {
    }

    /// <summary>Names given to two different classes; the content checker reports them.</summary>
    public static IReadOnlyList<string> NameConflicts
    {
        get
        {
            ScanLoadedAssemblies();
            lock (Gate)
            {
                return [.. Conflicts];
            }
        }
    }

    /// <summary>Registers a class under a short name. The same pair twice is fine; a name taken by another class is not.</summary>
    public static void Register(Type type, string name) => Register(new Entry(type.Assembly, type.FullName ?? type.Name, type), name);

    private static void Register(Entry entry, string name)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out Entry? existing))
            {
                if (existing.Assembly != entry.Assembly || existing.FullName != entry.FullName)
                {
                    string conflict = $"The content type name \"{name}\" is given to both {existing.FullName} and {entry.FullName}.";
                    if (!Conflicts.Contains(conflict))
                    {
                        Conflicts.Add(conflict);
                        Log.Error("Content", conflict);
                    }
                }
                existing.Type ??= entry.Type;
                return;
            }
            ByName[name] = entry;
            NameByClass.TryAdd((entry.Assembly, entry.FullName), name);
        }
    }

    /// <summary>A named class: its assembly and full name, and the class itself once something has asked for it.</summary>
    private sealed class Entry(Assembly assembly, string fullName, Type? type)
    {
        public Assembly Assembly { get; } = assembly;

        public string FullName { get; } = fullName;

        public Type? Type { get; set; } = type;

        /// <summary>The class, loaded on the first ask (under the registry's lock).</summary>
        public Type? Resolve() => Type ??= Assembly.GetType(FullName, throwOnError: false);
    }

    public static void Register<T>(string name) => Register(typeof(T), name);

    /// <summary>Scans an assembly for <see cref="ContentTypeAttribute"/> (the game's assembly, test assemblies).</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        lock (ScanGate)
        {
            RegisterAssemblyLocked(assembly);
        }
    }

    private static void RegisterAssemblyLocked(Assembly assembly)
    {
        lock (Gate)
        {
            if (!Scanned.Add(assembly))
            {
                return;
            }
        }
        if (NamedFromMetadata(assembly) is { } named)
        {
            foreach ((string fullName, string name) in named)
            {
                Register(new Entry(assembly, fullName, null), name);
            }
            return;
        }
        foreach ((Type type, string name) in NamedByReflection(assembly))
        {
            Register(type, name);
        }
    }

    /// <summary>
    /// The classes of an assembly that carry <see cref="ContentTypeAttribute"/> (their full names, as
    /// <see cref="Assembly.GetType(string)"/> takes them) with their content names, read from the assembly's metadata
    /// without loading a class: loading the game's five hundred named classes to ask them cost the start tens of
    /// milliseconds, and a run needs only those its content names. Null when the metadata cannot be read or holds what
    /// this reading does not expect; <see cref="NamedByReflection"/> then asks every class.
    /// </summary>
    internal static unsafe List<(string FullName, string Name)>? NamedFromMetadata(Assembly assembly)
    {
        if (assembly.IsDynamic || !assembly.TryGetRawMetadata(out byte* blob, out int length))
        {
            return null;
        }
        try
        {
            var reader = new MetadataReader(blob, length);
            bool isEngine = assembly == typeof(ContentTypeAttribute).Assembly;
            var found = new List<(string, string)>();
            foreach (TypeDefinitionHandle handle in reader.TypeDefinitions)
            {
                TypeDefinition definition = reader.GetTypeDefinition(handle);
                foreach (CustomAttributeHandle attributeHandle in definition.GetCustomAttributes())
                {
                    CustomAttribute attribute = reader.GetCustomAttribute(attributeHandle);
                    if (!IsContentTypeAttribute(reader, attribute.Constructor, isEngine))
                    {
                        continue;
                    }
                    BlobReader value = reader.GetBlobReader(attribute.Value);
                    // The attribute's blob: the prolog 1, then its one string argument.
                    string? name = value.ReadUInt16() == 1 ? value.ReadSerializedString() : null;
                    if (name is null)
                    {
                        return null;
                    }
                    found.Add((FullName(reader, definition), name));
                }
            }
            return found;
        }
        catch (BadImageFormatException)
        {
            return null;
        }
    }

    /// <summary>The classes of an assembly that carry <see cref="ContentTypeAttribute"/>, every class asked in turn.</summary>
    internal static List<(Type Type, string Name)> NamedByReflection(Assembly assembly)
    {
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.Where(t => t is not null).Select(t => t!)];
        }
        var found = new List<(Type, string)>();
        foreach (Type t in types)
        {
            ContentTypeAttribute? attribute = t.GetCustomAttribute<ContentTypeAttribute>(inherit: false);
            if (attribute is not null)
            {
                found.Add((t, attribute.Name));
            }
        }
        return found;
    }

    private static bool IsContentTypeAttribute(MetadataReader reader, EntityHandle constructor, bool isEngine)
    {
        const string Name = nameof(ContentTypeAttribute);
        if (constructor.Kind == HandleKind.MethodDefinition)
        {
            TypeDefinition declaring = reader.GetTypeDefinition(reader.GetMethodDefinition((MethodDefinitionHandle)constructor).GetDeclaringType());
            return isEngine && reader.StringComparer.Equals(declaring.Name, Name) && reader.StringComparer.Equals(declaring.Namespace, AttributeNamespace);
        }
        if (constructor.Kind != HandleKind.MemberReference)
        {
            return false;
        }
        EntityHandle parent = reader.GetMemberReference((MemberReferenceHandle)constructor).Parent;
        if (parent.Kind != HandleKind.TypeReference)
        {
            return false;
        }
        TypeReference type = reader.GetTypeReference((TypeReferenceHandle)parent);
        return reader.StringComparer.Equals(type.Name, Name) && reader.StringComparer.Equals(type.Namespace, AttributeNamespace)
            && type.ResolutionScope.Kind == HandleKind.AssemblyReference
            && reader.StringComparer.Equals(reader.GetAssemblyReference((AssemblyReferenceHandle)type.ResolutionScope).Name, EngineAssemblyName);
    }

    // The name Assembly.GetType takes: the namespace, then the enclosing classes joined by '+'.
    private static string FullName(MetadataReader reader, TypeDefinition definition)
    {
        string name = reader.GetString(definition.Name);
        TypeDefinitionHandle outer = definition.GetDeclaringType();
        if (!outer.IsNil)
        {
            return FullName(reader, reader.GetTypeDefinition(outer)) + "+" + name;
        }
        return definition.Namespace.IsNil ? name : reader.GetString(definition.Namespace) + "." + name;
    }

    /// <summary>The class registered under <paramref name="name"/>.</summary>
    public static bool TryGetType(string name, out Type type)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out Entry? entry) && entry.Resolve() is Type found)
            {
                type = found;
                return true;
            }
        }
        ScanLoadedAssemblies();
        lock (Gate)
        {
            type = ByName.TryGetValue(name, out Entry? entry) ? entry.Resolve()! : null!;
            return type is not null;
        }
    }

    /// <summary>The short name of a class, or null when it has none.</summary>
    public static string? NameOf(Type type)
    {
        (Assembly, string) key = (type.Assembly, type.FullName ?? type.Name);
        lock (Gate)
        {
            if (NameByClass.TryGetValue(key, out string? name))
            {
                return name;
            }
        }
        RegisterAssembly(type.Assembly);
        lock (Gate)
        {
            return NameByClass.GetValueOrDefault(key);
        }
    }

    /// <summary>
    /// Scans every loaded assembly that references the engine now, rather than at the first name looked up: a host
    /// with other work to do meanwhile calls it on another thread (the scans take their locks).
    /// </summary>
    public static void ScanNow() => ScanLoadedAssemblies();

    /// <summary>Every registered name with its class, for tools.</summary>
    public static IReadOnlyDictionary<string, Type> All()
    {
        ScanLoadedAssemblies();
        lock (Gate)
        {
            var all = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach ((string name, Entry entry) in ByName)
            {
                if (entry.Resolve() is Type type)
                {
                    all[name] = type;
                }
            }
            return all;
        }
    }

    private static void ScanLoadedAssemblies()
    {
        Assembly[] loaded = AppDomain.CurrentDomain.GetAssemblies();
        if (loaded.Length == Volatile.Read(ref _seenAssemblyCount))
        {
            return;
        }
        // One scan at a time, and the count moves only after it: a second caller waits for the names instead of missing them.
        lock (ScanGate)
        {
            if (loaded.Length == _seenAssemblyCount)
            {
                return;
            }
            string engineName = typeof(ContentTypes).Assembly.GetName().Name!;
            foreach (Assembly a in loaded)
            {
                if (a.IsDynamic)
                {
                    continue;
                }
                if (a == typeof(ContentTypes).Assembly || a.GetReferencedAssemblies().Any(r => r.Name == engineName))
                {
                    RegisterAssembly(a);
                }
            }
            Volatile.Write(ref _seenAssemblyCount, loaded.Length);
        }
    }
}

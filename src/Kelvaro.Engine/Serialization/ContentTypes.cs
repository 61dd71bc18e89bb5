using System.Reflection;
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
    private static readonly Dictionary<string, Type> ByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<Type, string> NameByType = [];
    private static readonly HashSet<Assembly> Scanned = [];
    private static readonly List<string> Conflicts = [];
    private static int _seenAssemblyCount;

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
    public static void Register(Type type, string name)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out Type? existing))
            {
                if (existing != type)
                {
                    string conflict = $"The content type name \"{name}\" is given to both {existing.FullName} and {type.FullName}.";
                    if (!Conflicts.Contains(conflict))
                    {
                        Conflicts.Add(conflict);
                        Log.Error("Content", conflict);
                    }
                }
                return;
            }
            ByName[name] = type;
            NameByType.TryAdd(type, name);
        }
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
        Type[] types;
        try
        {
            types = assembly.GetTypes();
        }
        catch (ReflectionTypeLoadException e)
        {
            types = [.. e.Types.Where(t => t is not null).Select(t => t!)];
        }
        foreach (Type t in types)
        {
            ContentTypeAttribute? attribute = t.GetCustomAttribute<ContentTypeAttribute>(inherit: false);
            if (attribute is not null)
            {
                Register(t, attribute.Name);
            }
        }
    }

    /// <summary>The class registered under <paramref name="name"/>.</summary>
    public static bool TryGetType(string name, out Type type)
    {
        lock (Gate)
        {
            if (ByName.TryGetValue(name, out type!))
            {
                return true;
            }
        }
        ScanLoadedAssemblies();
        lock (Gate)
        {
            return ByName.TryGetValue(name, out type!);
        }
    }

    /// <summary>The short name of a class, or null when it has none.</summary>
    public static string? NameOf(Type type)
    {
        lock (Gate)
        {
            if (NameByType.TryGetValue(type, out string? name))
            {
                return name;
            }
        }
        RegisterAssembly(type.Assembly);
        lock (Gate)
        {
            return NameByType.GetValueOrDefault(type);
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
            return new Dictionary<string, Type>(ByName, StringComparer.Ordinal);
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

using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Kelvaro.Engine.Animation;

/// <summary>
/// The state behaviour classes animator files may name, by a stable short name ("$type": "AttackBehavior"): classes
/// marked with the content type attribute, or registered here in code. The loader makes one recipe per use, with the
/// file's field values.
/// </summary>
public static class StateBehaviourRegistry
{
    private static readonly ConcurrentDictionary<string, Type> Types = new(StringComparer.Ordinal);

    /// <summary>Registers a behaviour class under its class name or a given short name.</summary>
    public static void Register<T>(string? name = null)
        where T : StateBehaviour, new() => Register(typeof(T), name);

    public static void Register(Type type, string? name = null)
    {
        if (!typeof(StateBehaviour).IsAssignableFrom(type) || type.IsAbstract || type.GetConstructor(Type.EmptyTypes) is null)
        {
            throw new ArgumentException($"{type.Name} is not a concrete state behaviour with a parameterless constructor.", nameof(type));
        }
        string key = name ?? type.Name;
        if (!Types.TryAdd(key, type) && Types[key] != type)
        {
            throw new ArgumentException($"The state behaviour name '{key}' is already taken by {Types[key].FullName}.", nameof(name));
        }
    }

    /// <summary>Registers every concrete state behaviour class of an assembly under its class name.</summary>
    public static void RegisterAll(Assembly assembly)
    {
        foreach (Type t in assembly.GetTypes())
        {
            if (typeof(StateBehaviour).IsAssignableFrom(t) && !t.IsAbstract && !t.ContainsGenericParameters && t.GetConstructor(Type.EmptyTypes) is not null)
            {
                Register(t);
            }
        }
    }

    /// <summary>
    /// The class registered under the name, or else a state behaviour class that carries the name in a
    /// <see cref="Serialization.ContentTypeAttribute"/> (so game behaviours need no separate registration).
    /// </summary>
    public static bool TryFind(string name, out Type type)
    {
        if (Types.TryGetValue(name, out type!))
        {
            return true;
        }
        if (Serialization.ContentTypes.TryGetType(name, out Type found) && typeof(StateBehaviour).IsAssignableFrom(found) && !found.IsAbstract)
        {
            type = found;
            return true;
        }
        return false;
    }

    /// <summary>A recipe that makes the class with the given field values; throws <see cref="FormatException"/> naming the bad field.</summary>
    public static StateBehaviourRecipe Recipe(string name, IReadOnlyDictionary<string, JsonElement> fields, string where)
    {
        if (!TryFind(name, out Type type))
        {
            throw new FormatException($"{where}: unknown state behaviour type '{name}'");
        }
        var setters = new List<Action<object>>();
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public;
        foreach ((string key, JsonElement value) in fields)
        {
            FieldInfo? field = type.GetField(key, Flags);
            PropertyInfo? property = field is null ? type.GetProperty(key, Flags) : null;
            Type? memberType = field?.FieldType ?? (property is { CanWrite: true } ? property.PropertyType : null);
            if (memberType is null)
            {
                throw new FormatException($"{where}.{key}: {name} has no public field '{key}'");
            }
            object? converted = Convert(value, memberType, $"{where}.{key}");
            setters.Add(field is not null ? o => field.SetValue(o, converted) : o => property!.SetValue(o, converted));
        }
        return new StateBehaviourRecipe(() =>
        {
            var b = (StateBehaviour)Activator.CreateInstance(type)!;
            foreach (Action<object> set in setters)
            {
                set(b);
            }
            return b;
        }, name);
    }

    private static object? Convert(JsonElement v, Type t, string where)
    {
        try
        {
            if (t == typeof(float))
            {
                return (float)Finite(v, t, where);
            }
            if (t == typeof(double))
            {
                return Finite(v, t, where);
            }
            if (t == typeof(int))
            {
                return v.GetInt32();
            }
            if (t == typeof(bool))
            {
                return v.GetBoolean();
            }
            if (t == typeof(string))
            {
                return v.ValueKind == JsonValueKind.Null ? null : v.GetString();
            }
            if (t.IsEnum)
            {
                return v.ValueKind == JsonValueKind.String ? Enum.Parse(t, v.GetString()!, ignoreCase: false) : Enum.ToObject(t, v.GetInt32());
            }
            if (t == typeof(Physics.LayerMask))
            {
                return ReadLayerMask(v, where);
            }
            if (t == typeof(Vector3))
            {
                return new Vector3(
                    v.TryGetProperty("x", out JsonElement x) ? (float)Finite(x, t, $"{where}.x") : 0f,
                    v.TryGetProperty("y", out JsonElement y) ? (float)Finite(y, t, $"{where}.y") : 0f,
                    v.TryGetProperty("z", out JsonElement z) ? (float)Finite(z, t, $"{where}.z") : 0f);
            }
        }
        catch (NonFiniteException e)
        {
            throw new FormatException(e.Message, e);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or ArgumentException)
        {
            throw new FormatException($"{where}: expected a {t.Name}, found {v.ValueKind} ({v.GetRawText().ToString(CultureInfo.InvariantCulture)})", e);
        }
        throw new FormatException($"{where}: fields of type {t.Name} cannot be set from an animator file");
    }

    /// <summary>A layer mask by its layers' names, as everywhere in content: one name, a list of names, or "Everything".</summary>
    private static Physics.LayerMask ReadLayerMask(JsonElement v, string where)
    {
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int bits))
        {
            throw new FormatException($"{where}: {v.GetRawText()} is a layer mask written as a number; content names its layers: write {new Physics.LayerMask(bits).Describe()}");
        }
        if (v.ValueKind == JsonValueKind.String && v.GetString() == Physics.LayerMask.EverythingName)
        {
            return Physics.LayerMask.Everything;
        }
        int mask = 0;
        foreach (JsonElement item in v.ValueKind == JsonValueKind.Array ? [.. v.EnumerateArray()] : (JsonElement[])[v])
        {
            if (item.ValueKind == JsonValueKind.String && Content.LayerNames.TryGetLayer(item.GetString()!, out int layer))
            {
                mask |= 1 << layer;
            }
            else if (item.ValueKind == JsonValueKind.Number && item.TryGetInt32(out int unnamed) && unnamed is >= 0 and < 32 && Content.LayerNames.NameOf(unnamed) is null)
            {
                mask |= 1 << unnamed;
            }
            else
            {
                throw new FormatException($"{where}: {item.GetRawText()} is not a layer (a name: {string.Join(", ", Content.LayerNames.Names)}; or \"{Physics.LayerMask.EverythingName}\" alone)");
            }
        }
        return new Physics.LayerMask(mask);
    }

    /// <summary>A number for a float or double field (or a vector's part); infinity and NaN would break the animation far from the file.</summary>
    private static double Finite(JsonElement v, Type t, string where)
    {
        double d = v.GetDouble();
        bool finite = t == typeof(double) ? double.IsFinite(d) : float.IsFinite((float)d);
        return finite ? d : throw new NonFiniteException($"{where}: {v.GetRawText()} is not a finite number");
    }

    private sealed class NonFiniteException(string message) : Exception(message);
}

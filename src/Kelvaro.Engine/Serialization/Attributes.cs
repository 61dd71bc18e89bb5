namespace Kelvaro.Engine.Serialization;

/// <summary>
/// Marks a non-public field (or a property) for the content and save mapper. Public fields are mapped without it;
/// <see cref="NonSerializedAttribute"/> keeps a public field out. The JSON key is the member's name with a leading
/// underscore dropped and the first letter in lower case, unless <see cref="Name"/> says otherwise.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class SerializedAttribute(string? name = null) : Attribute
{
    public string? Name { get; } = name;
}

/// <summary>
/// Gives a class the stable short name content files use for it in <c>"$type"</c> (components, data assets,
/// polymorphic values). The name never changes once content uses it, whatever the class is renamed to.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct, AllowMultiple = false, Inherited = false)]
public sealed class ContentTypeAttribute(string name) : Attribute
{
    public string Name { get; } = name;
}

/// <summary>
/// Lets a float or double field (or the numbers inside it: a vector, a list) hold infinity or NaN in a file. Without
/// it the mapper refuses non-finite numbers ("1e999", "NaN", "-Infinity"), which would otherwise reach the physics
/// or the layout and break them far from the file that caused it.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, AllowMultiple = false, Inherited = true)]
public sealed class AcceptsNonFiniteAttribute : Attribute
{
}

/*
 * Builds a small compiled delegate for a field, which casts the owner to the declaring type, reads
 * the field and hands the typed value to a write method. For looks the delegate up, and Build
 * makes it on the first request, choosing the write call by the field's type. Text, Texts and
 * Enums are the targets for values that can be null or need a loop. A null delegate tells the
 * caller that it has to write the member another way.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;

namespace Kelvaro.Engine.Serialization;

/// <summary>
/// Writers for fields of the plainest kinds (whole numbers of 32 and 64 bits, flags, enums over whole numbers, floats, vectors, texts,
/// and lists of texts or of such enums) that read the field where it is instead of through a boxed copy: a document such as a
/// save, written again and again, then makes no garbage for them. They write exactly what
/// <see cref="ContentWriter.WriteValue"/> writes for the same value. Other members have none.
/// </summary>
internal static class ContentFieldWriters
{
    /// <summary>
    /// Null results are kept too, so an unsupported member is not examined again on each write.
    /// Threads racing on a new member may both run Build, but one result is stored.
    /// </summary>
    private static readonly ConcurrentDictionary<ContentMember, Action<Utf8JsonWriter, object>?> Cache = new();

    /// <summary>
    /// The parameter list picks the long overload among several, and an expression call does not
    /// widen its arguments, so Build must convert an int itself.
    /// </summary>
    private static readonly MethodInfo WriteLong = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteNumberValue), [typeof(long)])!;
    private static readonly MethodInfo WriteBool = typeof(Utf8JsonWriter).GetMethod(nameof(Utf8JsonWriter.WriteBooleanValue), [typeof(bool)])!;
    private static readonly MethodInfo WriteFloat = typeof(ContentWriter).GetMethod(nameof(ContentWriter.WriteFloat), [typeof(Utf8JsonWriter), typeof(float)])!;
    /// <summary>
    /// The flags find a non-public method only. If its visibility or parameters change, the lookup
    /// gives null and Build fails on the first double field, not at compile time.
    /// </summary>
    private static readonly MethodInfo WriteDouble = typeof(ContentWriter).GetMethod(nameof(ContentWriter.WriteDouble), BindingFlags.Static | BindingFlags.NonPublic, [typeof(Utf8JsonWriter), typeof(double)])!;
    private static readonly MethodInfo WriteVector = typeof(ContentWriter).GetMethod(nameof(ContentWriter.WriteVector3), [typeof(Utf8JsonWriter), typeof(System.Numerics.Vector3)])!;
    private static readonly MethodInfo WriteText = typeof(ContentFieldWriters).GetMethod(nameof(Text), BindingFlags.Static | BindingFlags.NonPublic)!;
    private static readonly MethodInfo WriteTexts = typeof(ContentFieldWriters).GetMethod(nameof(Texts), BindingFlags.Static | BindingFlags.NonPublic)!;
    /// <summary>
    /// This is the open generic method; Build closes it over the list's enum type.
    /// </summary>
    private static readonly MethodInfo WriteEnums = typeof(ContentFieldWriters).GetMethod(nameof(Enums), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static Action<Utf8JsonWriter, object>? For(ContentMember member) => Cache.GetOrAdd(member, Build);

    private static Action<Utf8JsonWriter, object>? Build(ContentMember member)
    {
        if (member.Member is not FieldInfo field || field.DeclaringType is null)
        {
            return null;
        }
        Type t = field.FieldType;
        ParameterExpression writer = Expression.Parameter(typeof(Utf8JsonWriter), "writer");
        ParameterExpression owner = Expression.Parameter(typeof(object), "owner");
        // The owner arrives as object, so the delegate casts it first; an owner of an unrelated
        // type fails with an InvalidCastException when the delegate runs.
        Expression read = Expression.Field(Expression.Convert(owner, field.DeclaringType), field);
        // Types are matched exactly: int? or an enum over byte reaches the last arm and gets no
        // writer. An int or an enum over int is widened to long, so an enum value of 3 is written
        // as the number 3.
        Expression? write = t switch
        {
            _ when t == typeof(int) || (t.IsEnum && Enum.GetUnderlyingType(t) == typeof(int)) => Expression.Call(writer, WriteLong, Expression.Convert(read, typeof(long))),
            _ when t == typeof(long) => Expression.Call(writer, WriteLong, read),
            _ when t == typeof(bool) => Expression.Call(writer, WriteBool, read),
            _ when t == typeof(float) => Expression.Call(WriteFloat, writer, read),
            _ when t == typeof(double) => Expression.Call(WriteDouble, writer, read),
            _ when t == typeof(System.Numerics.Vector3) => Expression.Call(WriteVector, writer, read),
            _ when t == typeof(string) => Expression.Call(WriteText, writer, read),
            _ when t == typeof(List<string>) => Expression.Call(WriteTexts, writer, read),
            _ when t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>) && t.GetGenericArguments()[0] is { IsEnum: true } e
                && Enum.GetUnderlyingType(e) == typeof(int) => Expression.Call(WriteEnums.MakeGenericMethod(e), writer, read),
            _ => null,
        };
        // Compiling is costly, which is why the result is cached. The parameters must stay in the
        // delegate's order, writer before owner.
        return write is null ? null : Expression.Lambda<Action<Utf8JsonWriter, object>>(write, writer, owner).Compile();
    }

    private static void Text(Utf8JsonWriter writer, string? value)
    {
        if (value is null)
        {
            writer.WriteNullValue();
        }
        else
        {
            writer.WriteStringValue(value);
        }
    }

    /// <summary>
    /// A null list is written as null and an empty one as [], so the two stay distinct; a null item
    /// inside becomes null in the array.
    /// </summary>
    private static void Texts(Utf8JsonWriter writer, List<string>? list)
    {
        if (list is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        foreach (string item in list)
        {
            Text(writer, item);
        }
        writer.WriteEndArray();
    }

    /// <summary>
    /// Bound through reflection, so its parameters must keep matching the (writer, list) arguments
    /// that Build passes.
    /// </summary>
    private static void Enums<T>(Utf8JsonWriter writer, List<T>? list)
        where T : struct, Enum
    {
        if (list is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartArray();
        foreach (T item in list)
        {
            // Reads the enum's four bytes as an int without boxing. This holds only because Build
            // admits enums over int; a byte enum would be read past its end. AsRef is needed
            // because a foreach variable cannot be passed by ref. Widening keeps the sign, so -1
            // stays -1.
            writer.WriteNumberValue((long)System.Runtime.CompilerServices.Unsafe.As<T, int>(ref System.Runtime.CompilerServices.Unsafe.AsRef(in item)));
        }
        writer.WriteEndArray();
    }
}

using System.Collections;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Game.Save;

/// <summary>
/// A deep copy of a save field's value by its mapped members: values and text as they are, a list as a new list of
/// copies (a missing list as an empty one), a record as a new record with its members copied. Nothing of the copy is
/// shared with the original, so play never changes a preset, nor a preset the document made from it.
/// </summary>
internal static class SaveFieldCopy
{
    public static object? copy(object? value, Type type)
    {
        if (type.IsValueType || type == typeof(string))
        {
            return value;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            Type item = type.GetGenericArguments()[0];
            var list = (IList)Activator.CreateInstance(type)!;
            if (value is IList source)
            {
                foreach (object? element in source)
                {
                    list.Add(copy(element, item));
                }
            }
            return list;
        }
        if (value is null)
        {
            return null;
        }
        object record = Activator.CreateInstance(value.GetType())!;
        foreach (ContentMember member in TypeModel.MembersOf(value.GetType()))
        {
            member.Set(record, copy(member.Get(value), member.Type));
        }
        return record;
    }
}

using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;

namespace Kelvaro.Engine.Animation;

/// <summary>
/// Copies the plain values of one state behaviour onto another of the same type: every field of a value type that
/// holds no object (numbers, flags, enums, vectors: the timers, counters and goals a behaviour keeps, and its
/// settings), on the class and its bases. Fields holding objects are left as they are: they are what a behaviour
/// finds or makes once (its owner, a reusable path) and would be shared between the two if copied. The copy is
/// compiled once per type and then makes nothing.
/// </summary>
internal static class StateBehaviourValues
{
    private static readonly ConcurrentDictionary<Type, Action<StateBehaviour, StateBehaviour>> _copiers = new();

    public static void Copy(StateBehaviour from, StateBehaviour to)
    {
        Type type = from.GetType();
        if (to.GetType() != type)
        {
            throw new ArgumentException($"State behaviour values copied from {type.Name} onto {to.GetType().Name}.", nameof(to));
        }
        _copiers.GetOrAdd(type, Compile)(from, to);
    }

    private static Action<StateBehaviour, StateBehaviour> Compile(Type type)
    {
        ParameterExpression from = Expression.Parameter(typeof(StateBehaviour), "from");
        ParameterExpression to = Expression.Parameter(typeof(StateBehaviour), "to");
        UnaryExpression source = Expression.Convert(from, type);
        UnaryExpression target = Expression.Convert(to, type);
        var copies = new List<Expression>();
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (FieldInfo field in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (field.FieldType.IsValueType && !field.IsInitOnly && !HoldsObjects(field.FieldType))
                {
                    copies.Add(Expression.Assign(Expression.Field(target, field), Expression.Field(source, field)));
                }
            }
        }
        if (copies.Count == 0)
        {
            return static (_, _) => { };
        }
        return Expression.Lambda<Action<StateBehaviour, StateBehaviour>>(Expression.Block(copies), from, to).Compile();
    }

    private static readonly MethodInfo _holdsObjects = typeof(System.Runtime.CompilerServices.RuntimeHelpers).GetMethod(nameof(System.Runtime.CompilerServices.RuntimeHelpers.IsReferenceOrContainsReferences))!;

    private static bool HoldsObjects(Type valueType) => (bool)_holdsObjects.MakeGenericMethod(valueType).Invoke(null, null)!;
}

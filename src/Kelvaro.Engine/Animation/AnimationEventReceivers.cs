/*
 * Delivers a clip event to an object's components by method name. Send walks the components and
 * asks the shared cache for a Receiver per component type, method name and argument kind. On a
 * miss, Find searches the type by reflection and Receiver compiles the match into a delegate, so
 * later sends skip both steps. Exceptions from the called methods are handed back through the out
 * parameter instead of being thrown.
 */
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using Kelvaro.Engine.Scenes;

namespace Kelvaro.Engine.Animation;

/// <summary>Finds and calls the methods clip events name, on every component of the animator's object.</summary>
internal static class AnimationEventReceivers
{
    /// <summary>
    /// Misses are stored too, as a Receiver with a null Method, so a type without the method is
    /// searched once and then skipped cheaply.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type, string, AnimationEventArgument), Receiver> Cache = new();

    /// <summary>Calls the event's method on each component that has it; false when none has it.</summary>
    public static bool Send(SceneObject target, AnimationEvent e, out Exception? error)
    {
        error = null;
        bool received = false;
        IReadOnlyList<Component> components = target.Components;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c.IsDestroyed || c is Transform)
            {
                continue;
            }
            Receiver r = Cache.GetOrAdd((c.GetType(), e.Function, e.Argument), static key => Find(key.Item1, key.Item2, key.Item3));
            if (r.Method is null)
            {
                continue;
            }
            // Set before the call, so a method that throws still counts as a receiver.
            received = true;
            try
            {
                r.Invoke(c, e);
            }
            catch (TargetInvocationException ex)
            {
                // Only the first error is kept; the loop goes on, so one failing component does
                // not stop the others from getting the event.
                error ??= ex.InnerException ?? ex;
            }
            catch (Exception ex)
            {
                error ??= ex;
            }
            // The method just called may have destroyed the object, in which case the remaining
            // components are not called.
            if (target.IsDestroyed)
            {
                break;
            }
        }
        return received;
    }

    private static Receiver Find(Type type, string name, AnimationEventArgument argument)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        Type? wanted = argument switch
        {
            AnimationEventArgument.Int => typeof(int),
            AnimationEventArgument.Float => typeof(float),
            AnimationEventArgument.String => typeof(string),
            _ => null,
        };
        MethodInfo? withArgument = null;
        MethodInfo? withEvent = null;
        MethodInfo? bare = null;
        // Goes from the most derived type up, and ??= keeps the first match, so a derived method
        // wins over a base one of the same shape. Reading each level with DeclaredOnly also finds
        // private methods of base classes, which a single query on the derived type would leave
        // out.
        for (Type? t = type; t is not null && t != typeof(object); t = t.BaseType)
        {
            foreach (MethodInfo m in t.GetMethods(Flags | BindingFlags.DeclaredOnly))
            {
                if (!string.Equals(m.Name, name, StringComparison.Ordinal) || m.IsGenericMethodDefinition)
                {
                    continue;
                }
                ParameterInfo[] ps = m.GetParameters();
                if (ps.Length == 0)
                {
                    bare ??= m;
                }
                else if (ps.Length == 1 && wanted is not null && ps[0].ParameterType == wanted)
                {
                    withArgument ??= m;
                }
                else if (ps.Length == 1 && ps[0].ParameterType == typeof(AnimationEvent))
                {
                    withEvent ??= m;
                }
            }
        }
        // Shape outranks depth: for an Int event, a base class's Hit(int) is chosen over a derived
        // class's Hit().
        if (withArgument is not null)
        {
            return new Receiver(withArgument, 1);
        }
        if (withEvent is not null)
        {
            return new Receiver(withEvent, 2);
        }
        return new Receiver(bare, 0);
    }

    private sealed record Receiver(MethodInfo? Method, int Kind)
    {
        // The call compiled once per method: reflection's invoke costs several times a direct call, and crowds of
        // enemies send events every frame.
        private readonly Action<Component, AnimationEvent>? _call = Method is null ? null : Compile(Method, Kind);

        /// <summary>
        /// Valid only when Method is not null; Send checks that first.
        /// </summary>
        public void Invoke(Component target, AnimationEvent e) => _call!(target, e);

        private static Action<Component, AnimationEvent> Compile(MethodInfo method, int kind)
        {
            ParameterExpression target = Expression.Parameter(typeof(Component), "target");
            ParameterExpression e = Expression.Parameter(typeof(AnimationEvent), "e");
            // The delegate takes any Component, so the target is cast to the type declaring the
            // method; the cache key's component type guarantees that the cast holds.
            Expression self = Expression.Convert(target, method.DeclaringType!);
            Expression call = kind switch
            {
                0 => Expression.Call(self, method),
                2 => Expression.Call(self, method, e),
                _ => Expression.Call(self, method, Argument(e, method.GetParameters()[0].ParameterType)),
            };
            // An Action lambda discards the body's value, so methods with a return type work as
            // receivers too.
            return Expression.Lambda<Action<Component, AnimationEvent>>(call, target, e).Compile();
        }

        private static MemberExpression Argument(ParameterExpression e, Type type)
            => Expression.Property(e, type == typeof(int) ? nameof(AnimationEvent.IntParameter)
                : type == typeof(float) ? nameof(AnimationEvent.FloatParameter)
                : nameof(AnimationEvent.StringParameter));
    }
}

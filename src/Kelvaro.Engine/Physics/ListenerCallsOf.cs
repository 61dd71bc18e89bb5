/*
 * Works out by reflection which listener callbacks a class implements itself and remembers the
 * answer per class. Type looks in the cache and runs Find on a miss; Find asks Written about the
 * callbacks of each listener interface the class has and joins the flags.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Kelvaro.Engine.Physics;

/// <summary>The <see cref="ListenerCalls"/> of a class, found once from its interface maps.</summary>
internal static class ListenerCallsOf
{
    private static readonly ConcurrentDictionary<Type, ListenerCalls> ByType = new();

    public static ListenerCalls Type(Type type) => ByType.GetOrAdd(type, static t => Find(t));

    private static ListenerCalls Find(Type type)
    {
        ListenerCalls calls = ListenerCalls.None;
        // GetInterfaceMap throws for an interface the class does not implement, so this test must
        // come before Written.
        if (typeof(ITriggerListener).IsAssignableFrom(type))
        {
            calls |= Written(type, typeof(ITriggerListener), nameof(ITriggerListener.OnTriggerEnter), ListenerCalls.TriggerEnter)
                | Written(type, typeof(ITriggerListener), nameof(ITriggerListener.OnTriggerStay), ListenerCalls.TriggerStay)
                | Written(type, typeof(ITriggerListener), nameof(ITriggerListener.OnTriggerExit), ListenerCalls.TriggerExit);
        }
        if (typeof(ICollisionListener).IsAssignableFrom(type))
        {
            calls |= Written(type, typeof(ICollisionListener), nameof(ICollisionListener.OnCollisionEnter), ListenerCalls.CollisionEnter)
                | Written(type, typeof(ICollisionListener), nameof(ICollisionListener.OnCollisionStay), ListenerCalls.CollisionStay)
                | Written(type, typeof(ICollisionListener), nameof(ICollisionListener.OnCollisionExit), ListenerCalls.CollisionExit);
        }
        return calls;
    }

    /// <summary>The flag unless the class's implementation of the method is the interface's own empty body.</summary>
    private static ListenerCalls Written(Type type, Type listener, string method, ListenerCalls flag)
    {
        InterfaceMapping map = type.GetInterfaceMap(listener);
        for (int i = 0; i < map.InterfaceMethods.Length; i++)
        {
            if (map.InterfaceMethods[i].Name == method)
            {
                // The map's two arrays run in step. A callback the class leaves out maps to the
                // interface's own method; one inherited from a base class maps to that base and
                // still counts.
                MethodInfo target = map.TargetMethods[i];
                return target.DeclaringType == listener ? ListenerCalls.None : flag;
            }
        }
        // No match counts as written: better a needless call than a missed one.
        return flag;
    }
}

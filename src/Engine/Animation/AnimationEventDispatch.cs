/*
 * Delivers a fired animation event to a scene object's components. Deliver skips destroyed or
 * disabled ones, hands the name to those that implement IAnimationEventReceiver, and for the rest
 * calls the handler that Find looked up and Handlers cached.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

// Finds, once per component class and event name, the parameterless method an event calls, and keeps
// it as an open delegate so that firing an event neither reflects nor allocates.
internal static class AnimationEventDispatch
{
    static readonly ConcurrentDictionary<(Type, string), Action<Component>?> Handlers = new();
    static readonly MethodInfo MakeHandler = typeof(AnimationEventDispatch).GetMethod(nameof(Handler), BindingFlags.Static | BindingFlags.NonPublic)!;

    public static void Deliver(SceneObject target, string name)
    {
        var components = target.Components;
        for (var i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c.IsDestroyed || !c.Enabled) continue;
            if (c is IAnimationEventReceiver receiver) { receiver.OnAnimationEvent(name); continue; }
            // A null result is cached too, so a class without a matching method is searched only
            // once.
            var handler = Handlers.GetOrAdd((c.GetType(), name), static key => Find(key.Item1, key.Item2));
            handler?.Invoke(c);
        }
    }

    static Action<Component>? Find(Type type, string name)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        // Climbs class by class because reflection on a derived type does not return private
        // methods of its bases. The most derived void method wins; one that returns a value is
        // passed over and the climb goes on.
        for (var t = type; t != null && t != typeof(Component); t = t.BaseType)
        {
            var m = t.GetMethod(name, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
            if (m != null && m.ReturnType == typeof(void))
                return (Action<Component>)MakeHandler.MakeGenericMethod(type).Invoke(null, [m])!;
        }
        return null;
    }

    static Action<Component> Handler<T>(MethodInfo method) where T : Component
    {
        // The cast holds because T is the component's own runtime class, taken from the cache key.
        var call = method.CreateDelegate<Action<T>>();
        return c => call((T)c);
    }
}

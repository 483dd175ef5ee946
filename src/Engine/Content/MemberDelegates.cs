using System.Reflection;

namespace Engine;

/// <summary>
/// A component property's setter and getter as plain delegates, for the values a reused copy takes again every time:
/// reflection's own calls make an array of arguments per call, and its faster invokers generate code on a later call,
/// in the middle of a race.
/// </summary>
internal static class MemberDelegates
{
    public static Action<object, object?> Setter(PropertyInfo property) =>
        (Action<object, object?>)Make(nameof(TypedSetter), property, property.SetMethod!);

    public static Func<object, object?> Getter(PropertyInfo property) =>
        (Func<object, object?>)Make(nameof(TypedGetter), property, property.GetMethod!);

    static object Make(string maker, PropertyInfo property, MethodInfo accessor) =>
        typeof(MemberDelegates).GetMethod(maker, BindingFlags.NonPublic | BindingFlags.Static)!
            .MakeGenericMethod(accessor.DeclaringType!, property.PropertyType).Invoke(null, [accessor])!;

    static Action<object, object?> TypedSetter<TOwner, TValue>(MethodInfo setter) where TOwner : class
    {
        var set = setter.CreateDelegate<Action<TOwner, TValue>>();
        return (owner, value) => set((TOwner)owner, (TValue)value!);
    }

    static Func<object, object?> TypedGetter<TOwner, TValue>(MethodInfo getter) where TOwner : class
    {
        var get = getter.CreateDelegate<Func<TOwner, TValue>>();
        return owner => get((TOwner)owner);
    }
}

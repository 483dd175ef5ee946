using System.Text.Json;

namespace Engine;

/// <summary>
/// Makes a template's mutable authored values anew for each copy from the value read at load: lists and arrays of
/// plain values are copied, model parts and materials cloned one by one. Anything else is read again from its JSON,
/// which is what every copy used to do, at many times the cost.
/// </summary>
internal static class TemplateValueCopies
{
    public static Func<object?> Maker(object? loaded, Type type, JsonElement json)
    {
        if (loaded == null) return static () => null;
        if (type == typeof(Material)) return () => ((Material)loaded).Clone();
        if (type.IsArray && type.GetArrayRank() == 1 && Copyable(type.GetElementType()!, out var arrayElement))
            return Generic(nameof(ArrayMaker), type.GetElementType()!, loaded, arrayElement);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)
            && Copyable(type.GetGenericArguments()[0], out var listElement))
            return Generic(nameof(ListMaker), type.GetGenericArguments()[0], loaded, listElement);
        return () => json.Deserialize(type, ContentJson.Options);
    }

    // Whether the elements can be made their own without JSON: plain values are copied as they are (no copier),
    // parts and materials cloned; a null element stays null.
    static bool Copyable(Type element, out Delegate? copy)
    {
        copy = null;
        if (element.IsValueType || element == typeof(string)) return true;
        if (element == typeof(MeshPart)) copy = static (MeshPart p) => p?.Copy()!;
        else if (element == typeof(Material)) copy = static (Material m) => m?.Clone()!;
        return copy != null;
    }

    static Func<object?> Generic(string maker, Type element, object loaded, Delegate? copy) =>
        (Func<object?>)typeof(TemplateValueCopies).GetMethod(maker, System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(element).Invoke(null, [loaded, copy])!;

    static Func<object?> ListMaker<T>(List<T> loaded, Func<T, T>? copy) => copy == null
        ? () => new List<T>(loaded)
        : () =>
        {
            var list = new List<T>(loaded.Count);
            foreach (var item in loaded) list.Add(copy(item));
            return list;
        };

    static Func<object?> ArrayMaker<T>(T[] loaded, Func<T, T>? copy) => copy == null
        ? () => (T[])loaded.Clone()
        : () =>
        {
            var array = new T[loaded.Length];
            for (var i = 0; i < array.Length; i++) array[i] = copy(loaded[i]);
            return array;
        };
}

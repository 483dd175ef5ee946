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

    /// <summary>
    /// For a list of plain values: puts the value read at load into the list a reused component already holds, instead
    /// of a new list; false when it holds none (or the loaded one itself), and a new list is then made.
    /// </summary>
    public static Func<object?, bool>? Refiller(object? loaded, Type type)
    {
        if (loaded == null || !type.IsGenericType || type.GetGenericTypeDefinition() != typeof(List<>)) return null;
        var element = type.GetGenericArguments()[0];
        if (!element.IsValueType && element != typeof(string)) return null;
        return (Func<object?, bool>)typeof(TemplateValueCopies).GetMethod(nameof(ListRefiller), System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!
            .MakeGenericMethod(element).Invoke(null, [loaded])!;
    }

    static Func<object?, bool> ListRefiller<T>(List<T> loaded) => current =>
    {
        if (current is not List<T> list || ReferenceEquals(list, loaded)) return false;
        list.Clear();
        list.AddRange(loaded);
        return true;
    };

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

/*
 * Maps the names in content files to component classes found by reflection. Resolve tries the
 * table first; on a miss it registers the assemblies loaded by then and looks once more, returning
 * null if the name is still unknown. The lock on ByName guards both collections.
 */
using System.Reflection;

namespace Engine;

/// <summary>Finds component classes by the name that content files give them.</summary>
public static class ComponentTypes
{
    static readonly Dictionary<string, Type> ByName = new();
    static readonly HashSet<Assembly> Scanned = new();

    /// <summary>Makes the component classes of an assembly known to content files.</summary>
    public static void Register(Assembly assembly)
    {
        lock (ByName)
        {
            // An assembly is scanned once, which keeps repeated misses in Resolve cheap.
            if (!Scanned.Add(assembly)) return;
            Type[] types;
            // Types that fail to load appear as nulls and are dropped; the rest stay usable.
            try { types = assembly.GetTypes(); }
            catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
            foreach (var t in types)
            {
                if (t.IsAbstract || !typeof(Component).IsAssignableFrom(t)) continue;
                ByName[t.FullName!] = t;
                // The first class to claim a short name keeps it; a later namesake is reached by
                // its full name.
                ByName.TryAdd(t.Name, t);
            }
        }
    }

    public static Type? Resolve(string name)
    {
        lock (ByName)
        {
            if (ByName.TryGetValue(name, out var t)) return t;
        }
        foreach (var a in AppDomain.CurrentDomain.GetAssemblies()) Register(a);
        lock (ByName) return ByName.GetValueOrDefault(name);
    }
}

using System.Reflection;

namespace Engine;

/// <summary>
/// Marks a static parameterless method that clears process-wide state (a lazy singleton, class-wide
/// flags); every host calls these when it starts, so one run never leaks into the next.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class ResetOnHostStartAttribute : Attribute
{
    static readonly Dictionary<Assembly, MethodInfo[]> Cache = new();

    internal static void RunAll(IEnumerable<Assembly> assemblies)
    {
        foreach (var a in assemblies.Distinct())
        {
            MethodInfo[] methods;
            lock (Cache)
            {
                if (!Cache.TryGetValue(a, out methods!))
                {
                    Type[] types;
                    try { types = a.GetTypes(); } catch (ReflectionTypeLoadException e) { types = e.Types.Where(t => t != null).ToArray()!; }
                    methods = types.SelectMany(t => t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                        .Where(m => m.GetCustomAttribute<ResetOnHostStartAttribute>() != null && m.GetParameters().Length == 0)
                        .ToArray();
                    Cache[a] = methods;
                }
            }
            foreach (var m in methods) m.Invoke(null, null);
        }
    }
}

using System.Reflection;

namespace Porthole.Engine;

/// <summary>Finds the run-on-load hooks in a set of assemblies, ordered by type and method name.</summary>
public static class RunOnLoadHooks
{
    /// <summary>The hook methods of <paramref name="phase"/>; throws naming a marked method that cannot be a hook.</summary>
    public static IReadOnlyList<MethodInfo> Find(IEnumerable<Assembly> assemblies, LoadPhase phase)
    {
        ArgumentNullException.ThrowIfNull(assemblies);
        var found = new List<MethodInfo>();
        foreach (var assembly in assemblies.Distinct())
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    var mark = method.GetCustomAttribute<RunOnLoadAttribute>();
                    if (mark is null || mark.Phase != phase)
                    {
                        continue;
                    }

                    if (!method.IsStatic || method.GetParameters().Length != 0 || method.ContainsGenericParameters)
                    {
                        throw new InvalidOperationException(
                            $"Run-on-load hook {type.FullName}.{method.Name} must be static and take no parameters.");
                    }

                    found.Add(method);
                }
            }
        }

        found.Sort((a, b) => string.CompareOrdinal(
            a.DeclaringType!.FullName + "." + a.Name, b.DeclaringType!.FullName + "." + b.Name));
        return found;
    }
}

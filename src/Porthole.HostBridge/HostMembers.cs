using System.Collections.Concurrent;
using System.Reflection;

namespace Porthole.HostBridge;

/// <summary>
/// Reflection lookups behind host calls, cached per .NET type and member name so a call made every frame
/// does not search the type again.
/// </summary>
internal static class HostMembers
{
    private const BindingFlags InstanceMembers = BindingFlags.Public | BindingFlags.Instance;
    private const BindingFlags StaticMembers = BindingFlags.Public | BindingFlags.Static | BindingFlags.FlattenHierarchy;

    private static readonly ConcurrentDictionary<(Type Type, string Name, bool IsStatic), HostMember[]> _methods = new();
    private static readonly ConcurrentDictionary<(Type Type, string Name), MemberInfo?> _staticValues = new();
    private static readonly ConcurrentDictionary<Type, ConstructorInfo?> _constructors = new();

    /// <summary>The public instance or static methods of <paramref name="type"/> named <paramref name="name"/> that a host call can make.</summary>
    public static HostMember[] Methods(Type type, string name, bool isStatic) =>
        _methods.GetOrAdd((type, name, isStatic), static key => FindMethods(key.Type, key.Name, key.IsStatic));

    /// <summary>The public static field, or readable static property, of <paramref name="type"/> named <paramref name="name"/>, or null.</summary>
    public static MemberInfo? StaticValue(Type type, string name) =>
        _staticValues.GetOrAdd((type, name), static key => FindStaticValue(key.Type, key.Name));

    /// <summary>The public constructor of <paramref name="type"/> without parameters, or null (also for abstract types).</summary>
    public static ConstructorInfo? Constructor(Type type) =>
        _constructors.GetOrAdd(type, static t => t.IsAbstract ? null : t.GetConstructor(Type.EmptyTypes));

    private static HostMember[] FindMethods(Type type, string name, bool isStatic) =>
        [.. type.GetMethods(isStatic ? StaticMembers : InstanceMembers)
            .Where(m => m.Name == name && !m.ContainsGenericParameters)
            .Select(static m => (Method: m, Parameters: m.GetParameters()))
            .Where(static m => m.Parameters.All(static p => !p.ParameterType.IsByRef && !p.ParameterType.IsPointer))
            .Select(static m => new HostMember(m.Method, [.. m.Parameters.Select(static p => p.ParameterType)]))];

    private static MemberInfo? FindStaticValue(Type type, string name)
    {
        var field = type.GetField(name, StaticMembers);
        if (field is not null)
        {
            return field;
        }

        var property = type.GetProperties(StaticMembers)
            .FirstOrDefault(p => p.Name == name && p.GetIndexParameters().Length == 0 && p.GetMethod is { IsPublic: true });
        return property;
    }
}

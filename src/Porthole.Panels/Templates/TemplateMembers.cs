/*
 * Reflection helpers through which TemplateInstantiator sets component members by name. Apply
 * calls Find to get a member, CanSet to check it, TypeOf to learn what to convert the JSON to, and
 * Set to store the result. Lookups are cached for the life of the process.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Porthole.Panels;

/// <summary>Finds the public properties and fields that templates set, by name, ignoring case.</summary>
internal static class TemplateMembers
{
    /// <summary>
    /// Misses are cached as null too. The key keeps the template's spelling, so "color" and "Color"
    /// are separate entries and may give different members.
    /// </summary>
    private static readonly ConcurrentDictionary<(Type Type, string Name), MemberInfo?> _cache = new();

    /// <summary>The property or field named <paramref name="name"/>: an exact-case match first, then the most derived.</summary>
    public static MemberInfo? Find(Type type, string name) => _cache.GetOrAdd((type, name), static key => Lookup(key.Type, key.Name));

    public static Type TypeOf(MemberInfo member) => member switch
    {
        PropertyInfo p => p.PropertyType,
        FieldInfo f => f.FieldType,
        _ => throw new ArgumentException($"{member.Name} is not a property or field.", nameof(member)),
    };

    /// <summary>
    /// A property with a private or protected setter counts as not settable, as do readonly and
    /// const fields.
    /// </summary>
    public static bool CanSet(MemberInfo member) => member switch
    {
        PropertyInfo p => p.SetMethod is { IsPublic: true },
        FieldInfo f => !f.IsInitOnly && !f.IsLiteral,
        _ => false,
    };

    public static object? Get(MemberInfo member, object target) => member switch
    {
        PropertyInfo p => p.GetValue(target),
        FieldInfo f => f.GetValue(target),
        _ => null,
    };

    /// <summary>Sets the member; a failing setter's own exception is thrown, not the reflection wrapper.</summary>
    public static void Set(MemberInfo member, object target, object? value)
    {
        try
        {
            switch (member)
            {
                case PropertyInfo p:
                    p.SetValue(target, value);
                    break;
                case FieldInfo f:
                    f.SetValue(target, value);
                    break;
            }
        }
        catch (TargetInvocationException ex) when (ex.InnerException is not null)
        {
            throw ex.InnerException;
        }
    }

    private static MemberInfo? Lookup(Type type, string name)
    {
        var candidates = new List<MemberInfo>();
        foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            // Indexers are left out because they cannot be set without index arguments.
            if (p.GetIndexParameters().Length == 0 && string.Equals(p.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                candidates.Add(p);
            }
        }

        foreach (var f in type.GetFields(BindingFlags.Public | BindingFlags.Instance))
        {
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                candidates.Add(f);
            }
        }

        // Exact case outranks depth: if a base class has "color" and a derived one "Color", the
        // name "color" finds the base member, while "COLOR" finds the derived one. The sort is
        // stable, so a property precedes a field on a full tie.
        return candidates
            .OrderByDescending(m => m.Name == name)
            .ThenByDescending(m => Depth(m.DeclaringType))
            .FirstOrDefault();
    }

    /// <summary>
    /// Counts the classes up to object: object is 1, a direct subclass 2, null 0.
    /// </summary>
    private static int Depth(Type? type)
    {
        var depth = 0;
        for (var t = type; t is not null; t = t.BaseType)
        {
            depth++;
        }

        return depth;
    }
}

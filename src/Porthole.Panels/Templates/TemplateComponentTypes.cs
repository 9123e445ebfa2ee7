using System.Collections.Concurrent;
using System.Reflection;
using Porthole.Engine;
using Porthole.UI;

namespace Porthole.Panels;

/// <summary>
/// Resolves the "type" of a template component: a registered short name (every public component class of
/// Porthole.UI and, when it is deployed, Porthole.UI.Text, by its class name), else a full type name from the
/// loaded assemblies, else an assembly-qualified name.
/// </summary>
public static class TemplateComponentTypes
{
    private static readonly string[] _uiAssemblies = ["Porthole.UI", "Porthole.UI.Text"];
    private static readonly Lock _gate = new();
    private static readonly Dictionary<string, Type> _shortNames = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, Type> _fullNames = new(StringComparer.Ordinal);
    private static bool _defaultsRegistered;

    /// <summary>The registered short names.</summary>
    public static IReadOnlyCollection<string> ShortNames
    {
        get
        {
            lock (_gate)
            {
                EnsureDefaults();
                return [.. _shortNames.Keys.Order(StringComparer.Ordinal)];
            }
        }
    }

    /// <summary>Registers <paramref name="componentType"/> under its class name.</summary>
    public static void Register(Type componentType)
    {
        ArgumentNullException.ThrowIfNull(componentType);
        Register(componentType.Name, componentType);
    }

    /// <summary>Registers <paramref name="componentType"/> under <paramref name="shortName"/>, replacing what that name meant.</summary>
    public static void Register(string shortName, Type componentType)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(shortName);
        ArgumentNullException.ThrowIfNull(componentType);
        if (!IsAddable(componentType))
        {
            throw new ArgumentException($"{componentType.FullName} is not a component class that can be added.", nameof(componentType));
        }

        lock (_gate)
        {
            EnsureDefaults();
            _shortNames[shortName] = componentType;
        }
    }

    /// <summary>The component type named <paramref name="typeName"/>, or null when nothing of that name is known.</summary>
    public static Type? Resolve(string typeName)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(typeName);
        lock (_gate)
        {
            EnsureDefaults();
            if (_shortNames.TryGetValue(typeName, out var registered))
            {
                return registered;
            }
        }

        if (_fullNames.TryGetValue(typeName, out var known))
        {
            return known;
        }

        // Not cached when absent: the assembly that holds it may load later.
        var found = FindLoaded(typeName) ?? FindQualified(typeName);
        if (found is not null)
        {
            _fullNames[typeName] = found;
        }

        return found;
    }

    /// <summary>Whether <paramref name="type"/> can be added to a scene object.</summary>
    public static bool IsAddable(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        return typeof(Component).IsAssignableFrom(type) && !type.IsAbstract && !type.ContainsGenericParameters
            && !typeof(Transform).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;
    }

    private static void EnsureDefaults()
    {
        if (_defaultsRegistered)
        {
            return;
        }

        _defaultsRegistered = true;
        foreach (var name in _uiAssemblies)
        {
            var assembly = name == typeof(Image).Assembly.GetName().Name ? typeof(Image).Assembly : TryLoad(name);
            if (assembly is null)
            {
                continue;
            }

            foreach (var type in assembly.GetExportedTypes().OrderBy(t => t.FullName, StringComparer.Ordinal))
            {
                if (IsAddable(type))
                {
                    _shortNames.TryAdd(type.Name, type);
                }
            }
        }
    }

    private static Assembly? TryLoad(string name)
    {
        try
        {
            return Assembly.Load(new AssemblyName(name));
        }
        catch (Exception ex) when (ex is FileNotFoundException or FileLoadException or BadImageFormatException)
        {
            return null;
        }
    }

    private static Type? FindLoaded(string fullName)
    {
        foreach (var assembly in AppDomain.CurrentDomain.GetAssemblies())
        {
            if (assembly.IsDynamic)
            {
                continue;
            }

            var type = assembly.GetType(fullName, throwOnError: false);
            if (type is not null)
            {
                return type;
            }
        }

        return null;
    }

    private static Type? FindQualified(string name)
    {
        if (!name.Contains(',', StringComparison.Ordinal))
        {
            return null;
        }

        try
        {
            return Type.GetType(name, throwOnError: false);
        }
        catch (Exception ex) when (ex is FileLoadException or BadImageFormatException or ArgumentException)
        {
            return null;
        }
    }
}

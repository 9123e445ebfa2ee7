using System.Diagnostics.CodeAnalysis;
using System.Globalization;
using System.Reflection;

namespace Porthole.Configuration.Binding;

/// <summary>
/// Fills a settings record from <see cref="Settings"/>: every public settable property is one key of the record's
/// section, read with the property's type and checked with its attributes; a key found nowhere keeps the default
/// the record's constructor gave it.
/// </summary>
internal static class SettingsBinder
{
    public static T Bind<[DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor | DynamicallyAccessedMemberTypes.PublicProperties)] T>(Settings settings, string section)
        where T : class, new()
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentException.ThrowIfNullOrWhiteSpace(section);
        var record = new T();
        foreach (var property in Properties(typeof(T)))
        {
            var key = $"{section}.{property.GetCustomAttribute<SettingKeyAttribute>()?.Key ?? property.Name}";
            var value = Read(settings, key, property, property.GetValue(record));
            foreach (var check in Checks(property))
            {
                if (check(value) is { } problem)
                {
                    throw settings.Invalid(key, problem);
                }
            }

            property.SetValue(record, value);
        }

        return record;
    }

    /// <summary>The keys a record of <paramref name="type"/> reads in <paramref name="section"/>, in declaration order.</summary>
    public static IEnumerable<string> Keys([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type type, string section) =>
        Properties(type).Select(p => $"{section}.{p.GetCustomAttribute<SettingKeyAttribute>()?.Key ?? p.Name}");

    private static IEnumerable<PropertyInfo> Properties([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicProperties)] Type type) =>
        type.GetProperties(BindingFlags.Public | BindingFlags.Instance)
            .Where(p => p.CanRead && p.SetMethod is { IsPublic: true } && p.GetIndexParameters().Length == 0)
            .OrderBy(p => p.MetadataToken);

    private static object? Read(Settings settings, string key, PropertyInfo property, object? defaultValue)
    {
        var type = property.PropertyType;
        if (type == typeof(string))
        {
            var text = (string?)defaultValue ?? string.Empty;
            return property.IsDefined(typeof(SecretSettingAttribute)) ? settings.GetSecret(key, text) : settings.GetString(key, text);
        }

        if (type == typeof(int))
        {
            var number = (int)defaultValue!;
            return property.GetCustomAttribute<SettingRangeAttribute>() is { } range
                ? settings.GetInt(key, number, range.Min, range.Max)
                : settings.GetInt(key, number);
        }

        if (type == typeof(double))
        {
            return settings.GetDouble(key, (double)defaultValue!);
        }

        if (type == typeof(bool))
        {
            return settings.GetBool(key, (bool)defaultValue!);
        }

        if (type == typeof(IReadOnlyList<string>))
        {
            var list = settings.GetStringList(key, (IReadOnlyList<string>?)defaultValue ?? []);
            return property.GetCustomAttribute<SettingCountAttribute>() is { } count && list.Count != count.Count
                ? throw settings.Invalid(key, string.Create(CultureInfo.InvariantCulture, $"needs exactly {count.Count} values, not {list.Count}"))
                : list;
        }

        if (type.IsEnum)
        {
            var names = Enum.GetNames(type);
            var allowed = names.Length == 1 ? names[0] : $"{string.Join(", ", names[..^1])} or {names[^1]}";
            var text = settings.GetString(key, defaultValue!.ToString()!, t => names.Contains(t.Trim(), StringComparer.OrdinalIgnoreCase) ? null : $"must be {allowed}, got '{t}'");
            return Enum.Parse(type, text.Trim(), ignoreCase: true);
        }

        throw new InvalidOperationException($"{property.DeclaringType?.Name}.{property.Name}: a setting cannot be of type {type.Name}.");
    }

    private static IEnumerable<Func<object?, string?>> Checks(PropertyInfo property)
    {
        if (property.GetCustomAttribute<FormatTextAttribute>() is { } format)
        {
            var check = SettingChecks.FormatText([.. format.Samples]);
            yield return value => check((string)value!);
        }

        foreach (var attribute in property.GetCustomAttributes<SettingCheckAttribute>())
        {
            var method = attribute.DeclaringType.GetMethod(
                attribute.MethodName,
                BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static,
                [property.PropertyType]);
            if (method is null || method.ReturnType != typeof(string))
            {
                throw new InvalidOperationException(
                    $"{property.DeclaringType?.Name}.{property.Name}: no static string? {attribute.DeclaringType.Name}.{attribute.MethodName}({property.PropertyType.Name}) to check it with.");
            }

            yield return value => (string?)method.Invoke(null, [value]);
        }
    }
}

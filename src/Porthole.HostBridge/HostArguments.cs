using System.Globalization;

namespace Porthole.HostBridge;

/// <summary>
/// Strict argument matching: a text takes only a text parameter, a number or flag only a parameter of exactly
/// its type (nothing is widened or converted), a host object any parameter its instance can be assigned to,
/// null any reference-type parameter, and anything an object parameter.
/// </summary>
internal static class HostArguments
{
    /// <summary>
    /// The arguments of a call: a null array, which is what C# passes for a lone null argument, stands for one
    /// null argument.
    /// </summary>
    public static object?[] Of(object?[]? args) => args ?? [null];

    /// <summary>Whether <paramref name="args"/> can be passed, one by one, as <paramref name="parameters"/>.</summary>
    public static bool MatchAll(Type[] parameters, object?[] args)
    {
        if (parameters.Length != args.Length)
        {
            return false;
        }

        for (var i = 0; i < args.Length; i++)
        {
            if (!Matches(parameters[i], args[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>Whether <paramref name="argument"/> can be passed as a <paramref name="parameter"/>.</summary>
    public static bool Matches(Type parameter, object? argument) => argument switch
    {
        null => !parameter.IsValueType,
        HostObject host => parameter == typeof(HostObject) || parameter.IsInstanceOfType(host.Instance),
        _ when parameter == typeof(object) => true,
        string or ValueType => parameter == argument.GetType(),
        _ => parameter.IsInstanceOfType(argument),
    };

    /// <summary>The values handed to the .NET method: host objects are replaced by their instances.</summary>
    public static object?[] Unwrap(Type[] parameters, object?[] args)
    {
        var values = new object?[args.Length];
        for (var i = 0; i < args.Length; i++)
        {
            values[i] = args[i] is HostObject host && parameters[i] != typeof(HostObject) ? host.Instance : args[i];
        }

        return values;
    }

    /// <summary>The argument types as a host developer would write them, e.g. <c>String, int, boolean</c>.</summary>
    public static string Describe(object?[] args) => string.Join(", ", args.Select(DescribeArgument));

    /// <summary>A .NET type as a host developer would write it.</summary>
    public static string Describe(Type type) => Type.GetTypeCode(type) switch
    {
        _ when type == typeof(void) => "void",
        _ when type == typeof(object) => "Object",
        TypeCode.String => "String",
        TypeCode.Boolean => "boolean",
        TypeCode.Int32 when !type.IsEnum => "int",
        TypeCode.Int64 when !type.IsEnum => "long",
        TypeCode.Int16 when !type.IsEnum => "short",
        TypeCode.SByte when !type.IsEnum => "byte",
        TypeCode.Char => "char",
        TypeCode.Single => "float",
        TypeCode.Double => "double",
        _ => type.Name,
    };

    /// <summary>A value as the trace shows it: texts quoted and cut, numbers and flags plain, objects by class name.</summary>
    public static string Render(object? value, HostClassRegistry registry, int maxTextChars) => value switch
    {
        null => "null",
        string text => HostTrace.Quote(text, maxTextChars),
        bool flag => flag ? "true" : "false",
        HostObject host => host.GetHostClass().Name,
        char c => HostTrace.Quote(c.ToString(), maxTextChars),
        IFormattable formattable when value.GetType().IsPrimitive || value is decimal => formattable.ToString(null, CultureInfo.InvariantCulture),
        _ => registry.ClassOf(value.GetType()).Name,
    };

    private static string DescribeArgument(object? argument) => argument switch
    {
        null => "null",
        HostObject host => host.GetHostClass().Name,
        _ => Describe(argument.GetType()),
    };
}

/*
 * Turns one JSON value of a panel template into the .NET value a member needs, choosing the
 * conversion by the target type first and the JSON kind second. Convert is the centre: it consults
 * the registered converters, settles null and nullable types, then walks a chain of type tests in
 * which the first match wins. Lists and nested objects call back into it for their elements and
 * members, so registered converters apply at any depth. A value that fails the checks here raises
 * a FormatException. NodeValue also serves PanelBinder, which picks members from scene nodes
 * without any JSON.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Porthole.Engine;
using Porthole.Resources;

namespace Porthole.Panels;

/// <summary>
/// Turns template JSON values into property and field values. Built in: strings, numbers, booleans, enums by
/// name, Vector2/3/4 as [x, y(, z, w)], <see cref="Color"/> as "#RRGGBB(AA)" or [r, g, b(, a)] from 0 to 1,
/// <see cref="Sprite"/> as "texture" or "atlas/sprite" and every other asset type with a reader (fonts,
/// textures, atlases…) by name through the template's loader, scene objects, transforms and components as
/// "@path/from/root", arrays and lists of these, and objects of public members as JSON objects.
/// </summary>
public static class TemplateConverters
{
    /// <summary>
    /// Looked up by exact type: a converter for a base class is not used for its subclasses. Shared
    /// by the whole process, so a registration affects every template converted after it.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TemplateValueConverter> _custom = new();

    /// <summary>Registers <paramref name="converter"/> for values of exactly <paramref name="targetType"/>, ahead of the built-in ones.</summary>
    public static void Register(Type targetType, TemplateValueConverter converter)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        ArgumentNullException.ThrowIfNull(converter);
        // A second registration for the same type replaces the first.
        _custom[targetType] = converter;
    }

    /// <summary>Removes the converter registered for <paramref name="targetType"/>.</summary>
    public static void Unregister(Type targetType)
    {
        ArgumentNullException.ThrowIfNull(targetType);
        _custom.TryRemove(targetType, out _);
    }

    internal static object? Convert(JsonElement value, Type type, TemplateContext context)
    {
        // Comes before the null test, so a registered converter also receives JSON null, and its
        // result is returned unchecked.
        if (_custom.TryGetValue(type, out var custom))
        {
            return custom(value, type, context);
        }

        var underlying = Nullable.GetUnderlyingType(type);
        if (value.ValueKind == JsonValueKind.Null)
        {
            // Reference types and nullable value types accept null; an int member given null
            // throws.
            return !type.IsValueType || underlying is not null ? null : throw new FormatException($"a {type.Name} cannot be null.");
        }

        if (underlying is not null)
        {
            // Starts over with the inner type, so a converter registered for int also serves int?
            // unless int? has its own.
            return Convert(value, underlying, context);
        }

        if (type == typeof(string))
        {
            return value.ValueKind == JsonValueKind.String ? value.GetString() : throw Expected("a string", value);
        }

        // Must precede the IsPrimitive test, which is true of bool as well and would demand a JSON
        // number.
        if (type == typeof(bool))
        {
            return value.ValueKind switch
            {
                JsonValueKind.True => true,
                JsonValueKind.False => false,
                _ => throw Expected("true or false", value),
            };
        }

        if (type.IsEnum)
        {
            return ToEnum(value, type);
        }

        if (type.IsPrimitive || type == typeof(decimal))
        {
            return ToNumber(value, type);
        }

        if (type == typeof(Vector2))
        {
            var v = Floats(value, 2, 2);
            return new Vector2(v[0], v[1]);
        }

        if (type == typeof(Vector3))
        {
            var v = Floats(value, 2, 3);
            // The third number is optional: [10, 20] gives (10, 20, 0).
            return new Vector3(v[0], v[1], v.Length > 2 ? v[2] : 0);
        }

        if (type == typeof(Vector4))
        {
            var v = Floats(value, 4, 4);
            return new Vector4(v[0], v[1], v[2], v[3]);
        }

        if (type == typeof(Color))
        {
            return ToColor(value);
        }

        // Scene objects and components accept nothing but a node reference, so other values fail
        // in ToNodeValue. An interface is treated as one only for a string starting with '@';
        // otherwise it goes on to the later tests.
        if (type == typeof(GameObject) || typeof(Component).IsAssignableFrom(type)
            || (type.IsInterface && value.ValueKind == JsonValueKind.String && value.GetString()!.StartsWith('@')))
        {
            return ToNodeValue(value, type, context);
        }

        if (type == typeof(Sprite) || ResKit.Readers.Any(r => r.AssetType == type))
        {
            return value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } name
                ? context.Loader.LoadSync(type, name)
                : throw Expected($"the name of a {ResKit.KindNameOf(type)}", value);
        }

        if (ElementType(type) is { } element)
        {
            return ToCollection(value, type, element, context);
        }

        // Structs need no constructor check because Activator can create their default value.
        // Plain object is excluded since it would pass the constructor test yet has no members to
        // set.
        if (value.ValueKind == JsonValueKind.Object && !type.IsAbstract && type != typeof(object)
            && (type.IsValueType || type.GetConstructor(Type.EmptyTypes) is not null))
        {
            return ToObject(value, type, context);
        }

        throw new FormatException($"a {type.Name} cannot be set from a template value ({value.ValueKind}).");
    }

    /// <summary>The object, transform or component a node resolves to for a member of <paramref name="type"/>.</summary>
    internal static object? NodeValue(GameObject node, Type type)
    {
        if (type == typeof(GameObject))
        {
            return node;
        }

        // The transform is tried before the component list, so an interface that both implement
        // resolves to the transform.
        if (type.IsInstanceOfType(node.Transform))
        {
            return node.Transform;
        }

        foreach (var component in node.Components)
        {
            // Takes the first live match in list order; destroyed components are passed over.
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        // Null is left to the caller: PanelBinder lists the member in its warning, ToNodeValue
        // throws.
        return null;
    }

    private static object ToNodeValue(JsonElement value, Type type, TemplateContext context)
    {
        if (value.ValueKind != JsonValueKind.String || value.GetString() is not { } text || !text.StartsWith('@'))
        {
            throw Expected("a node reference \"@path/from/root\"", value);
        }

        var path = text[1..].Trim('/');
        var node = context.FindNode(path) ?? throw new FormatException($"no node at '{text}'.");
        return NodeValue(node, type) ?? throw new FormatException($"the node at '{text}' has no {type.Name}.");
    }

    private static object ToEnum(JsonElement value, Type type)
    {
        var names = Enum.GetNames(type);
        if (value.ValueKind == JsonValueKind.String && value.GetString() is { Length: > 0 } text)
        {
            var parts = text.Split(',', StringSplitOptions.TrimEntries);
            // Each comma-separated part must be a declared name, because Enum.Parse alone would
            // also accept numeric text such as "3". Several names are combined by Enum.Parse into
            // one value.
            if (Array.TrueForAll(parts, p => Array.Exists(names, n => string.Equals(n, p, StringComparison.OrdinalIgnoreCase))))
            {
                return Enum.Parse(type, text, ignoreCase: true);
            }
        }

        throw new FormatException($"expected a {type.Name} name (one of {string.Join(", ", names)}), got {value.GetRawText()}.");
    }

    private static object ToNumber(JsonElement value, Type type)
    {
        if (value.ValueKind != JsonValueKind.Number)
        {
            throw Expected($"a number for {type.Name}", value);
        }

        try
        {
            if (type == typeof(float))
            {
                return value.GetSingle();
            }

            if (type == typeof(double))
            {
                return value.GetDouble();
            }

            if (type == typeof(decimal))
            {
                return value.GetDecimal();
            }

            // Whole numbers are read as long and then narrowed with a range check: 300 for a byte
            // overflows and is reported below as not fitting. A value such as 1.5 fails both
            // integer reads and reaches the last throw.
            if (value.TryGetInt64(out var whole))
            {
                return System.Convert.ChangeType(whole, type, CultureInfo.InvariantCulture);
            }

            // Reached by whole numbers above long.MaxValue, which only a ulong can hold.
            if (value.TryGetUInt64(out var big))
            {
                return System.Convert.ChangeType(big, type, CultureInfo.InvariantCulture);
            }
        }
        catch (OverflowException)
        {
            throw new FormatException($"{value.GetRawText()} does not fit in a {type.Name}.");
        }
        catch (InvalidCastException)
        {
            // Arises for primitives that ChangeType cannot produce, such as nint.
            throw new FormatException($"a {type.Name} cannot be set from a template value.");
        }

        throw new FormatException($"expected a whole number for {type.Name}, got {value.GetRawText()}.");
    }

    private static float[] Floats(JsonElement value, int min, int max)
    {
        if (value.ValueKind == JsonValueKind.Array)
        {
            var length = value.GetArrayLength();
            if (length >= min && length <= max)
            {
                var result = new float[length];
                var i = 0;
                foreach (var item in value.EnumerateArray())
                {
                    if (item.ValueKind != JsonValueKind.Number)
                    {
                        // Leaves i short of length, so [1, "a", 3] stops at i = 1 and ends in the
                        // common error below.
                        break;
                    }

                    result[i++] = item.GetSingle();
                }

                if (i == length)
                {
                    return result;
                }
            }
        }

        var count = min == max ? $"{min}" : $"{min} to {max}";
        throw Expected($"an array of {count} numbers", value);
    }

    private static Color ToColor(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.String)
        {
            return Color.FromHex(value.GetString()!);
        }

        if (value.ValueKind == JsonValueKind.Array)
        {
            var v = Floats(value, 3, 4);
            // Without a fourth number alpha is 1, so [1, 0, 0] is opaque.
            return new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1);
        }

        throw Expected("a colour \"#RRGGBB(AA)\" or [r, g, b(, a)]", value);
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray && type.GetArrayRank() == 1)
        {
            return type.GetElementType();
        }

        // Matches List<T> itself, not its interfaces or subclasses; those get null here and go on
        // to Convert's remaining tests.
        return type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>) ? type.GetGenericArguments()[0] : null;
    }

    private static object ToCollection(JsonElement value, Type type, Type element, TemplateContext context)
    {
        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Expected($"an array of {element.Name}", value);
        }

        var items = new List<object?>();
        foreach (var item in value.EnumerateArray())
        {
            items.Add(Convert(item, element, context));
        }

        if (type.IsArray)
        {
            // Created with the real element type, since an object[] could not be assigned to a
            // member typed as, say, int[].
            var array = Array.CreateInstance(element, items.Count);
            for (var i = 0; i < items.Count; i++)
            {
                array.SetValue(items[i], i);
            }

            return array;
        }

        var list = (IList)Activator.CreateInstance(type)!;
        foreach (var item in items)
        {
            list.Add(item);
        }

        return list;
    }

    private static object ToObject(JsonElement value, Type type, TemplateContext context)
    {
        // Held as object so that a struct stays in one box while its members are set; unboxing it
        // to a local would make a copy.
        var target = Activator.CreateInstance(type)!;
        foreach (var property in value.EnumerateObject())
        {
            var member = TemplateMembers.Find(type, property.Name);
            if (member is null || !TemplateMembers.CanSet(member))
            {
                throw new FormatException($"{type.Name} has no settable property or field '{property.Name}'.");
            }

            // Members are set in JSON order, so a repeated name ends with its last value, and
            // members not mentioned keep what construction gave them.
            TemplateMembers.Set(member, target, Convert(property.Value, TemplateMembers.TypeOf(member), context));
        }

        return target;
    }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it in throw expressions
    /// within conditionals and switches.
    /// </summary>
    private static FormatException Expected(string what, JsonElement value) =>
        new($"expected {what}, got {value.GetRawText()}.");
}

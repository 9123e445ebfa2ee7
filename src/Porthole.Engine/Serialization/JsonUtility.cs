using System.Collections;
using System.Collections.Concurrent;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Porthole.Engine;

/// <summary>
/// The engine's JSON utility: writes an object's public instance fields (never properties or delegates),
/// recursing into nested objects, arrays and lists. Fields marked <see cref="JsonIgnoreAttribute"/>,
/// dictionaries and fields typed as object or an interface are left out. Enums are written as their numbers.
/// </summary>
public static class JsonUtility
{
    /// <summary>How deep nested objects are followed; deeper ones are written as null, which also ends cycles.</summary>
    public const int MaxDepth = 10;

    private static readonly ConcurrentDictionary<Type, FieldInfo[]> _fieldCache = new();

    /// <summary>The JSON text of <paramref name="value"/>'s serialisable fields; empty text for null.</summary>
    public static string ToJson(object? value, bool prettyPrint = false)
    {
        if (value is null)
        {
            return string.Empty;
        }

        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = prettyPrint, SkipValidation = false }))
        {
            WriteObject(writer, value, 0);
        }

        return Encoding.UTF8.GetString(stream.GetBuffer(), 0, (int)stream.Length);
    }

    /// <summary>The fields that <see cref="ToJson"/> writes for <paramref name="type"/>, in declaration order.</summary>
    public static IReadOnlyList<FieldInfo> SerializableFields(Type type) => _fieldCache.GetOrAdd(type, static t =>
        t.GetFields(BindingFlags.Public | BindingFlags.Instance)
            .Where(f => !f.IsDefined(typeof(JsonIgnoreAttribute)) && IsSupported(f.FieldType))
            .OrderBy(f => f.MetadataToken)
            .ToArray());

    private static bool IsSupported(Type type)
    {
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsInterface || type == typeof(object) || type.IsPointer
            || typeof(IDictionary).IsAssignableFrom(type) || type == typeof(Type) || typeof(MemberInfo).IsAssignableFrom(type))
        {
            return false;
        }

        var element = ElementType(type);
        return element is null || IsSupported(element);
    }

    private static Type? ElementType(Type type)
    {
        if (type.IsArray)
        {
            return type.GetElementType();
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            return type.GetGenericArguments()[0];
        }

        return null;
    }

    private static void WriteObject(Utf8JsonWriter writer, object value, int depth)
    {
        writer.WriteStartObject();
        foreach (var field in SerializableFields(value.GetType()))
        {
            writer.WritePropertyName(field.Name);
            WriteValue(writer, field.GetValue(value), field.FieldType, depth + 1);
        }

        writer.WriteEndObject();
    }

    private static void WriteValue(Utf8JsonWriter writer, object? value, Type declared, int depth)
    {
        switch (value)
        {
            case null when declared == typeof(string):
                writer.WriteStringValue(string.Empty);
                return;
            case null:
                writer.WriteNullValue();
                return;
            case string s:
                writer.WriteStringValue(s);
                return;
            case bool b:
                writer.WriteBooleanValue(b);
                return;
            case char c:
                writer.WriteStringValue(c.ToString());
                return;
            case Enum e when Enum.GetUnderlyingType(e.GetType()) == typeof(ulong):
                // Values past long.MaxValue would overflow the signed conversion below.
                writer.WriteNumberValue(Convert.ToUInt64(e, CultureInfo.InvariantCulture));
                return;
            case Enum e:
                writer.WriteNumberValue(Convert.ToInt64(e, CultureInfo.InvariantCulture));
                return;
            case float f:
                WriteFloating(writer, f, f.ToString("R", CultureInfo.InvariantCulture));
                return;
            case double d:
                WriteFloating(writer, d, d.ToString("R", CultureInfo.InvariantCulture));
                return;
            case decimal m:
                writer.WriteNumberValue(m);
                return;
            case byte or sbyte or short or ushort or int or uint or long:
                writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
                return;
            case ulong ul:
                writer.WriteNumberValue(ul);
                return;
            case IList list when ElementType(declared) is { } element:
                writer.WriteStartArray();
                foreach (var item in list)
                {
                    WriteValue(writer, item, element, depth);
                }

                writer.WriteEndArray();
                return;
        }

        if (depth > MaxDepth)
        {
            writer.WriteNullValue();
            return;
        }

        WriteObject(writer, value, depth);
    }

    private static void WriteFloating(Utf8JsonWriter writer, double number, string text)
    {
        if (double.IsFinite(number))
        {
            writer.WriteRawValue(text, skipInputValidation: true);
        }
        else
        {
            // JSON has no literal for these; keep them readable instead of failing the whole write.
            writer.WriteStringValue(text);
        }
    }
}

using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Porthole.Engine;

namespace AppModule.Extends;

/// <summary>Data helpers: relative time, enum flags, shuffling and JSON copies.</summary>
public static partial class EngineExtend
{
    private static readonly JsonSerializerOptions _cloneOptions = new()
    {
        ReferenceHandler = ReferenceHandler.IgnoreCycles,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull,
        IncludeFields = true,
    };

    /// <summary>Describes <paramref name="moment"/> relative to the current local time.</summary>
    public static FriendlyDateTime ToFriendlyDateTime(this DateTime moment) => moment.ToFriendlyDateTime(DateTime.Now);

    /// <summary>Describes <paramref name="moment"/> relative to <paramref name="now"/>.</summary>
    public static FriendlyDateTime ToFriendlyDateTime(this DateTime moment, DateTime now)
    {
        var texts = HelperSettings.Extends;
        var span = now - moment;
        if (span.TotalMinutes < 1)
        {
            return new FriendlyDateTime { Amount = string.Empty, Unit = texts.JustNowText, Qualifier = string.Empty };
        }

        if (span.TotalHours < 1)
        {
            return Counted((long)span.TotalMinutes, texts.MinutesText, texts);
        }

        if (span.TotalDays < 1)
        {
            return Counted((long)span.TotalHours, texts.HoursText, texts);
        }

        if (span.TotalDays < 7)
        {
            return Counted((long)span.TotalDays, texts.DaysText, texts);
        }

        return new FriendlyDateTime
        {
            Amount = moment.ToString(texts.DateFormat, CultureInfo.CurrentCulture),
            Unit = string.Empty,
            Qualifier = string.Empty,
        };
    }

    /// <summary>Whether every bit of <paramref name="flags"/> is set in <paramref name="value"/>; both must be of one enum type.</summary>
    public static bool HasFlags(this Enum value, Enum flags)
    {
        CheckSameEnum(value, flags);
        var v = ToBits(value);
        var f = ToBits(flags);
        return (f & ~v) == 0;
    }

    /// <summary>The value with the bits of <paramref name="flags"/> set.</summary>
    public static T AddFlags<T>(this Enum value, T flags) where T : struct, Enum
    {
        CheckSameEnum(value, flags);
        return (T)Enum.ToObject(value.GetType(), ToBits(value) | ToBits(flags));
    }

    /// <summary>The value with the bits of <paramref name="flags"/> cleared.</summary>
    public static T RemoveFlags<T>(this Enum value, T flags) where T : struct, Enum
    {
        CheckSameEnum(value, flags);
        return (T)Enum.ToObject(typeof(T), ToBits(value) & ~ToBits(flags));
    }

    /// <summary>Shuffles the list in place (Fisher–Yates from the end).</summary>
    public static void Shuffle<T>(this IList<T> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        var n = list.Count;
        while (n >= 2)
        {
            var k = Random.Shared.Next(0, n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
            n--;
        }
    }

    /// <summary>The object as JSON from the engine's JSON utility (its serialisable fields only).</summary>
    public static string ToJson<T>(this T value) => JsonUtility.ToJson(value);

    /// <summary>A deep copy through the JSON serialiser (reference loops ignored, nulls left out); the JSON is logged.</summary>
    public static T? Clone<T>(this T value)
    {
        var json = JsonSerializer.Serialize(value, _cloneOptions);
        HelperSettings.Log?.Info(HelperSettings.Extends.CloneLogPrefix + "\n" + json);
        return JsonSerializer.Deserialize<T>(json, _cloneOptions);
    }

    private static FriendlyDateTime Counted(long amount, string unit, ExtendsSettings texts) => new()
    {
        Amount = amount.ToString(CultureInfo.InvariantCulture),
        Unit = unit,
        Qualifier = texts.QualifierText,
    };

    private static void CheckSameEnum(Enum value, Enum flags)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(flags);
        if (value.GetType() != flags.GetType())
        {
            throw new ArgumentException(string.Format(
                CultureInfo.InvariantCulture, HelperSettings.Extends.EnumMismatchMessage, value.GetType().Name, flags.GetType().Name));
        }
    }

    private static int ToBits(Enum value) => unchecked((int)Convert.ToInt64(value, CultureInfo.InvariantCulture));
}

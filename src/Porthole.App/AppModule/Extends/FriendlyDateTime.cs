namespace AppModule.Extends;

/// <summary>A moment described relative to now, in parts that a label puts together.</summary>
public sealed class FriendlyDateTime
{
    /// <summary>The count as decimal text, or the whole formatted date for old moments.</summary>
    public string? Amount { get; set; }

    /// <summary>The unit text (minutes, hours, days), or the just-now text.</summary>
    public string? Unit { get; set; }

    /// <summary>The text shared by the counting buckets (such as "ago").</summary>
    public string? Qualifier { get; set; }
}

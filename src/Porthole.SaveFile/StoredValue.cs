namespace Porthole.SaveFile;

/// <summary>One value held in memory: its kind and the boxed primitive, text or JSON element.</summary>
internal readonly record struct StoredValue(SaveValueKind Kind, object? Value);

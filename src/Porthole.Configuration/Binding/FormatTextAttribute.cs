namespace Porthole.Configuration.Binding;

/// <summary>
/// Marks a settings text as a composite format text ({0}, {1:0.0}, ...) given one value per sample, of the
/// sample's type; a text that cannot format them is refused when the settings load.
/// </summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false)]
public sealed class FormatTextAttribute(params object[] samples) : Attribute
{
    /// <summary>One sample per value the text is given.</summary>
    public IReadOnlyList<object> Samples { get; } = samples;
}

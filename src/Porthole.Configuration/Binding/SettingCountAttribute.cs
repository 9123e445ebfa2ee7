namespace Porthole.Configuration.Binding;

/// <summary>The exact number of texts a list setting holds.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false)]
public sealed class SettingCountAttribute(int count) : Attribute
{
    /// <summary>How many texts the list must hold.</summary>
    public int Count { get; } = count;
}

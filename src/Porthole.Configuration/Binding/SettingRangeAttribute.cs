namespace Porthole.Configuration.Binding;

/// <summary>The whole numbers a settings property accepts, both ends included.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false)]
public sealed class SettingRangeAttribute(int min, int max) : Attribute
{
    /// <summary>The smallest value accepted.</summary>
    public int Min { get; } = min;

    /// <summary>The largest value accepted.</summary>
    public int Max { get; } = max;
}

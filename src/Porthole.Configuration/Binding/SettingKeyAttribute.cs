namespace Porthole.Configuration.Binding;

/// <summary>Names the key a settings property is read from within its section, when it differs from the property's name.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false)]
public sealed class SettingKeyAttribute(string key) : Attribute
{
    /// <summary>The key within the section ("Title" for "Window.Title").</summary>
    public string Key { get; } = key;
}

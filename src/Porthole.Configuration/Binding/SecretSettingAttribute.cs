namespace Porthole.Configuration.Binding;

/// <summary>Marks a settings text as a secret: read like any other, never printed.</summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = false)]
public sealed class SecretSettingAttribute : Attribute
{
}

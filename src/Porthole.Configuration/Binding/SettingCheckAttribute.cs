namespace Porthole.Configuration.Binding;

/// <summary>
/// Checks a settings property's value with a static method of <see cref="DeclaringType"/> that takes the value
/// and returns what is wrong with it, or null when it is fine (as the methods of <see cref="SettingChecks"/> do).
/// </summary>
[AttributeUsage(AttributeTargets.Property, AllowMultiple = true)]
public sealed class SettingCheckAttribute(Type declaringType, string methodName) : Attribute
{
    /// <summary>The type that declares the check.</summary>
    public Type DeclaringType { get; } = declaringType;

    /// <summary>The check's name: a public or private static method taking the property's type, returning a nullable text.</summary>
    public string MethodName { get; } = methodName;
}

namespace Porthole.Engine;

/// <summary>Marks a static method without parameters that the engine runs by itself at start-up.</summary>
/// <param name="phase">When the method runs.</param>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = false, Inherited = false)]
public sealed class RunOnLoadAttribute(LoadPhase phase) : Attribute
{
    /// <summary>When the method runs.</summary>
    public LoadPhase Phase { get; } = phase;
}

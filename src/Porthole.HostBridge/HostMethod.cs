using System.Reflection;

namespace Porthole.HostBridge;

/// <summary>
/// A host method found once by name and type descriptor (<see cref="HostClass.GetMethod"/>), to be called
/// many times through <see cref="HostObject.Call(HostMethod, object?[])"/>.
/// </summary>
public sealed class HostMethod
{
    internal HostMethod(HostClass owner, string name, string signature, MethodInfo method, Type[] parameters)
    {
        Owner = owner;
        Name = name;
        Signature = signature;
        Method = method;
        Parameters = parameters;
    }

    /// <summary>The host name the method was looked up by.</summary>
    public string Name { get; }

    /// <summary>The type descriptor it was looked up by, e.g. <c>(Ljava/lang/Object;)Z</c>.</summary>
    public string Signature { get; }

    internal HostClass Owner { get; }

    internal MethodInfo Method { get; }

    internal Type[] Parameters { get; }

    /// <inheritdoc />
    public override string ToString() => $"{Owner.Name}.{Name}{Signature}";
}

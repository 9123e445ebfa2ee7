using System.Reflection;

namespace Porthole.HostBridge;

/// <summary>A public method a host call can reach, with its parameter types read once.</summary>
/// <param name="Method">The method.</param>
/// <param name="Parameters">Its parameter types, in order.</param>
internal sealed record HostMember(MethodInfo Method, Type[] Parameters);

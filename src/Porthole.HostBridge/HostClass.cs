using System.Collections.Frozen;
using System.Diagnostics;
using System.Reflection;

namespace Porthole.HostBridge;

/// <summary>
/// A host class: a .NET type known by a host name, whose static fields, static methods and constructor are
/// reached by host member names. Every call, field read and construction writes one bridge-trace line.
/// Safe to use from any thread.
/// </summary>
public sealed class HostClass
{
    private const string ConstructorName = "<init>";

    private readonly FrozenDictionary<string, string> _memberNames;
    private readonly FrozenDictionary<string, Func<object?>> _staticValues;

    internal HostClass(
        HostClassRegistry registry,
        string name,
        Type type,
        FrozenDictionary<string, string> memberNames,
        FrozenDictionary<string, Func<object?>> staticValues)
    {
        Registry = registry;
        Name = name;
        Type = type;
        _memberNames = memberNames;
        _staticValues = staticValues;
    }

    /// <summary>The host name the class is known by.</summary>
    public string Name { get; }

    internal Type Type { get; }

    internal HostClassRegistry Registry { get; }

    /// <summary>The class registered under <paramref name="hostName"/> in <paramref name="registry"/>.</summary>
    public static HostClass ForName(HostClassRegistry registry, string hostName)
    {
        ArgumentNullException.ThrowIfNull(registry);
        return registry.Find(hostName);
    }

    /// <summary>
    /// The object held by the public static field or property <paramref name="fieldName"/>, or null when it
    /// holds null; throws <see cref="HostBridgeException"/> when there is no such member.
    /// </summary>
    public HostObject? GetStatic(string fieldName)
    {
        ArgumentNullException.ThrowIfNull(fieldName);
        var started = Stopwatch.GetTimestamp();
        HostObject? result = null;
        Exception? failure = null;
        try
        {
            if (_staticValues.TryGetValue(fieldName, out var supplied))
            {
                result = Wrap(supplied());
                return result;
            }

            var member = HostMembers.StaticValue(Type, NetName(fieldName))
                ?? throw new HostBridgeException($"No static field {fieldName} on {Name}");
            result = Wrap(member is FieldInfo field ? ReadField(field, fieldName) : Invoke(((PropertyInfo)member).GetMethod!, null, [], fieldName));
            return result;
        }
        catch (Exception e)
        {
            failure = e;
            throw;
        }
        finally
        {
            HostTrace.Write(Registry, Name, fieldName, null, isVoid: false, result, failure, started);
        }
    }

    /// <summary>
    /// Calls the public static method <paramref name="methodName"/> that takes exactly these arguments (see
    /// <see cref="HostObject.Call(string, object?[])"/> for the matching), ignoring what it returns.
    /// </summary>
    public void CallStatic(string methodName, params object?[]? args) => CallByName(null, methodName, args, resultType: null);

    /// <summary>
    /// Calls the public static method <paramref name="methodName"/> that takes exactly these arguments and
    /// returns its result: <typeparamref name="T"/> is the method's return type exactly, or
    /// <see cref="HostObject"/> to wrap a returned object.
    /// </summary>
    public T? CallStatic<T>(string methodName, params object?[]? args) => As<T>(CallByName(null, methodName, args, typeof(T)));

    /// <summary>
    /// The public instance or static method <paramref name="methodName"/> whose parameter and return types are
    /// exactly those of the type descriptor <paramref name="signature"/>, e.g.
    /// <c>(Ljava/lang/Object;Ljava/lang/Object;)Ljava/lang/Object;</c>.
    /// </summary>
    public HostMethod GetMethod(string methodName, string signature)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var (parameters, returnType) = HostSignature.Parse(signature, Registry);
        var netName = NetName(methodName);
        foreach (var candidate in HostMembers.Methods(Type, netName, isStatic: false).Concat(HostMembers.Methods(Type, netName, isStatic: true)))
        {
            if (candidate.Method.ReturnType == returnType && candidate.Parameters.AsSpan().SequenceEqual(parameters))
            {
                return new HostMethod(this, methodName, signature, candidate.Method, candidate.Parameters);
            }
        }

        throw new HostBridgeException($"No method {methodName}{signature} on {Name}");
    }

    /// <summary>Creates an object of this class with its public constructor without arguments.</summary>
    public HostObject NewObject()
    {
        var started = Stopwatch.GetTimestamp();
        HostObject? result = null;
        Exception? failure = null;
        try
        {
            var constructor = HostMembers.Constructor(Type)
                ?? throw new HostBridgeException($"{Name} has no public constructor without arguments");
            object instance;
            try
            {
                instance = constructor.Invoke(BindingFlags.DoNotWrapExceptions, binder: null, [], culture: null);
            }
            catch (Exception e)
            {
                throw Failed(ConstructorName, e);
            }

            result = new HostObject(this, instance);
            return result;
        }
        catch (Exception e)
        {
            failure = e;
            throw;
        }
        finally
        {
            HostTrace.Write(Registry, Name, ConstructorName, [], isVoid: false, result, failure, started);
        }
    }

    /// <inheritdoc />
    public override string ToString() => Name;

    /// <summary>Calls the method <paramref name="methodName"/> of <paramref name="target"/>, or the static one when it is null.</summary>
    internal object? CallByName(object? target, string methodName, object?[]? args, Type? resultType)
    {
        ArgumentNullException.ThrowIfNull(methodName);
        var arguments = HostArguments.Of(args);
        var started = Stopwatch.GetTimestamp();
        object? result = null;
        var isVoid = false;
        Exception? failure = null;
        try
        {
            var member = Resolve(methodName, arguments, isStatic: target is null);
            CheckResultType(member.Method, methodName, resultType);
            isVoid = member.Method.ReturnType == typeof(void);
            var returned = Invoke(member.Method, target, HostArguments.Unwrap(member.Parameters, arguments), methodName);
            result = resultType == typeof(HostObject) ? Wrap(returned) : returned;
            return result;
        }
        catch (Exception e)
        {
            failure = e;
            throw;
        }
        finally
        {
            HostTrace.Write(Registry, Name, methodName, arguments, isVoid, result, failure, started);
        }
    }

    /// <summary>Calls <paramref name="method"/> on <paramref name="target"/>, an object of this class.</summary>
    internal object? CallMethod(object target, HostMethod method, object?[]? args)
    {
        ArgumentNullException.ThrowIfNull(method);
        var arguments = HostArguments.Of(args);
        var started = Stopwatch.GetTimestamp();
        object? result = null;
        var isVoid = false;
        Exception? failure = null;
        try
        {
            var info = method.Method;
            if (!info.IsStatic && !info.DeclaringType!.IsInstanceOfType(target))
            {
                throw new HostBridgeException($"{method} cannot be called on an object of {Name}");
            }

            if (!HostArguments.MatchAll(method.Parameters, arguments))
            {
                throw new HostBridgeException($"Wrong arguments for {method}: ({HostArguments.Describe(arguments)}) given");
            }

            isVoid = info.ReturnType == typeof(void);
            result = Invoke(info, info.IsStatic ? null : target, HostArguments.Unwrap(method.Parameters, arguments), method.Name);
            return result;
        }
        catch (Exception e)
        {
            failure = e;
            throw;
        }
        finally
        {
            HostTrace.Write(Registry, Name, method.Name, arguments, isVoid, result, failure, started);
        }
    }

    /// <summary>A call's result as <typeparamref name="T"/>; the type was checked before the call.</summary>
    internal static T? As<T>(object? result) => result is null ? default : (T)result;

    /// <summary>The host object for <paramref name="value"/>, seen as this class when it is of exactly this type.</summary>
    internal HostObject? Wrap(object? value) => value switch
    {
        null => null,
        _ when value.GetType() == Type => new HostObject(this, value),
        _ => new HostObject(Registry.ClassOf(value.GetType()), value),
    };

    private string NetName(string hostName) => _memberNames.TryGetValue(hostName, out var netName) ? netName : hostName;

    private HostMember Resolve(string methodName, object?[] arguments, bool isStatic)
    {
        HostMember? chosen = null;
        List<HostMember>? matches = null;
        foreach (var candidate in HostMembers.Methods(Type, NetName(methodName), isStatic))
        {
            if (!HostArguments.MatchAll(candidate.Parameters, arguments))
            {
                continue;
            }

            if (chosen is null)
            {
                chosen = candidate;
            }
            else
            {
                (matches ??= [chosen]).Add(candidate);
            }
        }

        var kind = isStatic ? "static method" : "method";
        if (chosen is null)
        {
            throw new HostBridgeException($"No {kind} {methodName}({HostArguments.Describe(arguments)}) on {Name}");
        }

        if (matches is not null)
        {
            var overloads = string.Join("; ", matches.Select(static m => $"{m.Method.Name}({string.Join(", ", m.Parameters.Select(HostArguments.Describe))})"));
            throw new HostBridgeException($"Ambiguous call to {kind} {methodName}({HostArguments.Describe(arguments)}) on {Name}: {overloads} all take these arguments");
        }

        return chosen;
    }

    private void CheckResultType(MethodInfo method, string methodName, Type? resultType)
    {
        if (resultType is null)
        {
            return;
        }

        var returnType = method.ReturnType;
        if (resultType == typeof(HostObject))
        {
            if (returnType == typeof(void) || returnType.IsValueType)
            {
                throw new HostBridgeException($"{Name}.{methodName} returns {HostArguments.Describe(returnType)}, not an object");
            }

            return;
        }

        if (returnType != resultType)
        {
            throw new HostBridgeException($"{Name}.{methodName} returns {HostArguments.Describe(returnType)}, not {HostArguments.Describe(resultType)}");
        }
    }

    private object? Invoke(MethodInfo method, object? target, object?[] values, string member)
    {
        try
        {
            return method.Invoke(target, BindingFlags.DoNotWrapExceptions, binder: null, values, culture: null);
        }
        catch (Exception e)
        {
            throw Failed(member, e);
        }
    }

    private object? ReadField(FieldInfo field, string member)
    {
        try
        {
            return field.GetValue(null);
        }
        catch (Exception e)
        {
            // A static constructor that throws surfaces here.
            throw Failed(member, e);
        }
    }

    private HostCallException Failed(string member, Exception e)
    {
        var cause = e is TargetInvocationException { InnerException: { } inner } ? inner : e;
        return new HostCallException($"{Name}.{member} failed: {cause.Message}", cause);
    }
}

namespace Porthole.HostBridge;

/// <summary>
/// An object of a host class, whose public instance methods are called by host name. Arguments are matched
/// strictly against each method's parameters: a text takes only a string parameter, an int only an int, a
/// bool only a bool (nothing is widened or converted), a host object is passed as its
/// <see cref="Instance"/> to any parameter that can hold it, null to any reference-type parameter, and any
/// value to an object parameter. Exactly one overload must take the arguments. A lone null argument may be
/// passed as <c>Call("name", null)</c>.
/// </summary>
public sealed class HostObject
{
    private readonly HostClass _hostClass;

    internal HostObject(HostClass hostClass, object instance)
    {
        _hostClass = hostClass;
        Instance = instance;
    }

    /// <summary>The .NET object behind this host object.</summary>
    public object Instance { get; }

    /// <summary>Creates an object of the class registered as <paramref name="className"/> in <paramref name="registry"/>.</summary>
    public static HostObject Create(HostClassRegistry registry, string className) => HostClass.ForName(registry, className).NewObject();

    /// <summary>The host class this object is seen as.</summary>
    public HostClass GetHostClass() => _hostClass;

    /// <summary>Calls the instance method <paramref name="methodName"/> that takes exactly these arguments, ignoring what it returns.</summary>
    public void Call(string methodName, params object?[]? args) => _hostClass.CallByName(Instance, methodName, args, resultType: null);

    /// <summary>
    /// Calls the instance method <paramref name="methodName"/> that takes exactly these arguments and returns
    /// its result: <typeparamref name="T"/> is the method's return type exactly, or <see cref="HostObject"/>
    /// to wrap a returned object (null stays null).
    /// </summary>
    public T? Call<T>(string methodName, params object?[]? args) => HostClass.As<T>(_hostClass.CallByName(Instance, methodName, args, typeof(T)));

    /// <summary>Calls <paramref name="method"/>, found before by its type descriptor, and returns what it returned (null for void).</summary>
    public object? Call(HostMethod method, params object?[]? args) => _hostClass.CallMethod(Instance, method, args);

    /// <inheritdoc />
    public override string ToString() => $"{_hostClass.Name}: {Instance}";
}

namespace Porthole.HostBridge;

/// <summary>
/// Reads type descriptors such as <c>(Ljava/lang/String;I)Z</c>: <c>Z</c> bool, <c>B</c> sbyte, <c>C</c> char,
/// <c>S</c> short, <c>I</c> int, <c>J</c> long, <c>F</c> float, <c>D</c> double, <c>V</c> void (return only),
/// <c>[</c> an array of the type after it, <c>Ljava/lang/String;</c> string, <c>Ljava/lang/Object;</c> object,
/// and <c>Lporthole/host/HostMap;</c> the type of the host class registered under that name with dots.
/// </summary>
internal static class HostSignature
{
    private const string StringClass = "java/lang/String";
    private const string ObjectClass = "java/lang/Object";

    /// <summary>The parameter and return types <paramref name="signature"/> describes.</summary>
    public static (Type[] Parameters, Type ReturnType) Parse(string signature, HostClassRegistry registry)
    {
        ArgumentNullException.ThrowIfNull(signature);
        if (signature.Length == 0 || signature[0] != '(')
        {
            throw Malformed(signature, "it does not start with '('");
        }

        var index = 1;
        var parameters = new List<Type>();
        while (true)
        {
            if (index >= signature.Length)
            {
                throw Malformed(signature, "the parameter list is not closed with ')'");
            }

            if (signature[index] == ')')
            {
                index++;
                break;
            }

            parameters.Add(ReadType(signature, ref index, registry, allowVoid: false));
        }

        if (index >= signature.Length)
        {
            throw Malformed(signature, "the return type is missing");
        }

        var returnType = ReadType(signature, ref index, registry, allowVoid: true);
        if (index != signature.Length)
        {
            throw Malformed(signature, $"'{signature[index..]}' follows the return type");
        }

        return ([.. parameters], returnType);
    }

    private static Type ReadType(string signature, ref int index, HostClassRegistry registry, bool allowVoid)
    {
        var at = index;
        var code = signature[index++];
        switch (code)
        {
            case 'Z': return typeof(bool);
            case 'B': return typeof(sbyte);
            case 'C': return typeof(char);
            case 'S': return typeof(short);
            case 'I': return typeof(int);
            case 'J': return typeof(long);
            case 'F': return typeof(float);
            case 'D': return typeof(double);
            case 'V' when allowVoid: return typeof(void);
            case 'V': throw Malformed(signature, $"'V' at {at} is void, which only a return type can be");
            case '[':
                if (index >= signature.Length)
                {
                    throw Malformed(signature, $"the array at {at} has no element type");
                }

                return ReadType(signature, ref index, registry, allowVoid: false).MakeArrayType();
            case 'L':
                var end = signature.IndexOf(';', index);
                if (end < 0)
                {
                    throw Malformed(signature, $"the class name at {at} is not closed with ';'");
                }

                if (end == index)
                {
                    throw Malformed(signature, $"the class name at {at} is empty");
                }

                var name = signature[index..end];
                index = end + 1;
                return ClassType(signature, name, registry);
            default:
                throw Malformed(signature, $"'{code}' at {at} is not a type code");
        }
    }

    private static Type ClassType(string signature, string name, HostClassRegistry registry)
    {
        switch (name)
        {
            case StringClass: return typeof(string);
            case ObjectClass: return typeof(object);
        }

        var hostName = name.Replace('/', '.');
        return registry.TryFind(hostName, out var hostClass)
            ? hostClass.Type
            : throw new HostBridgeException($"Type descriptor \"{signature}\" names {hostName}, which is not a registered host class");
    }

    private static HostBridgeException Malformed(string signature, string reason) =>
        new($"Malformed type descriptor \"{signature}\": {reason}");
}

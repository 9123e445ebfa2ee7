using System.Text;

namespace Porthole.SaveFile.Keys;

/// <summary>Where the session's D-Bus is: the address that D-Bus clients find in the environment.</summary>
internal static class SessionBus
{
    /// <summary>
    /// DBUS_SESSION_BUS_ADDRESS when set, else the socket <c>$XDG_RUNTIME_DIR/bus</c> of a systemd user session
    /// when there is one; null when the session has no bus.
    /// </summary>
    public static string? AddressFrom(Func<string, string?> environment)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (environment("DBUS_SESSION_BUS_ADDRESS") is { } address && !string.IsNullOrWhiteSpace(address))
        {
            return address;
        }

        if (environment("XDG_RUNTIME_DIR") is { } runtime && Path.IsPathFullyQualified(runtime))
        {
            var socket = Path.Combine(runtime, "bus");
            return File.Exists(socket) ? "unix:path=" + Escape(socket) : null;
        }

        return null;
    }

    /// <summary>The session bus of this process's environment.</summary>
    public static string? AddressFromEnvironment() => AddressFrom(Environment.GetEnvironmentVariable);

    // A D-Bus address value keeps these bytes as they are and writes every other one as %XX.
    private static string Escape(string value)
    {
        var escaped = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(value))
        {
            var c = (char)b;
            if (char.IsAsciiLetterOrDigit(c) || c is '-' or '_' or '/' or '.' or '\\' or '*')
            {
                escaped.Append(c);
            }
            else
            {
                escaped.Append('%').Append(b.ToString("x2", System.Globalization.CultureInfo.InvariantCulture));
            }
        }

        return escaped.ToString();
    }
}

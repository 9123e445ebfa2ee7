using System.Diagnostics;
using System.Text;

namespace Porthole.SaveFile.Keys.Tests;

/// <summary>
/// A session bus of the test's own (dbus-daemon) with, when asked, a real Secret Service on it: Debian's
/// gnome-keyring-daemon, its login keyring made and unlocked with a password given on standard input. Nothing on the
/// bus starts by itself (the bus has no service folders), so a bus without the keyring has no secret store at all.
/// The keyring's files live in the session's own folder; both processes are ended with the session.
/// </summary>
public sealed class SecretServiceSession : IDisposable
{
    public const string LoginCollection = "/org/freedesktop/secrets/collection/login";

    private const string KeyringPassword = "test-keyring-password";

    private readonly Process _bus;
    private Process? _keyring;

    public SecretServiceSession(bool withKeyring = true)
    {
        Folder = Path.Combine(Path.GetTempPath(), "porthole-bus-" + Guid.NewGuid().ToString("N")[..12]);
        var runtime = Path.Combine(Folder, "run");
        Directory.CreateDirectory(runtime, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.CreateDirectory(Path.Combine(Folder, "home"));
        var config = Path.Combine(Folder, "bus.conf");
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN" "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:dir={runtime}</listen>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);

        _bus = Start("dbus-daemon", ["--config-file=" + config, "--nofork", "--print-address=1"], redirectInput: false);
        var address = _bus.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromSeconds(10)).GetAwaiter().GetResult();
        Address = string.IsNullOrWhiteSpace(address)
            ? throw new InvalidOperationException($"dbus-daemon gave no address: {_bus.StandardError.ReadToEnd()}")
            : address.Trim();
        if (withKeyring)
        {
            StartKeyring();
        }
    }

    /// <summary>The bus's address, as DBUS_SESSION_BUS_ADDRESS gives it.</summary>
    public string Address { get; }

    public string Folder { get; }

    /// <summary>Locks the login keyring, as a screen lock or the user can; unlocking it again takes a prompt.</summary>
    public void LockKeyring() => Tool("dbus-send", "--session", "--print-reply", "--dest=org.freedesktop.secrets", "/org/freedesktop/secrets",
        "org.freedesktop.Secret.Service.Lock", "array:objpath:" + LoginCollection);

    /// <summary>What secret-tool (libsecret) finds under the attributes, or null when it finds nothing.</summary>
    public string? Lookup(IReadOnlyDictionary<string, string> attributes)
    {
        var (code, output) = Run("secret-tool", ["lookup", .. Flatten(attributes)], input: null);
        return code == 0 ? output : null;
    }

    /// <summary>Stores <paramref name="secret"/> under the attributes with secret-tool, the secret on its standard input.</summary>
    public void Store(IReadOnlyDictionary<string, string> attributes, string secret)
    {
        var (code, output) = Run("secret-tool", ["store", "--label=Put back", .. Flatten(attributes)], secret);
        Assert.True(code == 0, $"secret-tool store failed ({code}): {output}");
    }

    /// <summary>Removes what the store holds under the attributes with secret-tool.</summary>
    public void Clear(IReadOnlyDictionary<string, string> attributes) => Run("secret-tool", ["clear", .. Flatten(attributes)], input: null);

    public void Dispose()
    {
        foreach (var process in new[] { _keyring, _bus })
        {
            if (process is null)
            {
                continue;
            }

            try
            {
                process.Kill();
                process.WaitForExit(5_000);
            }
            catch (InvalidOperationException)
            {
                // It has ended already.
            }

            process.Dispose();
        }

        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void StartKeyring()
    {
        _keyring = Start("gnome-keyring-daemon", ["--foreground", "--unlock", "--components=secrets"], redirectInput: true);
        _keyring.StandardInput.Write(KeyringPassword);
        _keyring.StandardInput.Close();
        var deadline = Stopwatch.StartNew();
        while (!Run("dbus-send", ["--session", "--print-reply", "--dest=org.freedesktop.DBus", "/org/freedesktop/DBus",
            "org.freedesktop.DBus.NameHasOwner", "string:org.freedesktop.secrets"], input: null).Output.Contains("boolean true", StringComparison.Ordinal))
        {
            if (_keyring.HasExited || deadline.Elapsed > TimeSpan.FromSeconds(15))
            {
                throw new InvalidOperationException("gnome-keyring-daemon did not come up on the test bus.");
            }

            Thread.Sleep(50);
        }
    }

    private static IEnumerable<string> Flatten(IReadOnlyDictionary<string, string> attributes) =>
        attributes.SelectMany(attribute => new[] { attribute.Key, attribute.Value });

    private void Tool(string tool, params string[] args)
    {
        var (code, output) = Run(tool, args, input: null);
        Assert.True(code == 0, $"{tool} failed ({code}): {output}");
    }

    private (int Code, string Output) Run(string tool, IEnumerable<string> args, string? input)
    {
        using var process = Start(tool, args, redirectInput: true);
        if (input is not null)
        {
            process.StandardInput.Write(input);
        }

        process.StandardInput.Close();
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(15_000))
        {
            process.Kill();
            throw new TimeoutException($"{tool} did not finish.");
        }

        return (process.ExitCode, output.Result + errors.Result);
    }

    private Process Start(string tool, IEnumerable<string> args, bool redirectInput)
    {
        var start = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardInput = redirectInput,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            StandardInputEncoding = redirectInput ? new UTF8Encoding(false) : null,
        };
        foreach (var arg in args)
        {
            start.ArgumentList.Add(arg);
        }

        var home = Path.Combine(Folder, "home");
        start.Environment["HOME"] = home;
        start.Environment["XDG_DATA_HOME"] = Path.Combine(home, "data");
        start.Environment["XDG_CONFIG_HOME"] = Path.Combine(home, "config");
        start.Environment["XDG_RUNTIME_DIR"] = Path.Combine(Folder, "run");
        start.Environment.Remove("DISPLAY");
        start.Environment.Remove("WAYLAND_DISPLAY");
        if (_bus is not null)
        {
            start.Environment["DBUS_SESSION_BUS_ADDRESS"] = Address;
        }

        try
        {
            return Process.Start(start)!;
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            throw new InvalidOperationException($"{tool} is missing: './porthole test' installs dbus, gnome-keyring and libsecret-tools.", e);
        }
    }
}

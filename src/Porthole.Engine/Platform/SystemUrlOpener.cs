using System.Diagnostics;

namespace Porthole.Engine;

/// <summary>
/// Opens URLs with the platform's opener (xdg-open, open or the Windows shell). The URL travels as a single
/// argument and never through a command shell.
/// </summary>
public sealed class SystemUrlOpener : IUrlOpener
{
    /// <inheritdoc />
    public void Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        ProcessStartInfo start;
        if (OperatingSystem.IsWindows())
        {
            start = new ProcessStartInfo(url.AbsoluteUri) { UseShellExecute = true };
        }
        else
        {
            start = new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            start.ArgumentList.Add(url.AbsoluteUri);
        }

        using var process = Process.Start(start)
            ?? throw new InvalidOperationException($"The system opener did not start for {url.Scheme} URL.");
    }
}

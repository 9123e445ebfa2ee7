using System.Diagnostics;
using System.Globalization;
using System.Text;

namespace Porthole.Desktop;

/// <summary>
/// The moments of a launch, in milliseconds since the process started, kept until the log exists and then written as
/// one Debug line: where start-up spends its time (the launch bench prints it).
/// </summary>
internal sealed class LaunchTimeline
{
    private readonly DateTime _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
    private readonly List<(string Step, double Milliseconds)> _marks = [];

    /// <summary>Notes that <paramref name="step"/> has just ended.</summary>
    public void Mark(string step) => _marks.Add((step, (DateTime.UtcNow - _processStart).TotalMilliseconds));

    /// <summary>The steps so far as one line: <c>Launch: settings 120 ms, lock 124 ms, ...</c>.</summary>
    public override string ToString()
    {
        var line = new StringBuilder("Launch (ms since the process started):");
        foreach (var (step, milliseconds) in _marks)
        {
            line.Append(CultureInfo.InvariantCulture, $" {step} {milliseconds:0},");
        }

        return line.ToString().TrimEnd(',');
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Porthole.SaveFile.CrashChild;

/// <summary>
/// <c>lock FOLDER [COMMAND ARGS…]</c>: takes the folder's single-instance lock and reports <c>held</c>, or
/// <c>busy</c> and exits 4 when another holder has it. When holding, it first starts COMMAND (a process that
/// outlives it, as a browser might) and reports <c>held PID</c> with that process's id; then it waits to be killed.
/// </summary>
internal static class LockMode
{
    public const string Name = "lock";

    public static int Run(string[] args)
    {
        using var held = SingleInstanceLock.TryAcquire(args[0]);
        if (held is null)
        {
            Console.Out.WriteLine("busy");
            return 4;
        }

        var report = "held";
        if (args.Length > 1)
        {
            var start = new ProcessStartInfo(args[1]) { UseShellExecute = false };
            foreach (var argument in args[2..])
            {
                start.ArgumentList.Add(argument);
            }

            using var started = Process.Start(start)!;
            report += " " + started.Id.ToString(CultureInfo.InvariantCulture);
        }

        Console.Out.WriteLine(report);
        Console.Out.Flush();
        Thread.Sleep(Timeout.Infinite);
        return 0;
    }
}

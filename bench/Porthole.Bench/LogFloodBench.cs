using System.Globalization;
using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.Bench;

/// <summary>
/// The log file under a flooding page (<c>./porthole bench flood</c>): a page sends 16 reports of 20,000
/// characters every frame at 60 Hz (960 a second) for 5 s of the engine's manual clock, once the same report
/// each time and once a different one each time, through the
/// main panel into a real log file (no rotation, a queue that drops nothing). Each flood runs with the log's
/// bounds as shipped and with them off (page text never cut, no folding); prints the file's size and lines.
/// </summary>
internal static class LogFloodBench
{
    private const int FramesPerSecond = 60;
    private const int Seconds = 5;
    private const int MessagesPerFrame = 1000 / FramesPerSecond;
    private const int DetailChars = 20_000;

    public static int Run()
    {
        var folder = Directory.CreateTempSubdirectory("porthole-flood-bench-").FullName;
        try
        {
            var messages = FramesPerSecond * Seconds * MessagesPerFrame;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Log flood: {messages:N0} reports of {DetailChars:N0} characters, {MessagesPerFrame} a frame at {FramesPerSecond} Hz for {Seconds} s"));
            foreach (var same in new[] { true, false })
            {
                foreach (var bounded in new[] { true, false })
                {
                    var (bytes, lines) = Flood(Path.Combine(folder, $"flood-{same}-{bounded}.log"), same, bounded);
                    Console.WriteLine(string.Create(
                        CultureInfo.InvariantCulture,
                        $"{(same ? "the same report" : "a different report each time"),-30} {(bounded ? "bounds on " : "bounds off")}: {bytes / 1024.0 / 1024.0,9:N2} MB, {lines,7:N0} lines, {(double)bytes / messages,9:N0} bytes a report"));
                }
            }

            return 0;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static (long Bytes, int Lines) Flood(string path, bool same, bool bounded)
    {
        using var app = new HeadlessBridgeApp();
        using (var file = LogFile.Open(new LogFileOptions { Path = path, MaxBytes = long.MaxValue, QueueCapacity = 10_000_000 }))
        {
            app.Engine.Log.AddListener(file.Write);
            if (!bounded)
            {
                app.Engine.Log.PageTextMaxChars = 1_000_000;
                app.Engine.Log.RepeatWindowSeconds = 0;
            }

            var detail = new string('d', DetailChars);
            var sent = 0;
            for (var frame = 0; frame < FramesPerSecond * Seconds; frame++)
            {
                for (var i = 0; i < MessagesPerFrame; i++, sent++)
                {
                    var name = same ? "flood" : "flood" + sent.ToString(CultureInfo.InvariantCulture);
                    app.Send("porthole://report?report=" + Uri.EscapeDataString($$"""{"name":"{{name}}","value":{{(same ? 1 : sent)}},"detail":"{{detail}}"}"""));
                }

                app.Frame();
            }

            app.Engine.Log.FlushRepeats();
            file.Flush();
        }

        return (new FileInfo(path).Length, File.ReadLines(path).Count());
    }
}

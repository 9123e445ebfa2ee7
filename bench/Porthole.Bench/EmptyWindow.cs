using Raylib_cs;

namespace Porthole.Bench;

/// <summary>
/// The baseline window: a bare Raylib-cs window of the app's size that clears itself at 60 Hz and nothing else.
/// Run as a child process (<c>empty-window SECONDS</c>); it writes <see cref="FirstFrameLine"/> once its first
/// frame is drawn and closes after the given seconds or at SIGTERM.
/// </summary>
internal static class EmptyWindow
{
    public const string Command = "empty-window";

    public const string FirstFrameLine = "empty window: first frame drawn";

    private static volatile bool _stopRequested;

    public static int Run(string[] args)
    {
        var seconds = args.Length > 1 ? double.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture) : 5;
        using var stop = System.Runtime.InteropServices.PosixSignalRegistration.Create(System.Runtime.InteropServices.PosixSignal.SIGTERM, context =>
        {
            context.Cancel = true;
            _stopRequested = true;
        });
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow);
        Raylib.InitWindow(1280, 720, "Empty");
        Raylib.SetTargetFPS(60);
        var end = DateTime.UtcNow.AddSeconds(seconds);
        var first = true;
        while (!_stopRequested && !Raylib.WindowShouldClose() && DateTime.UtcNow < end)
        {
            Raylib.BeginDrawing();
            Raylib.ClearBackground(new Color(128, 128, 128, 255));
            Raylib.EndDrawing();
            if (first)
            {
                first = false;
                Console.Out.WriteLine(FirstFrameLine);
                Console.Out.Flush();
            }
        }

        Raylib.CloseWindow();
        return 0;
    }
}

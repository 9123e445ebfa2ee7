using System.Globalization;

namespace Porthole.SaveFile.CrashChild;

/// <summary>
/// <c>race PATH PASSWORD ITERATIONS SAVES KEY</c>: once a line arrives on standard input, saves SAVES growing
/// counters under KEY as fast as it can. Exits 0 when every save succeeded, 3 otherwise; failures are the save
/// file's own error lines on standard error.
/// </summary>
internal static class RaceMode
{
    public const string Name = "race";

    public static int Run(string[] args)
    {
        var settings = new SaveFileSettings
        {
            FilePath = args[0],
            Password = args[1],
            Iterations = int.Parse(args[2], CultureInfo.InvariantCulture),
        };
        var saves = int.Parse(args[3], CultureInfo.InvariantCulture);
        var key = args[4];

        // Reads the file and derives the key before the start line, so that both racers start with saves.
        _ = SaveFileStore.KeyExists(key, settings);
        Console.Out.WriteLine("ready");
        Console.Out.Flush();
        _ = Console.In.ReadLine();

        var failed = 0;
        for (long counter = 1; counter <= saves; counter++)
        {
            failed += SaveFileStore.Save(key, new CrashProgress(counter, CrashProgress.PaddingFor(counter)), settings) ? 0 : 1;
        }

        return failed == 0 ? 0 : 3;
    }
}

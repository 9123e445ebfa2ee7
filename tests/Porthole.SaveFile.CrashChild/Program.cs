using System.Globalization;
using Porthole.SaveFile;

namespace Porthole.SaveFile.CrashChild;

/// <summary>
/// Saves a growing counter with a padding whose length follows from it, in a loop, until it is killed.
/// Each completed save is reported on standard output before the next one starts.
/// Arguments: the save file's path, the password, the PBKDF2 iteration count.
/// </summary>
internal static class Program
{
    private const string Key = "progress";

    private static void Main(string[] args)
    {
        var settings = new SaveFileSettings
        {
            FilePath = args[0],
            Password = args[1],
            Iterations = int.Parse(args[2], CultureInfo.InvariantCulture),
        };
        var counter = SaveFileStore.Load(Key, new CrashProgress(0, string.Empty), settings).Counter;
        while (true)
        {
            counter++;
            if (!SaveFileStore.Save(Key, new CrashProgress(counter, CrashProgress.PaddingFor(counter)), settings))
            {
                Environment.Exit(2);
            }

            Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}

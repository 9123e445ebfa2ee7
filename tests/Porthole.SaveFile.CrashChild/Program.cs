using System.Globalization;
using Porthole.SaveFile;

namespace Porthole.SaveFile.CrashChild;

/// <summary>
/// A child process for the save file's multi-process tests. With a save file's path, the password and the
/// PBKDF2 iteration count it saves a growing counter with a padding whose length follows from it, in a loop,
/// until it is killed, reporting each completed save on standard output before the next one starts.
/// <c>race …</c> and <c>lock …</c> run the other modes (see <see cref="RaceMode"/> and <see cref="LockMode"/>).
/// </summary>
internal static class Program
{
    private const string Key = "progress";

    private static int Main(string[] args)
    {
        switch (args[0])
        {
            case RaceMode.Name:
                return RaceMode.Run(args[1..]);
            case LockMode.Name:
                return LockMode.Run(args[1..]);
        }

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
                return 2;
            }

            Console.Out.WriteLine(counter.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}

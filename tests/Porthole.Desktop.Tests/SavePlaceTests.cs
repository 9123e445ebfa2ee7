using Porthole.TestSupport;
using Xunit;

namespace Porthole.Desktop.Tests;

/// <summary>
/// The save file's place as the real app meets it, run with no display: anything but a save file of its own in a
/// folder of the user's own stops the app before its window with exit code 2 and one line naming the setting, and
/// what was there is left exactly as it was.
/// </summary>
public sealed class SavePlaceTests : IDisposable
{
    private readonly AppWithoutDisplay _app = new();
    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-saveplace-").FullName;

    public void Dispose()
    {
        _app.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>What is at the place Storage.FilePath names, and the words of the line the app stops with.</summary>
    public static TheoryData<string, string> Places()
    {
        var places = new TheoryData<string, string>
        {
            { "a system file", "is not a save file of this app (it does not start with the save-file header), so it is left as it is" },
            { "an empty file", "is not a save file of this app" },
            { "a FIFO", "is a FIFO (named pipe), not a save file, so it is left as it is" },
            { "a socket", "is a socket, not a save file" },
            { "a link to the user's file", "is a symbolic link; a save file is never read or written through one, so it is left as it is" },
            { "a folder", "is a folder, not a save file" },
            { "a folder of another user", "which belongs to user" },
        };
        if (NonRegularFiles.CanMakeDevices)
        {
            places.Add("a device", "is a character device, not a save file");
        }

        return places;
    }

    [Theory]
    [MemberData(nameof(Places))]
    public void A_save_path_that_holds_no_save_file_of_the_apps_own_stops_it_with_exit_code_2_and_leaves_what_is_there(string place, string words)
    {
        var folder = Path.Combine(_dir, "place");
        Directory.CreateDirectory(folder);
        var path = Path.Combine(folder, "porthole.save");
        switch (place)
        {
            case "a system file":
                File.WriteAllText(path, "root:x:0:0:root:/root:/bin/bash\ndaemon:x:1:1:daemon:/usr/sbin:/usr/sbin/nologin\n");
                break;
            case "an empty file":
                File.WriteAllBytes(path, []);
                break;
            case "a FIFO":
                NonRegularFiles.MakeFifo(path);
                break;
            case "a socket":
                NonRegularFiles.MakeSocket(path);
                break;
            case "a device":
                NonRegularFiles.MakeNullDevice(path);
                break;
            case "a link to the user's file":
                File.WriteAllText(Path.Combine(folder, ".bashrc"), "the user's own settings\n");
                File.CreateSymbolicLink(path, Path.Combine(folder, ".bashrc"));
                break;
            case "a folder":
                Directory.CreateDirectory(path);
                File.WriteAllText(Path.Combine(path, "inside.txt"), "kept");
                break;
            default:
                if (Environment.IsPrivilegedProcess)
                {
                    NonRegularFiles.Run("chown", "65534:65534", folder);
                }
                else
                {
                    // The root folder belongs to root.
                    folder = "/";
                    path = Path.Combine(folder, $"porthole-test-{Guid.NewGuid():N}.save");
                }

                break;
        }

        var before = PathSnapshot.Of(_dir);

        var (exitCode, output, errors) = _app.Run(["--set", $"Storage.FilePath={path}"]);

        Assert.True(exitCode == 2, $"{place}: exit {exitCode}\n{output}{errors}");
        var line = Assert.Single(errors.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"porthole: Storage.FilePath (--set): {Path.GetFullPath(path)} ", line, StringComparison.Ordinal);
        Assert.Contains(words, line, StringComparison.Ordinal);
        Assert.Empty(output);
        Assert.Equal(before, PathSnapshot.Of(_dir));
        if (folder == "/")
        {
            Assert.False(File.Exists(path), "nothing is made in a folder of another user");
        }
    }
}

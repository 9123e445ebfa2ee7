/*
 * Tests the desktop host SDK, which appends each call it receives to a record file as one JSON
 * line and also reports it in the engine log. A test creates an SDK on a file in its own temporary
 * folder, makes calls, then flushes or disposes the SDK before it reads the file, because only
 * then must the calls have been written. Time comes from a clock that the tests move by hand. The
 * cases cover the line format, file permissions, failing writes, rotation, obstacles at the file's
 * place, and installation through the bridge.
 */
using System.Text.Json;
using Porthole.HostSdk;
using Porthole.TestSupport;

namespace Porthole.HostBridge.Tests;

public sealed class DesktopHostSdkTests : BridgeTestBase
{
    /// <summary>
    /// Octal 700 for folders and 600 for files: nothing for group or others.
    /// </summary>
    private const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
    private const UnixFileMode FileMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("porthole-host-sdk-");
    /// <summary>
    /// Starts at a time with milliseconds, so the tests can see that they are recorded, and stands
    /// still until a test sets Now.
    /// </summary>
    private readonly ManualTimeProvider _time = new(new DateTimeOffset(2026, 12, 30, 1, 2, 3, 456, TimeSpan.Zero));
    /// <summary>
    /// The SDKs that Dispose has to close; a test that disposes its own SDK does not add it here.
    /// </summary>
    private readonly List<DesktopHostSdk> _sdks = [];

    public override void Dispose()
    {
        // The SDKs go first so that none still writes to the folder when it is deleted, and the
        // base goes last because they log to its engine.
        foreach (var sdk in _sdks)
        {
            sdk.Dispose();
        }

        _folder.Delete(recursive: true);
        base.Dispose();
    }

    [Fact]
    public void Each_call_is_one_json_line_with_the_time_it_was_made()
    {
        var sdk = Create(new HostSettings { RecordFile = PathIn("calls.jsonl") });

        sdk.Init();
        // Moves the clock between calls, so the three stamps end in 03.456, 04.456 and 04.457. The
        // time must be that of the call, not that of the flush, which would give all three the
        // last one.
        _time.Now = _time.Now.AddSeconds(1);
        sdk.SetAccount("acc-1");
        _time.Now = _time.Now.AddMilliseconds(1);
        sdk.Report("a", "b", "12", 1, "c", "d", false, 12);
        sdk.Flush();

        Assert.Equal(
            [
                """{"method":"init","args":[],"time":"2026-12-30T01:02:03.456Z"}""",
                """{"method":"setAccount","args":["acc-1"],"time":"2026-12-30T01:02:04.456Z"}""",
                """{"method":"report","args":["a","b","12",1,"c","d",false,12],"time":"2026-12-30T01:02:04.457Z"}""",
            ],
            File.ReadAllLines(sdk.RecordFilePath));
        // The log carries the same arguments as the file with one exception: the account id is
        // replaced by a note, so it does not get into the log.
        Assert.Equal(
            [
                "Host SDK received: init []",
                "Host SDK received: setAccount (the account id; only the record keeps it)",
                """Host SDK received: report ["a","b","12",1,"c","d",false,12]""",
            ],
            InfoLines);
    }

    [Fact]
    public void A_long_report_is_recorded_whole_and_its_log_line_is_cut_with_a_mark()
    {
        var sdk = Create(new HostSettings { RecordFile = PathIn("calls.jsonl") });
        var detail = new string('d', 100_000);

        sdk.Report("a", "b", "12", 1, detail, "d", false, 12);
        sdk.Flush();

        using var document = JsonDocument.Parse(Assert.Single(File.ReadAllLines(sdk.RecordFilePath)));
        Assert.Equal(detail, document.RootElement.GetProperty("args")[4].GetString());
        var line = Assert.Single(InfoLines);
        var json = $"[\"a\",\"b\",\"12\",1,\"{detail}\",\"d\",false,12]";
        var kept = Engine.Log.PageTextMaxChars;
        // The limit counts the JSON of the arguments, not the words before it. That JSON is
        // 100,032 characters here, 32 of them around the detail, and the mark states how many were
        // left out, with the thousands grouped.
        Assert.Equal(FormattableString.Invariant($"Host SDK received: report {json[..kept]}… ({json.Length - kept:N0} more characters)"), line);
    }

    /// <summary>
    /// A raw line break would split a call over two lines of the file. Each text must come back
    /// unchanged when the line is parsed, however it was escaped.
    /// </summary>
    [Theory]
    [InlineData("say \"hi\" \\ back")]
    [InlineData("two\nlines\r\tand a tab")]
    [InlineData("ünïcødé 日本語 😀")]
    [InlineData("control \u0001 and </script>")]
    public void Texts_are_escaped_so_each_call_stays_one_valid_line(string text)
    {
        var sdk = Create(new HostSettings { RecordFile = PathIn("calls.jsonl") });

        sdk.SetAccount(text);
        sdk.Flush();

        var line = Assert.Single(File.ReadAllLines(sdk.RecordFilePath));
        using var document = JsonDocument.Parse(line);
        Assert.Equal(text, document.RootElement.GetProperty("args")[0].GetString());
    }

    [Fact]
    public void The_record_folder_is_made_private_and_the_file_readable_by_its_owner_only()
    {
        // Windows has no Unix file modes, so there is nothing to check there.
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // This folder does not exist yet, so the SDK has to create two levels, and both must be
        // private, not just the inner one.
        var stateHome = PathIn("state");
        var sdk = Create(new HostSettings { RecordFile = Path.Combine(stateHome, "Porthole", "host-calls.jsonl") });

        sdk.Init();
        sdk.Flush();

        Assert.Equal(FolderMode, File.GetUnixFileMode(stateHome));
        Assert.Equal(FolderMode, File.GetUnixFileMode(Path.Combine(stateHome, "Porthole")));
        Assert.Equal(FileMode, File.GetUnixFileMode(sdk.RecordFilePath));
        Assert.Empty(ErrorLines);
    }

    /// <summary>
    /// A missing, empty or relative XDG_STATE_HOME is ignored, and the path is then built from the
    /// home folder.
    /// </summary>
    [Theory]
    [InlineData("/xdg/state", "/xdg/state/Porthole/host-calls.jsonl")]
    [InlineData(null, "/home/user/.local/state/Porthole/host-calls.jsonl")]
    [InlineData("", "/home/user/.local/state/Porthole/host-calls.jsonl")]
    [InlineData("relative/state", "/home/user/.local/state/Porthole/host-calls.jsonl")]
    public void The_default_record_file_is_in_the_xdg_state_folder_else_in_local_state(string? stateHome, string expected)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        // The variable lookup and the home folder are passed in, so the test does not depend on
        // the environment of the machine.
        var path = HostSdkPaths.DefaultRecordFile(name => name == "XDG_STATE_HOME" ? stateHome : null, "/home/user");

        Assert.Equal(expected, path);
    }

    [Fact]
    public void A_failing_write_is_one_error_line_per_episode_and_later_calls_are_tried_again()
    {
        // A plain file stands where a parent folder is needed, so the record's folder cannot be
        // created and every write fails until the file is gone.
        var blocker = PathIn("blocker");
        File.WriteAllText(blocker, "a file where a folder should be");
        var sdk = Create(new HostSettings { RecordFile = Path.Combine(blocker, "sub", "calls.jsonl") });

        sdk.Init();
        sdk.Flush();
        sdk.SetAccount("lost too");
        sdk.Flush();

        // Two calls failed but gave one error line, as both belong to the same run of failures.
        // Their info lines are there all the same, since logging a call does not depend on
        // recording it.
        var error = Assert.Single(ErrorLines);
        Assert.StartsWith("Host SDK could not record a call: ", error, StringComparison.Ordinal);
        Assert.Equal(2, InfoLines.Count);

        // With the obstacle gone the next call creates the folders and is written. The file then
        // holds only that call: the two lost ones are not written later.
        File.Delete(blocker);
        sdk.Report("a", "b", "c", 1, "d", "e", true, 2);
        sdk.Flush();
        var line = Assert.Single(File.ReadAllLines(sdk.RecordFilePath));
        Assert.StartsWith("""{"method":"report",""", line, StringComparison.Ordinal);

        // The successful write ended the first episode, so a new obstacle must be reported again,
        // which makes two error lines in all.
        Directory.Delete(blocker, recursive: true);
        File.WriteAllText(blocker, "blocked again");
        sdk.Init();
        sdk.Flush();
        Assert.Equal(2, ErrorLines.Count);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(0)]
    public void A_flood_of_calls_is_rotated_at_the_size_bound_keeping_the_files_asked_for_with_the_newest_calls(int filesKept)
    {
        const int MaxBytes = 2000;
        var path = PathIn("calls.jsonl");
        // Numbered one above what this setting keeps, calls.3.jsonl when two are kept, so the
        // exact file list below also proves that surplus files are removed.
        File.WriteAllText(PathIn($"calls.{filesKept + 1}.jsonl"), "left by a larger setting\n");
        // Built without the Create helper because the test disposes it itself, which also finishes
        // the pending writes before the files are read.
        var sdk = new DesktopHostSdk(new HostSettings { RecordFile = path, RecordFileMaxBytes = MaxBytes, RecordFilesKept = filesKept }, _time, Engine.Log);
        for (var i = 0; i < 500; i++)
        {
            sdk.Report("web", "flood", "1", i, "detail", "porthole", false, i);
        }

        sdk.Dispose();

        // The current file comes first and higher numbers are older, so the reversed list further
        // down runs from oldest to newest. With no old files kept, only calls.jsonl may remain.
        string[] expected = ["calls.jsonl", .. Enumerable.Range(1, filesKept).Select(n => $"calls.{n}.jsonl")];
        Assert.Equal(expected.Order(StringComparer.Ordinal), _folder.GetFiles().Select(f => f.Name).Order(StringComparer.Ordinal));
        Assert.All(expected, f => Assert.InRange(new FileInfo(PathIn(f)).Length, 1, MaxBytes));

        // Oldest file first, the calls run on without a gap and end with the last one made.
        var numbers = expected.Reverse()
            .SelectMany(f => File.ReadAllLines(PathIn(f)))
            .Select(line =>
            {
                using var document = JsonDocument.Parse(line);
                return document.RootElement.GetProperty("args")[3].GetInt32();
            })
            .ToList();
        // How many calls survive depends on the line length, so the range is worked out from the
        // count: if 30 were left, they would have to be 470 to 499.
        Assert.Equal(Enumerable.Range(500 - numbers.Count, numbers.Count), numbers);
        Assert.Empty(ErrorLines);
    }

    /// <summary>
    /// In each case a plain open would reach something that is not the SDK's own file. The SDK must
    /// refuse it, leave everything as it was and not hang.
    /// </summary>
    [Theory]
    [InlineData("a link to the user's file")]
    [InlineData("a folder that is a link to the user's folder")]
    [InlineData("a FIFO")]
    public async Task Something_placed_at_the_record_files_place_is_not_written_through_and_is_one_error_line(string thing)
    {
        var stateFolder = PathIn("state");
        var path = Path.Combine(stateFolder, "host-calls.jsonl");
        var users = PathIn("home");
        Directory.CreateDirectory(users);
        File.WriteAllText(Path.Combine(users, ".profile"), "the user's own settings\n");
        if (thing == "a folder that is a link to the user's folder")
        {
            Directory.CreateSymbolicLink(stateFolder, users);
        }
        else
        {
            Directory.CreateDirectory(stateFolder);
            if (thing == "a FIFO")
            {
                NonRegularFiles.MakeFifo(path);
            }
            else
            {
                File.CreateSymbolicLink(path, Path.Combine(users, ".profile"));
            }
        }

        // Taken once the obstacle is in place, so the comparison at the end shows that neither the
        // user's file nor the folder contents were changed by the calls.
        var before = PathSnapshot.Of(_folder.FullName);
        var sdk = Create(new HostSettings { RecordFile = path });

        // Opening a FIFO the usual way waits for a reader for good: the calls must be settled within seconds.
        var calls = Task.Run(() =>
        {
            sdk.Init();
            sdk.Flush();
            sdk.SetAccount("acc-1");
            sdk.Flush();
        });
        // WhenAny returns whichever task ends first, so this is false if the calls are still stuck
        // after ten seconds.
        var settled = await Task.WhenAny(calls, Task.Delay(TimeSpan.FromSeconds(10))) == calls;
        if (!settled)
        {
            // A reader lets the stuck writer go, and without the FIFO the next open makes a plain file, so the test ends.
            using (File.OpenRead(path))
            {
                File.Delete(path);
            }
        }

        // Asserted only after a stuck writer has been released; failing earlier would leave it
        // blocked while Dispose tries to close the SDK.
        Assert.True(settled, "the record file waited on what was at its place");

        Assert.Equal(before, PathSnapshot.Of(_folder.FullName));
        // Two calls were refused, but they form one episode and so give one line. Its text must
        // name the kind of obstacle.
        var error = Assert.Single(ErrorLines);
        Assert.StartsWith("Host SDK could not record a call: ", error, StringComparison.Ordinal);
        Assert.Contains(thing == "a FIFO" ? "not a regular file" : "symbolic link", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The sequence number in the fourth argument shows a lost, repeated or reordered call, since
    /// the file must hold exactly 0 to 999.
    /// </summary>
    [Fact]
    public void A_burst_of_calls_lands_in_order_exactly_once_by_the_time_the_sdk_is_disposed()
    {
        const int Calls = 1000;
        var sdk = new DesktopHostSdk(new HostSettings { RecordFile = PathIn("burst.jsonl") }, _time, Engine.Log);

        for (var i = 0; i < Calls; i++)
        {
            sdk.Report("a", "b", "c", i, "d", "e", i % 2 == 0, -i);
        }

        // No Flush comes before this: Dispose alone has to write what is still pending. After it a
        // further call throws instead of being dropped silently.
        sdk.Dispose();

        var numbers = File.ReadAllLines(sdk.RecordFilePath)
            .Select(line =>
            {
                using var document = JsonDocument.Parse(line);
                return document.RootElement.GetProperty("args")[3].GetInt32();
            });
        Assert.Equal(Enumerable.Range(0, Calls), numbers);
        Assert.Throws<ObjectDisposedException>(sdk.Init);
    }

    [Fact]
    public void The_sdk_is_reached_through_the_bridge_by_its_host_names()
    {
        // The names set here differ from the defaults used elsewhere, while the init and account
        // methods keep theirs, so both kinds are called through the bridge.
        var options = new HostSettings
        {
            ClassName = "test.host.Sdk",
            FieldName = "shared",
            ReportMethod = "track",
            ChannelMethod = "channelOf",
            Channel = "desktop-test",
            RecordFile = PathIn("bridge.jsonl"),
        };
        var sdk = DesktopHostSdk.Install(Registry, options, _time);
        _sdks.Add(sdk);

        var sdkClass = HostClass.ForName(Registry, options.ClassName);
        // Goes the way a caller does: find the class by name, read its static field, then call
        // methods on the object found there, which must be the installed SDK itself.
        var shared = sdkClass.GetStatic(options.FieldName);
        Assert.NotNull(shared);
        Assert.Same(sdk, shared.Instance);
        shared.Call(options.ReportMethod, "a", "b", "12", 1, "c", "d", false, 12);
        shared.Call(options.InitMethod);
        shared.Call(options.AccountMethod, "acc");
        Assert.Equal("desktop-test", sdkClass.CallStatic<string>(options.ChannelMethod, shared));

        // The third argument is the number 12 instead of the text "12". No parameter list fits, so
        // the SDK is not reached and the call is missing from the record checked below.
        var refused = Assert.Throws<HostBridgeException>(() => shared.Call(options.ReportMethod, "a", "b", 12, 1, "c", "d", false, 12));
        Assert.Equal("No method track(String, String, int, int, String, String, boolean, int) on test.host.Sdk", refused.Message);

        sdk.Flush();
        var methods = File.ReadAllLines(sdk.RecordFilePath)
            .Select(line =>
            {
                using var document = JsonDocument.Parse(line);
                return document.RootElement.GetProperty("method").GetString();
            });
        // The record uses the host names the calls were made under: the report appears as track,
        // the others under their default names.
        Assert.Equal(["track", "init", "setAccount"], methods);
        Assert.StartsWith("""{"method":"track","args":["a","b","12",1,"c","d",false,12],""", File.ReadLines(sdk.RecordFilePath).First(), StringComparison.Ordinal);
    }

    /// <summary>Options the SDK refuses, and the start of what it says.</summary>
    public static TheoryData<string, HostSettings, string> BadOptions => new()
    {
        { "no class name", new HostSettings { ClassName = " " }, "The host class name must not be empty." },
        { "no field name", new HostSettings { FieldName = "" }, "The host name for the SDK object must not be empty." },
        { "no init name", new HostSettings { InitMethod = " " }, "The host name for Init must not be empty." },
        { "no channel name", new HostSettings { ChannelMethod = "" }, "The host name for GetChannel must not be empty." },
        { "two methods, one name", new HostSettings { ReportMethod = "init" }, "The host name init is given to both Init and Report." },
        { "field named as a method", new HostSettings { ChannelMethod = "instance" }, "The host name instance is given to both the SDK object and GetChannel." },
        { "no room in the record file", new HostSettings { RecordFileMaxBytes = 0 }, "options.RecordFileMaxBytes ('0') must be a non-negative and non-zero value." },
        { "a negative size", new HostSettings { RecordFileMaxBytes = -1 }, "options.RecordFileMaxBytes ('-1') must be a non-negative and non-zero value." },
        { "fewer than no old files", new HostSettings { RecordFilesKept = -1 }, "options.RecordFilesKept ('-1') must be a non-negative value." },
    };

    [Theory]
    [MemberData(nameof(BadOptions))]
    public void Options_the_sdk_cannot_work_with_are_refused_before_anything_is_installed(string problem, HostSettings options, string message)
    {
        // A registry of its own, so that the check for a registered class sees only what this
        // Install did.
        var registry = new HostClassRegistry();
        // The shared row is copied, not changed, and its record file is put in a folder that must
        // not exist afterwards.
        options = options with { RecordFile = PathIn("refused/calls.jsonl") };

        // ThrowsAny also accepts subclasses such as ArgumentOutOfRangeException. Add is reached
        // only if Install does not throw, and then Dispose still closes the SDK.
        var error = Assert.ThrowsAny<ArgumentException>(() => _sdks.Add(DesktopHostSdk.Install(registry, options, _time)));

        // The problem text is put into the failure messages to show which row failed. Only the
        // start is compared, as .NET may append the parameter name and value.
        Assert.True(error.Message.StartsWith(message, StringComparison.Ordinal), $"{problem}: {error.Message}");
        Assert.False(registry.IsRegistered(options.ClassName), problem);
        Assert.False(Directory.Exists(PathIn("refused")), problem);
    }

    /// <summary>
    /// Creates an SDK that logs to this test's engine and hands it to Dispose for closing, so tests
    /// that use it need only call Flush before reading the file.
    /// </summary>
    private DesktopHostSdk Create(HostSettings options)
    {
        var sdk = new DesktopHostSdk(options, _time, Engine.Log);
        _sdks.Add(sdk);
        return sdk;
    }

    private string PathIn(string name) => Path.Combine(_folder.FullName, name);
}

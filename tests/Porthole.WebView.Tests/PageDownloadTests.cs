using System.Text;
using Porthole.Files;
using Porthole.WebView.Browser;
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>
/// Downloads a hostile page on loopback starts, in a real browser: without the user's click nothing is written
/// anywhere, whatever way the page tries; after a click the one download is handed over, and kept it lands in
/// the download folder under a safe name, replacing nothing and never executable.
/// </summary>
public sealed class PageDownloadTests : IDisposable
{
    private const string Payload = "#!/bin/sh\necho pwned\n";

    private const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    private static UnixFileMode ExecuteBits(string path) => OperatingSystem.IsWindows() ? 0 : File.GetUnixFileMode(path) & AnyExecute;

    // One button over the whole page runs the download chosen by window.vector.
    private const string Page = """
        <html><body style="margin:0">
        <button style="position:fixed;left:0;top:0;width:100%;height:100%" onclick="start()">download</button>
        <script>
          const payload = '#!/bin/sh\necho pwned\n';
          const data = 'data:application/octet-stream;base64,' + btoa(payload);
          const save = (href, name) => { const a = document.createElement('a'); a.href = href; a.download = name; document.body.appendChild(a); a.click(); a.remove(); };
          const blob = () => URL.createObjectURL(new Blob([payload]));
          const vectors = {
            anchor: () => save('/evil.sh', window.fileName),
            blob: () => save(blob(), window.fileName),
            data: () => save(data, window.fileName),
            iframe: () => { const f = document.createElement('iframe'); f.src = data; document.body.appendChild(f); },
            location: () => { location.href = data; },
            two: () => { save(blob(), 'first.sh'); save(blob(), 'second.sh'); },
            burst: () => { for (let i = 0; i < 200; i++) save(blob(), 'burst' + i + '.sh'); },
            none: () => {},
          };
          window.vector = 'none';
          window.fileName = 'evil.sh';
          window.start = () => vectors[window.vector]();
        </script></body></html>
        """;

    private readonly string _root = Directory.CreateTempSubdirectory("porthole-downloads-").FullName;
    private readonly string? _home = Environment.GetEnvironmentVariable("HOME");
    private readonly string _folder;
    private readonly List<PageDownload> _offered = [];
    private readonly WebViewScene _scene;

    public PageDownloadTests()
    {
        // A home of the test's own, whose download folder no other program on the machine writes to; the
        // browser starts with it.
        var home = Path.Combine(_root, "home");
        Directory.CreateDirectory(Path.Combine(home, "Downloads"));
        Environment.SetEnvironmentVariable("HOME", home);
        _folder = Directory.CreateDirectory(Path.Combine(_root, "kept")).FullName;
        _scene = new WebViewScene(new WebViewOptions { DownloadFolder = _folder, DownloadGestureSeconds = 1 });
        _scene.View.Requests.DownloadReady += _offered.Add;
        _scene.Server.Page("/page", Page);
        _scene.Server.Page("/evil.sh", Payload);
        _scene.LoadAndWait(_scene.Server.Url("/page"));
        _scene.View.Show(false, ShowEdge.None, 0);
    }

    private string HeldFolder => BrowserDownloadFolder.PathIn(_scene.View.Page!.PrivateFolder!);

    [Theory]
    [InlineData("anchor")]
    [InlineData("blob")]
    [InlineData("data")]
    [InlineData("iframe")]
    [InlineData("location")]
    public void A_download_the_page_starts_by_itself_writes_nothing_anywhere_and_the_same_after_a_click_is_asked_about(string vector)
    {
        // The browser writes a download's first bytes before it hears whether it may go ahead: not one of them, not
        // even for a moment in a hidden file, may reach the user's download folder.
        var userFolder = DownloadFolder.Find();
        Assert.Equal(Path.Combine(_root, "home", "Downloads"), userFolder);
        var before = Entries(userFolder);
        using var touched = Watch(userFolder);

        Run(vector);
        _scene.PumpFor(TimeSpan.FromSeconds(1.5));

        Assert.Empty(_offered);
        Assert.Empty(Entries(_folder));
        Assert.Empty(Entries(HeldFolder));
        Assert.Equal(before, Entries(userFolder));
        Assert.DoesNotContain(Written(_scene.View.Page!.PrivateFolder!), f => f.Contains("evil", StringComparison.OrdinalIgnoreCase));
        Assert.Contains(Lines(), l => l.StartsWith("Web view: refused the download", StringComparison.Ordinal) && l.EndsWith("the user did not start it", StringComparison.Ordinal));

        // The same way of downloading, after the user's click: it is a real download, and it is asked about.
        _scene.Click(320, 180);
        WaitForTheDownload();
        Assert.Equal(Payload.Length, Assert.Single(_offered).Bytes);
        Assert.Single(Entries(HeldFolder));
        Assert.Empty(touched.Paths);
    }

    [Theory]
    [InlineData("evil.sh", null, "evil.sh", "evil.sh")]
    [InlineData("evil.sh", "evil.sh", "evil.sh", "evil (1).sh")]
    [InlineData("archive.tar.gz", "archive.tar.gz", "archive.tar.gz", "archive (1).tar.gz")]
    [InlineData(".bashrc", null, "bashrc.txt", "bashrc.txt")]
    public void A_download_after_a_click_once_kept_lands_in_the_folder_under_a_safe_name_that_replaces_nothing_and_cannot_run(string suggested, string? existing, string safeName, string savedName)
    {
        if (existing is not null)
        {
            File.WriteAllText(Path.Combine(_folder, existing), "the user's own");
        }

        _scene.Evaluate($"window.vector = 'blob'; window.fileName = {System.Text.Json.JsonSerializer.Serialize(suggested)}; 'set'");
        _scene.Click(320, 180);
        WaitForTheDownload();
        var download = Assert.Single(_offered);
        Assert.Equal((Payload.Length, safeName), (download.Bytes, download.FileName));
        Assert.DoesNotContain('/', download.SuggestedName);

        string? saved = null;
        download.Save(path => saved = path);
        _scene.PumpUntil(() => saved is not null, "the save");

        Assert.Equal(Path.Combine(_folder, savedName), saved);
        Assert.Equal(Payload, File.ReadAllText(saved!));
        Assert.Equal((UnixFileMode)0, ExecuteBits(saved!));
        if (existing is not null)
        {
            Assert.Equal("the user's own", File.ReadAllText(Path.Combine(_folder, existing)));
        }

        Assert.Empty(Entries(HeldFolder));
        Assert.Contains(Lines(), l => l.StartsWith("Web view: saved the download", StringComparison.Ordinal) && l.EndsWith($"as {saved}", StringComparison.Ordinal));
    }

    [Fact]
    public void A_download_the_user_turns_down_leaves_nothing()
    {
        _scene.Evaluate("window.vector = 'anchor'; 'set'");
        _scene.Click(320, 180);
        WaitForTheDownload();

        Assert.Single(_offered).Discard();
        _scene.PumpFor(TimeSpan.FromMilliseconds(100));

        Assert.Empty(Entries(_folder));
        Assert.Empty(Entries(HeldFolder));
        Assert.Contains(Lines(), l => l.StartsWith("Web view: discarded the download \"evil.sh\" (21 bytes)", StringComparison.Ordinal));
    }

    [Fact]
    public void One_click_lets_one_download_through_and_a_click_some_time_ago_lets_none()
    {
        _scene.Evaluate("window.vector = 'two'; 'set'");
        _scene.Click(320, 180);
        WaitForTheDownload();
        _scene.PumpFor(TimeSpan.FromSeconds(1.5));

        Assert.Equal("first.sh", Assert.Single(_offered).SuggestedName);
        Assert.Single(Entries(HeldFolder));
        Assert.Contains(Lines(), l => l.StartsWith("Web view: refused the download \"second.sh\"", StringComparison.Ordinal));

        // A click that starts nothing, then a download a while later: the click no longer counts.
        _scene.Evaluate("window.vector = 'none'; 'set'");
        _scene.Click(320, 180);
        _scene.PumpFor(TimeSpan.FromSeconds(1.5));
        Run("blob");
        _scene.PumpFor(TimeSpan.FromSeconds(1));

        Assert.Single(_offered);
        Assert.Single(Entries(HeldFolder));
        Assert.Empty(Entries(_folder));
    }

    [Fact]
    public void A_burst_of_downloads_without_a_click_is_refused_in_a_few_lines()
    {
        Run("burst");
        _scene.PumpFor(TimeSpan.FromSeconds(3));

        Assert.Empty(_offered);
        Assert.Empty(Entries(HeldFolder));
        var refused = Lines().Where(l => l.StartsWith("Web view: refused", StringComparison.Ordinal)).ToList();

        // The browser itself lets only some of a burst begin; each that does is refused, in one line and a count.
        Assert.InRange(refused.Count, 2, 3);
        Assert.StartsWith("Web view: refused the download \"burst0.sh\"", refused[0], StringComparison.Ordinal);
        Assert.Matches(@"^Web view: refused \d+ more downloads the user did not start$", refused[^1]);
    }

    public void Dispose()
    {
        _scene.Dispose();
        Environment.SetEnvironmentVariable("HOME", _home);
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>Records every entry made, changed, renamed or removed in <paramref name="folder"/> (or, while it is missing, the folder that would hold it).</summary>
    private static FolderWatch Watch(string folder)
    {
        var watched = folder;
        while (!Directory.Exists(watched))
        {
            watched = Path.GetDirectoryName(watched)!;
        }

        return new FolderWatch(watched);
    }

    private static List<string> Entries(string folder) =>
        Directory.Exists(folder) ? [.. Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal)] : [];

    /// <summary>Every file under <paramref name="folder"/> by name, and each that holds the payload by "evil" and its path.</summary>
    private static List<string> Written(string folder)
    {
        var marker = Encoding.UTF8.GetBytes("echo pwned");
        var files = new List<string>();
        foreach (var file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories))
        {
            files.Add(file);
            try
            {
                if (new FileInfo(file).Length < 64 * 1024 * 1024 && File.ReadAllBytes(file).AsSpan().IndexOf(marker) >= 0)
                {
                    files.Add("evil: " + file);
                }
            }
            catch (IOException)
            {
                // A file the browser holds open is still being written: not a download, which it names by itself.
            }
        }

        return files;
    }

    private void WaitForTheDownload() =>
        _scene.PumpUntil(() => _offered.Count > 0, $"the download to be handed over; the log: {string.Join(" | ", Lines().Where(l => !l.StartsWith(WebView.BrowserOutputLabel, StringComparison.Ordinal)))}");

    /// <summary>The paths a folder's watcher saw touched.</summary>
    private sealed class FolderWatch : IDisposable
    {
        private readonly FileSystemWatcher _watcher;
        private readonly List<string> _paths = [];

        public FolderWatch(string folder)
        {
            _watcher = new FileSystemWatcher(folder) { IncludeSubdirectories = false, NotifyFilter = (NotifyFilters)0x17F };
            _watcher.Created += Seen;
            _watcher.Changed += Seen;
            _watcher.Deleted += Seen;
            _watcher.Renamed += Seen;
            _watcher.EnableRaisingEvents = true;
        }

        public List<string> Paths
        {
            get
            {
                lock (_paths)
                {
                    return [.. _paths];
                }
            }
        }

        public void Dispose() => _watcher.Dispose();

        private void Seen(object sender, FileSystemEventArgs e)
        {
            lock (_paths)
            {
                _paths.Add($"{e.ChangeType} {e.FullPath}");
            }
        }
    }

    private void Run(string vector) => Assert.Equal((ScriptResultCode.Success, "started"), _scene.Evaluate($"window.vector = '{vector}'; start(); 'started'"));

    private List<string> Lines()
    {
        lock (_scene.Lines)
        {
            return [.. _scene.Lines];
        }
    }
}

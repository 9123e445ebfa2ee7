/*
 * Starts one real browser after another on the same profile folder and checks what survives
 * between them. Store writes a value through the page and closes its browser; a test then damages,
 * marks or discards the profile, and Read in a new browser shows what the page still finds. The
 * folder and the server belong to the test instance, so tests do not see each other's storage.
 * Each browser must be closed before the next step on its profile, except where discarding a
 * profile in use is itself the test.
 */
using Porthole.WebView.Browser;

namespace Porthole.WebView.Tests;

/// <summary>
/// Real browsers, one after the other, on one kept profile: what the page stores comes back, through a crash's lock
/// and damaged settings, and a profile the browser will not start with is moved aside whole for a fresh one.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class KeptProfileTests : IDisposable
{
    /// <summary>
    /// Writes one value to three kinds of storage and returns "stored" only after the database
    /// transaction completes. The cookie's max-age makes it outlive the browser session. Reading
    /// creates the object store if it is missing, so a fresh profile yields empty values instead of
    /// an error: join turns null and undefined into nothing, giving "||", while a stored 150 gives
    /// "150|kept=150|150".
    /// </summary>
    private const string StorePage = """
        <!doctype html><script>
        async function store(value) {
          localStorage.setItem('kept', value);
          document.cookie = 'kept=' + value + '; max-age=86400; path=/';
          const db = await new Promise((ok, no) => {
            const open = indexedDB.open('kept', 1);
            open.onupgradeneeded = () => open.result.createObjectStore('records');
            open.onsuccess = () => ok(open.result);
            open.onerror = () => no(open.error);
          });
          await new Promise((ok, no) => {
            const tx = db.transaction('records', 'readwrite');
            tx.objectStore('records').put(value, 'kept');
            tx.oncomplete = ok;
            tx.onerror = () => no(tx.error);
          });
          db.close();
          return 'stored';
        }
        async function read() {
          const db = await new Promise((ok, no) => {
            const open = indexedDB.open('kept', 1);
            open.onupgradeneeded = () => open.result.createObjectStore('records');
            open.onsuccess = () => ok(open.result);
            open.onerror = () => no(open.error);
          });
          const record = await new Promise((ok) => {
            const get = db.transaction('records').objectStore('records').get('kept');
            get.onsuccess = () => ok(get.result);
            get.onerror = () => ok('error');
          });
          db.close();
          return [localStorage.getItem('kept'), document.cookie, record].join('|');
        }
        </script>
        """;

    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-kept-").FullName;

    // One server for every browser of a test: the page keeps its origin, as the app's page does.
    private readonly LoopbackServer _server = new();

    public KeptProfileTests() => _server.Page("/store.html", StorePage);

    private string Profile => Path.Combine(_dir, BrowserProfile.FolderName);

    public void Dispose()
    {
        _server.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A null browser path leaves the choice of browser to the view; a test passes a path only to
    /// put a script in its place.
    /// </summary>
    private WebViewScene Scene(string? browserPath = null) => new(new WebViewOptions { KeptProfileFolder = Profile, BrowserPath = browserPath });

    private string Read(WebViewScene scene)
    {
        Assert.Equal(200, scene.LoadAndWait(_server.Url("/store.html")).Status);
        var (code, data) = scene.Evaluate("read()");
        Assert.Equal(ScriptResultCode.Success, code);
        return data;
    }

    /// <summary>
    /// The scene is disposed when this method returns, so the browser has closed and the caller may
    /// alter the profile's files.
    /// </summary>
    private void Store(string value)
    {
        using var scene = Scene();
        Assert.Equal(200, scene.LoadAndWait(_server.Url("/store.html")).Status);
        Assert.Equal((ScriptResultCode.Success, "stored"), scene.Evaluate($"store('{value}')"));
        // Confirms that the value went into the kept folder. Had the browser run on another
        // profile, the later checks would prove nothing.
        Assert.Equal(Profile, scene.View.Page!.ProfileFolder);
    }

    [Fact]
    public void Local_storage_a_cookie_and_an_indexeddb_record_come_back_in_the_next_browser_through_a_crashs_lock_and_damaged_settings()
    {
        Store("150");

        // What a browser killed on another host and a write cut short leave behind.
        File.CreateSymbolicLink(Path.Combine(Profile, "SingletonLock"), "elsewhere.example-4242");
        File.CreateSymbolicLink(Path.Combine(Profile, "SingletonSocket"), "/tmp/org.chromium.Chromium.gone/SingletonSocket");
        // The JSON stops after its first key, as a write cut short would leave it.
        File.WriteAllText(Path.Combine(Profile, "Local State"), "{\"browser\":");

        using var scene = Scene();
        Assert.Equal("150|kept=150|150", Read(scene));
        // Holding the list's lock keeps a writer that uses the same lock from changing it during
        // the comparison.
        lock (scene.Warnings)
        {
            // Both kinds of damage must be reported in one line, not one line each.
            Assert.Equal(
                ["The browser profile was left locked by a crash and its settings (Local State) were damaged; recovered, with the page's storage kept."],
                scene.Warnings);
        }

        Assert.Empty(scene.Errors);
        Assert.False(Directory.Exists(Path.Combine(Profile, "Default", "Cache")), "the disk cache goes with the run");
    }

    [Fact]
    public void A_profile_the_browser_will_not_start_with_is_moved_aside_whole_and_the_page_starts_with_a_fresh_one()
    {
        Store("70");

        // A browser that refuses any profile holding a mark, with the words and exit code of a locked profile.
        File.WriteAllText(Path.Combine(Profile, "refused"), string.Empty);
        var browser = Path.Combine(_dir, "browser");
        // The script looks through its arguments for the profile folder, strips the flag's prefix
        // and exits with 21 if the mark is there. Otherwise exec replaces the shell with the real
        // browser, so the process that was started is the browser itself. The fresh profile has no
        // mark and therefore starts.
        File.WriteAllText(browser, """
            #!/bin/sh
            for flag in "$@"; do
              case "$flag" in
                --user-data-dir=*) if [ -e "${flag#--user-data-dir=}/refused" ]; then echo "The profile appears to be in use by another Chromium process" >&2; exit 21; fi ;;
              esac
            done
            exec BROWSER "$@"
            """.Replace("BROWSER", BrowserLocator.Find(null, Environment.GetEnvironmentVariable("PATH")), StringComparison.Ordinal));
        // A newly written text file is not executable, and the browser path must be.
        File.SetUnixFileMode(browser, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);

        using var scene = Scene(browser);
        // Three empty values: the page runs on a fresh profile and sees nothing of the stored 70.
        Assert.Equal("||", Read(scene));

        // The folder's name goes on after the mark with a part the test does not fix, so it is
        // found by pattern.
        var aside = Assert.Single(Directory.EnumerateDirectories(_dir, BrowserProfile.FolderName + BrowserProfile.AsideMark + "*"));
        Assert.True(File.Exists(Path.Combine(aside, "refused")), "the refused profile is kept as it was");
        Assert.True(Directory.Exists(Path.Combine(aside, "Default", "Local Storage")), "with the page's storage");
        lock (scene.Warnings)
        {
            var line = Assert.Single(scene.Warnings);
            Assert.StartsWith($"The browser would not start with its kept profile, so the profile was moved aside to {aside} and the page starts with a fresh one; it exited with code 21", line, StringComparison.Ordinal);
        }

        Assert.Empty(scene.Errors);
    }

    [Fact]
    public void A_profile_discarded_while_its_browser_runs_goes_once_the_browser_has_closed_and_no_browser_uses_it_again()
    {
        // The block ends the first browser's life before the checks that follow it, which the
        // deletion depends on.
        using (var scene = Scene())
        {
            Assert.Equal(200, scene.LoadAndWait(_server.Url("/store.html")).Status);
            Assert.Equal((ScriptResultCode.Success, "stored"), scene.Evaluate("store('5')"));

            // Returns null even though the folder is still in use; the next check shows that the
            // removal is put off, not done under the running browser.
            Assert.Null(BrowserProfile.Discard(Profile));
            Assert.True(Directory.Exists(Path.Combine(Profile, "Default")), "kept while its browser runs");
        }

        Assert.False(Path.Exists(Profile));
        using var next = Scene();
        Assert.Equal("||", Read(next));
        // The next browser gets some other folder, and the last check makes sure that the
        // discarded one is not created again.
        Assert.NotEqual(Profile, next.View.Page!.ProfileFolder);
        Assert.False(Path.Exists(Profile));
    }
}

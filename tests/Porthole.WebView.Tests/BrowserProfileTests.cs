/*
 * Checks how a browser profile folder is prepared, moved aside, discarded and reserved, using
 * files and links laid out by hand instead of a running browser. Most tests put something at the
 * Profile path, call Prepare or Discard, and then compare the disk and the one reported line with
 * what they expect. Each works in a temporary folder of its own that Dispose removes. The last
 * test leaves the disk aside and follows the reservation made by TryUse, given up by Release and
 * ended by Discard.
 */
using Porthole.Engine;
using Porthole.Files;
using Porthole.WebView.Browser;

namespace Porthole.WebView.Tests;

/// <summary>
/// The browser profile kept from run to run: what a crash or a hostile local user leaves at its place is mended or
/// moved aside before the browser starts, never followed and never lost, and the page's storage comes back.
/// </summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class BrowserProfileTests : IDisposable
{
    /// <summary>
    /// Handed to Prepare as the current time, so the tests can write out the name of a moved-aside
    /// profile: its suffix is year, month and day, a hyphen, then 120000 for noon.
    /// </summary>
    private static readonly DateTime _now = new(2026, 12, 30, 12, 0, 0, DateTimeKind.Local);

    /// <summary>
    /// xUnit makes a new instance for each test case, so no case sees a profile left by another.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("porthole-profile-").FullName;

    private string Profile => Path.Combine(_dir, BrowserProfile.FolderName);

    /// <summary>
    /// Plain text is enough here, since the tests only compare the content before and after.
    /// </summary>
    private string StoredRecord => Path.Combine(Profile, "Default", "Local Storage", "leveldb", "000003.log");

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>A profile as a browser leaves it: the page's storage, its settings and caches.</summary>
    private void MakeProfile()
    {
        // Creating the deepest folder also creates the profile and its Default folder, which the
        // writes below rely on.
        Directory.CreateDirectory(Path.GetDirectoryName(StoredRecord)!);
        File.WriteAllText(StoredRecord, "coins=150");
        File.WriteAllText(Path.Combine(Profile, "Local State"), "{\"browser\":{}}");
        File.WriteAllText(Path.Combine(Profile, "Default", "Preferences"), "{\"profile\":{}}");
        File.WriteAllText(Path.Combine(Profile, "Default", "Cookies"), "cookies");
        // Each cache folder holds a file, so removing it takes a recursive delete.
        foreach (var cache in new[] { "Default/Cache/Cache_Data", "Default/Code Cache/js", "Default/GPUCache", "GrShaderCache", "Default/Service Worker/CacheStorage" })
        {
            Directory.CreateDirectory(Path.Combine(Profile, cache));
            File.WriteAllText(Path.Combine(Profile, cache, "data"), "cached");
        }
    }

    /// <summary>
    /// The first value selects the damage in the test's switch, the second is the line Prepare must
    /// report; null means that it has nothing to say.
    /// </summary>
    public static TheoryData<string, string?> DamagedStates => new()
    {
        { "healthy", null },
        { "locked by a browser killed on this host", "The browser profile was left locked by a crash; recovered." },
        { "locked by a browser on another host", "The browser profile was left locked by a crash; recovered." },
        { "a lock that is a plain file", "The browser profile was left locked by a crash; recovered." },
        { "Local State cut short", "The browser profile's settings (Local State) were damaged and start over; the page's storage is kept." },
        { "Preferences of random bytes, and locked", "The browser profile was left locked by a crash and its settings (Default/Preferences) were damaged; recovered, with the page's storage kept." },
        { "Local State a JSON array", "The browser profile's settings (Local State) were damaged and start over; the page's storage is kept." },
    };

    [Theory]
    [MemberData(nameof(DamagedStates))]
    public void A_damaged_profile_is_mended_in_place_with_one_line_and_keeps_the_pages_storage(string state, string? line)
    {
        MakeProfile();
        // The healthy state matches no case, so the profile stays as MakeProfile left it.
        switch (state)
        {
            case "locked by a browser killed on this host":
                // The lock is a link whose target is no path but text, host name, hyphen and
                // process id. Here the host is this one and the process has ended, so only the id
                // shows that the lock is stale.
                File.CreateSymbolicLink(Path.Combine(Profile, "SingletonLock"), $"{Environment.MachineName}-{EndedProcessId()}");
                File.CreateSymbolicLink(Path.Combine(Profile, "SingletonSocket"), "/tmp/org.chromium.Chromium.gone/SingletonSocket");
                File.CreateSymbolicLink(Path.Combine(Profile, "SingletonCookie"), "1234567890");
                break;
            case "locked by a browser on another host":
                File.CreateSymbolicLink(Path.Combine(Profile, "SingletonLock"), "elsewhere.example-4242");
                break;
            case "a lock that is a plain file":
                File.WriteAllText(Path.Combine(Profile, "SingletonLock"), "x");
                break;
            case "Local State cut short":
                File.WriteAllText(Path.Combine(Profile, "Local State"), "{\"browser\":{\"enabled_lab");
                break;
            case "Preferences of random bytes, and locked":
                // Local State stays sound here, so the expected line names Default/Preferences
                // alone, and both troubles have to share that one line.
                File.WriteAllBytes(Path.Combine(Profile, "Default", "Preferences"), [0xFF, 0x00, 0x7B, 0x13, 0x80]);
                File.CreateSymbolicLink(Path.Combine(Profile, "SingletonLock"), "elsewhere.example-4242");
                break;
            case "Local State a JSON array":
                // This parses as JSON, yet it must count as damaged because the top level is an
                // array, not an object.
                File.WriteAllText(Path.Combine(Profile, "Local State"), "[1,2]");
                break;
        }

        var check = BrowserProfile.Prepare(Profile, _now);

        Assert.True(check.Usable);
        Assert.Equal(line?.Replace('/', Path.DirectorySeparatorChar), check.Line);
        Assert.Equal("coins=150", File.ReadAllText(StoredRecord));
        Assert.Equal("cookies", File.ReadAllText(Path.Combine(Profile, "Default", "Cookies")));
        // LinkTarget is read from the link itself, so a lock link left behind fails this check
        // even when its target does not exist.
        Assert.All(BrowserProfile.LockNames, name => Assert.False(Path.Exists(Path.Combine(Profile, name)) || new FileInfo(Path.Combine(Profile, name)).LinkTarget is not null, name));
        Assert.False(Directory.Exists(Path.Combine(Profile, "Default", "Cache")), "the HTTP cache is emptied");
        Assert.False(Directory.Exists(Path.Combine(Profile, "Default", "Code Cache")), "the code cache is emptied");
        Assert.False(Directory.Exists(Path.Combine(Profile, "GrShaderCache")), "the shader cache is emptied");
        Assert.False(Directory.Exists(Path.Combine(Profile, "Default", "Service Worker", "CacheStorage")), "the page's cache storage is emptied");
        // A copy moved aside would mean the profile had been replaced instead of mended.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_dir, BrowserProfile.FolderName + BrowserProfile.AsideMark + "*"));
        // MakeProfile asks for no particular mode, so the private one has to come from Prepare.
        Assert.Equal(PrivateFolder.FolderMode, File.GetUnixFileMode(Profile));
    }

    public static TheoryData<string, string> UnusablePlaces => new()
    {
        { "a symbolic link to another folder", "a symbolic link" },
        { "a dangling symbolic link", "a symbolic link" },
        { "a regular file", "a regular file" },
    };

    [Theory]
    [MemberData(nameof(UnusablePlaces))]
    public void Whatever_is_planted_at_the_profiles_place_is_moved_aside_unfollowed_and_a_fresh_profile_made(string planted, string kind)
    {
        // This folder is itself laid out as a damaged, locked profile. If Prepare followed the
        // link, it would mend the settings and remove the lock here, and the checks at the end
        // would notice.
        var elsewhere = Path.Combine(_dir, "elsewhere");
        Directory.CreateDirectory(elsewhere);
        File.WriteAllText(Path.Combine(elsewhere, "Local State"), "not json");
        File.CreateSymbolicLink(Path.Combine(elsewhere, "SingletonLock"), "elsewhere.example-1");
        // Prepare sets the mode of the profile folder; done through the link, that would change
        // this one.
        var modeBefore = File.GetUnixFileMode(elsewhere);
        switch (planted)
        {
            case "a symbolic link to another folder":
                Directory.CreateSymbolicLink(Profile, elsewhere);
                break;
            case "a dangling symbolic link":
                File.CreateSymbolicLink(Profile, Path.Combine(_dir, "nothing-here"));
                break;
            default:
                File.WriteAllText(Profile, "a file");
                break;
        }

        var check = BrowserProfile.Prepare(Profile, _now);

        var aside = Profile + BrowserProfile.AsideMark + "20261230-120000";
        Assert.True(check.Usable);
        Assert.Equal($"The browser profile {Profile} could not be used (it is {kind}, not a folder); it was moved aside to {aside}, and the page starts with a fresh one.", check.Line);
        // A moved link must still be the same link. Its target's name is elsewhere for the first
        // case and nothing-here for the dangling one; a regular file has no target, so both sides
        // are null.
        Assert.Equal(planted == "a regular file" ? null : Path.GetFileName(planted == "a dangling symbolic link" ? "nothing-here" : elsewhere), Path.GetFileName(new FileInfo(aside).LinkTarget));
        // Exists alone would also hold for a link to a folder, so the missing link target is what
        // proves a real one.
        Assert.True(new DirectoryInfo(Profile) is { Exists: true, LinkTarget: null }, "a fresh folder at the profile's place");
        Assert.Empty(Directory.EnumerateFileSystemEntries(Profile));
        Assert.Equal(PrivateFolder.FolderMode, File.GetUnixFileMode(Profile));

        // What the link led to is left exactly as it was.
        Assert.Equal("not json", File.ReadAllText(Path.Combine(elsewhere, "Local State")));
        Assert.NotNull(new FileInfo(Path.Combine(elsewhere, "SingletonLock")).LinkTarget);
        Assert.Equal(modeBefore, File.GetUnixFileMode(elsewhere));
        // Creating the profile through the dangling link would have made this path.
        Assert.False(File.Exists(Path.Combine(_dir, "nothing-here")));
    }

    [Fact]
    public void A_profile_that_cannot_be_made_leaves_the_run_a_throwaway_one_with_one_line()
    {
        // No folder can be created beneath a regular file, whatever rights the user has, so this
        // fails for root too.
        var blocked = Path.Combine(_dir, "a-file-not-a-folder");
        File.WriteAllText(blocked, "x");
        var profile = Path.Combine(blocked, BrowserProfile.FolderName);

        var check = BrowserProfile.Prepare(profile, _now);

        Assert.False(check.Usable);
        // Only the start and end are compared; the reason in the brackets is left open.
        Assert.StartsWith($"The browser profile {profile} cannot be used (", check.Line, StringComparison.Ordinal);
        Assert.EndsWith("); the page keeps nothing from this run.", check.Line, StringComparison.Ordinal);
        // What blocks the way is the parent, not the profile's own place, so it is neither moved
        // nor changed.
        Assert.Equal("x", File.ReadAllText(blocked));
    }

    [Fact]
    public void A_second_move_aside_in_the_same_second_keeps_the_first()
    {
        File.WriteAllText(Profile, "first");
        BrowserProfile.Prepare(Profile, _now);
        // The first Prepare left an empty folder here. This delete is not recursive, so it would
        // throw if anything were in it, and it frees the name for the second file.
        Directory.Delete(Profile);
        File.WriteAllText(Profile, "second");

        var check = BrowserProfile.Prepare(Profile, _now);

        var aside = Profile + BrowserProfile.AsideMark + "20261230-120000";
        // Both calls pass the same time and so arrive at the same name; the second takes the
        // suffix -2 instead of overwriting the first copy.
        Assert.Contains(aside + "-2", check.Line, StringComparison.Ordinal);
        Assert.Equal("first", File.ReadAllText(aside));
        Assert.Equal("second", File.ReadAllText(aside + "-2"));
    }

    [Fact]
    public void Discarding_removes_the_profile_and_its_copies_but_not_what_a_link_in_it_leads_to()
    {
        MakeProfile();
        var outside = Path.Combine(_dir, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep"), "mine");
        // A recursive delete that went through this link would take the file outside with it; only
        // the link may go.
        Directory.CreateSymbolicLink(Path.Combine(Profile, "Default", "link"), outside);
        // Its time differs from the fixed one above, so Discard has to find copies by the mark in
        // their names.
        var aside = Profile + BrowserProfile.AsideMark + "20250101-000000";
        Directory.CreateDirectory(aside);
        // Begins with the profile's folder name but lacks the mark, so a match on the folder name
        // alone would wrongly delete it.
        var unrelated = Path.Combine(_dir, BrowserProfile.FolderName + "-notes");
        File.WriteAllText(unrelated, "unrelated");

        Assert.Null(BrowserProfile.Discard(Profile));

        Assert.False(Path.Exists(Profile));
        Assert.False(Path.Exists(aside));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "keep")));
        Assert.True(File.Exists(unrelated));
    }

    [Fact]
    public async Task A_browser_on_a_profile_waits_for_the_one_before_it_to_end_and_never_shares_it()
    {
        Assert.Equal(ProfileUse.Granted, BrowserProfile.TryUse(Profile, TimeSpan.Zero));
        // The reservation counts even against the same caller: a second request waits out its 50
        // ms and reports Busy.
        Assert.Equal(ProfileUse.Busy, BrowserProfile.TryUse(Profile, TimeSpan.FromMilliseconds(50)));

        var next = Task.Run(() => BrowserProfile.TryUse(Profile, TimeSpan.FromSeconds(20)));
        // WhenAny returns whichever task ends first, so getting the delay back shows that the
        // request was still waiting after 200 ms.
        Assert.NotSame(next, await Task.WhenAny(next, Task.Delay(200)));
        BrowserProfile.Release(Profile);
        Assert.Equal(ProfileUse.Granted, await next);

        // The profile is discarded while the second request still holds it. Once that is released,
        // a new request gets Discarded, not Granted, so no browser starts again on a removed
        // profile.
        BrowserProfile.Discard(Profile);
        BrowserProfile.Release(Profile);
        Assert.Equal(ProfileUse.Discarded, BrowserProfile.TryUse(Profile, TimeSpan.FromSeconds(20)));
    }

    /// <summary>A process id that no process has now: that of a child that has ended.</summary>
    private static int EndedProcessId()
    {
        // The command exits at once, and waiting for it makes sure it has ended before its id is
        // used. The Process object still gives the id afterwards, until it is disposed.
        using var child = System.Diagnostics.Process.Start("true")!;
        child.WaitForExit();
        return child.Id;
    }
}

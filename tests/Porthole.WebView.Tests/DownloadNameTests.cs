/*
 * Checks the steps by which DownloadFolder stores a download: SafeName cleans the suggested name,
 * Numbered puts a number into a taken one, Pick chooses the folder and SaveCopy writes the file.
 * The first three are tested as plain functions on strings, the last on real files and links. Each
 * test works in a temporary folder of its own, created with the test instance and deleted by
 * Dispose.
 */
using Porthole.WebView.Page;

namespace Porthole.WebView.Tests;

/// <summary>
/// The name and the file a kept download gets: whatever the page calls it, the name is one file in the download
/// folder, not hidden, readable as written, and the file replaces nothing and cannot be run.
/// </summary>
public sealed class DownloadNameTests : IDisposable
{
    private const UnixFileMode AnyExecute = UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute;

    /// <summary>
    /// Windows has no such mode bits, so there the result is 0 and a check for no execute bits
    /// passes by itself.
    /// </summary>
    private static UnixFileMode ExecuteBits(string path) => OperatingSystem.IsWindows() ? 0 : File.GetUnixFileMode(path) & AnyExecute;

    private readonly string _folder = Directory.CreateTempSubdirectory("porthole-download-names-").FullName;

    /// <summary>
    /// Separators of both kinds become underscores, and dots and spaces at either end go:
    /// "../../.bashrc" turns into ".._.._.bashrc" and then "_.._.bashrc". Control and invisible
    /// characters are removed, not replaced. If nothing is left, the name is "download".
    /// </summary>
    public static TheoryData<string?, string> Names => new()
    {
        { "report.pdf", "report.pdf" },
        { "../../.bashrc", "_.._.bashrc" },
        { "/etc/passwd", "_etc_passwd" },
        { "..\\..\\start.bat", "_.._start.bat" },
        { ".bashrc", "bashrc" },
        { "...hidden", "hidden" },
        { "  .profile  ", "profile" },
        { "trailing dots...", "trailing dots" },
        { ".", "download" },
        { "..", "download" },
        { "", "download" },
        { null, "download" },
        { "\u202Egnp.sh", "gnp.sh" },
        { "invoice\u202Efdp.exe", "invoicefdp.exe" },
        { "zero\u200Bwidth.txt", "zerowidth.txt" },
        { "line\nbreak\r.txt", "linebreak.txt" },
        { "nul\0byte.sh", "nulbyte.sh" },
        { "café ☕.txt", "café ☕.txt" },
    };

    /// <summary>
    /// The number goes before the last extension, but ".tar.gz" counts as one. Zero means the name
    /// is not taken and leaves it unchanged.
    /// </summary>
    public static TheoryData<string, int, string> NumberedNames => new()
    {
        { "evil.sh", 1, "evil (1).sh" },
        { "evil.sh", 12, "evil (12).sh" },
        { "archive.tar.gz", 1, "archive (1).tar.gz" },
        { "my.report.pdf", 2, "my.report (2).pdf" },
        { "README", 1, "README (1)" },
        { "download", 0, "download" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_pages_file_name_becomes_one_visible_file_in_the_folder(string? suggested, string expected)
    {
        var name = DownloadFolder.SafeName(suggested);

        Assert.Equal(expected, name);
        // The path is normalised first, so a name that still held a separator or was ".." would
        // show another parent folder here.
        Assert.Equal(_folder, Path.GetDirectoryName(Path.GetFullPath(Path.Combine(_folder, name))));
    }

    [Fact]
    public void A_name_too_long_for_the_file_system_is_cut_with_its_extension_kept()
    {
        // The limit counts UTF-8 bytes, not characters: each é takes two, so this name has 803
        // bytes. The cut must also fall between characters, which the é before the extension
        // shows.
        var name = DownloadFolder.SafeName(new string('é', 400) + ".sh");

        Assert.True(System.Text.Encoding.UTF8.GetByteCount(name) <= DownloadFolder.MaxNameBytes);
        Assert.EndsWith("é.sh", name, StringComparison.Ordinal);
        // The number adds four bytes, " (7)", so a name already at the limit has to lose more of
        // its stem to stay within it.
        var numbered = DownloadFolder.Numbered(name, 7);
        Assert.True(System.Text.Encoding.UTF8.GetByteCount(numbered) <= DownloadFolder.MaxNameBytes);
        Assert.EndsWith("é (7).sh", numbered, StringComparison.Ordinal);
    }

    [Theory]
    [MemberData(nameof(NumberedNames))]
    public void A_taken_name_gets_a_number_before_its_extension(string name, int number, string expected) =>
        Assert.Equal(expected, DownloadFolder.Numbered(name, number));

    /// <summary>
    /// The line break that ends the answer is dropped. An answer that is the home folder itself,
    /// with or without a slash, a relative path or nothing at all gives Downloads under home.
    /// </summary>
    [Theory]
    [InlineData("/home/ada/Downloads\n", "/home/ada", "/home/ada/Downloads")]
    [InlineData("/data/incoming", "/home/ada", "/data/incoming")]
    [InlineData("/home/ada\n", "/home/ada", "/home/ada/Downloads")]
    [InlineData("/home/ada/", "/home/ada", "/home/ada/Downloads")]
    [InlineData("Downloads", "/home/ada", "/home/ada/Downloads")]
    [InlineData("", "/home/ada", "/home/ada/Downloads")]
    [InlineData(null, "/home/ada", "/home/ada/Downloads")]
    public void The_download_folder_is_xdg_user_dirs_answer_unless_that_is_no_folder_of_its_own(string? answer, string home, string expected) =>
        Assert.Equal(expected, DownloadFolder.Pick(answer, home));

    [Fact]
    public void A_saved_file_replaces_nothing_follows_no_link_and_cannot_run()
    {
        var held = Path.Combine(_folder, "held");
        File.WriteAllText(held, "#!/bin/sh\necho new\n");
        if (!OperatingSystem.IsWindows())
        {
            // The source is made executable so that the check on the copy means something: a copy
            // that kept the mode would fail it.
            File.SetUnixFileMode(held, UnixFileMode.UserRead | UnixFileMode.UserWrite | AnyExecute);
        }
        var target = Path.Combine(_folder, "target");
        Directory.CreateDirectory(target);
        File.WriteAllText(Path.Combine(target, "evil.sh"), "mine");
        var victim = Path.Combine(_folder, "victim");
        File.WriteAllText(victim, "the user's file");
        // Writing through this link would overwrite the victim file.
        File.CreateSymbolicLink(Path.Combine(target, "evil (1).sh"), victim);
        // This link points to nothing, so writing through it would create "nowhere"; the name has
        // to count as taken even though no file is behind it.
        File.CreateSymbolicLink(Path.Combine(target, "evil (2).sh"), Path.Combine(_folder, "nowhere"));

        var saved = DownloadFolder.SaveCopy(held, target, "evil.sh");

        // The plain name, (1) and (2) are taken by a file and two links, so 3 is the first free
        // number.
        Assert.Equal(Path.Combine(target, "evil (3).sh"), saved);
        Assert.Equal("#!/bin/sh\necho new\n", File.ReadAllText(saved));
        Assert.Equal((UnixFileMode)0, ExecuteBits(saved!));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(target, "evil.sh")));
        Assert.Equal("the user's file", File.ReadAllText(victim));
        Assert.False(File.Exists(Path.Combine(_folder, "nowhere")));
    }

    [Fact]
    public void A_missing_download_folder_is_made()
    {
        var held = Path.Combine(_folder, "held");
        File.WriteAllText(held, "data");
        // Two levels are missing, "new" and "Downloads", and both have to be created.
        var target = Path.Combine(_folder, "new", "Downloads");

        Assert.Equal(Path.Combine(target, "data.bin"), DownloadFolder.SaveCopy(held, target, "data.bin"));
    }

    public void Dispose() => Directory.Delete(_folder, recursive: true);
}

/*
 * Checks how FontFallback turns a character into a font through a finder function that names a
 * font file. Each test gets its own temporary folder with a copy of a real font, and passes a
 * finder that points into it. Results must be cached by character and by file, and a missing or
 * unusable font must give null, not an exception.
 */
using Xunit;

namespace Porthole.Engine.Tests;

/// <summary>Fonts for the characters a font lacks: asked of the finder once per character, each file read once.</summary>
public sealed class FontFallbackTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("porthole-fallback-").FullName;
    private readonly string _dejaVu;

    public FontFallbackTests()
    {
        _dejaVu = Path.Combine(_folder, "DejaVuSans.ttf");
        File.Copy(FontPath(), _dejaVu);
    }

    /// <summary>
    /// xUnit creates an instance per test and disposes it afterwards, so the folder lives for one
    /// test only.
    /// </summary>
    public void Dispose() => Directory.Delete(_folder, recursive: true);

    /// <summary>
    /// Climbs from the test output folder towards the drive root until a parent holds the font. It
    /// throws when none does, so a misplaced run fails with a clear reason.
    /// </summary>
    private static string FontPath()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var path = Path.Combine(folder.FullName, "src", "Porthole.App", "Assets", "Fonts", "DejaVuSans.ttf");
            if (File.Exists(path))
            {
                return path;
            }
        }

        throw new FileNotFoundException("DejaVuSans.ttf is not in the repository above the tests.");
    }

    [Fact]
    public void A_character_is_asked_of_the_finder_once_and_its_font_file_read_once()
    {
        var asked = new List<int>();
        // Names the same file for any character, so 'A' and 'B' cause two questions but only one
        // file read.
        var fallback = new FontFallback(cp => { asked.Add(cp); return _dejaVu; });

        var a = fallback.For('A');
        var again = fallback.For('A');
        var b = fallback.For('B');

        Assert.NotNull(a);
        Assert.Same(a, again);
        Assert.Same(a, b);
        Assert.Equal(['A', 'B'], asked);
        Assert.Equal(1, fallback.FontsRead);
    }

    public static TheoryData<string, string?> NoFont => new()
    {
        { "the finder knows none", null },
        { "the file it names is gone", "gone.ttf" },
        { "the file is no font", "notes.txt" },
    };

    [Theory]
    [MemberData(nameof(NoFont))]
    public void A_character_gets_no_font_when_there_is_none_to_read(string reason, string? file)
    {
        // Written for every row, though only the "notes.txt" row names it; "gone.ttf" is never
        // created.
        File.WriteAllText(Path.Combine(_folder, "notes.txt"), "not a font");
        var fallback = new FontFallback(_ => file is null ? null : Path.Combine(_folder, file));

        Assert.True(fallback.For('A') is null, reason);
    }

    [Fact]
    public void A_font_that_lacks_the_character_is_not_its_fallback()
    {
        // The finder's best match may lack it: DejaVu Sans has no CJK.
        var fallback = new FontFallback(_ => _dejaVu);

        // The finder does name a readable font here, so null can only come from checking that the
        // font has the character.
        Assert.Null(fallback.For('你'));
    }
}

/*
 * Checks that glyph atlases saved to a folder come back unchanged, are rebuilt when the saved file
 * is damaged or missing, and cost a warning when they cannot be saved. A new preparer over the
 * same folder plays the part of the next launch, and FromCache tells whether its atlas was read or
 * built. Take polls a preparer until the atlas is ready, so one launch has finished before the
 * next begins. Each test gets a temporary folder of its own, which Dispose removes.
 */
using Xunit;

namespace Porthole.Engine.Raylib.Tests;

/// <summary>Glyph atlases kept from launch to launch: read back exactly, and never used when they do not hold up.</summary>
[System.Runtime.Versioning.SupportedOSPlatform("linux")]
public sealed class SdfAtlasCacheTests : IDisposable
{
    /// <summary>
    /// These characters each fit in one UTF-16 unit, so the cast gives the code point. The letter o
    /// comes twice, so the preparer is handed a duplicate.
    /// </summary>
    private static readonly int[] _codepoints = [.. "Porthole ?é".Select(c => (int)c)];
    private static readonly FontAsset _font = new("DejaVuSans", File.ReadAllBytes(FontPath()));

    private readonly string _folder = Directory.CreateTempSubdirectory("porthole-atlas-cache-").FullName;

    public void Dispose()
    {
        // The unwritable-folder test, when run as root, leaves a file at this path, which
        // Directory.Delete would refuse.
        if (File.Exists(_folder))
        {
            File.Delete(_folder);
            return;
        }

        // That same test takes the write permission away, and the folder's entries cannot be
        // deleted without it.
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        Directory.Delete(_folder, recursive: true);
    }

    private static string FontPath()
    {
        // Climbs from the test binaries towards the root, so it works at whatever depth the build
        // output lies below the repository.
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

    private SdfFontPreparer Preparer() => new(_codepoints, new SdfAtlasCache(_folder));

    private static SdfFontData Take(SdfFontPreparer preparer)
    {
        SdfFontData? data;
        var deadline = DateTime.UtcNow.AddSeconds(30);
        // TryTake gives false until the atlas is ready; the deadline turns an atlas that does not
        // come into a failure instead of a hang.
        while (!preparer.TryTake(_font, out data))
        {
            Assert.True(DateTime.UtcNow < deadline, "the atlas was never ready");
            Thread.Sleep(5);
        }

        return data!;
    }

    [Fact]
    public void An_atlas_built_once_is_read_back_the_same_by_the_next_launch()
    {
        var built = Take(Preparer());
        var kept = Take(Preparer());

        Assert.False(built.FromCache);
        Assert.True(kept.FromCache);
        Assert.Equal((built.AtlasWidth, built.AtlasHeight), (kept.AtlasWidth, kept.AtlasHeight));
        Assert.Equal(built.AtlasPixels, kept.AtlasPixels);
        // Sorted by key, so that the order in which glyphs are enumerated does not count as a
        // difference.
        Assert.Equal(built.Glyphs.OrderBy(g => g.Key), kept.Glyphs.OrderBy(g => g.Key));
    }

    /// <summary>
    /// The first case flips one bit of the middle byte and keeps the length, so a check of the size
    /// alone would miss it.
    /// </summary>
    public static TheoryData<string, Action<string>> Damage => new()
    {
        { "one pixel changed", path => { var bytes = File.ReadAllBytes(path); bytes[bytes.Length / 2] ^= 0x40; File.WriteAllBytes(path, bytes); } },
        { "cut short", path => { var bytes = File.ReadAllBytes(path); File.WriteAllBytes(path, bytes[..(bytes.Length - 100)]); } },
        { "emptied", path => File.WriteAllBytes(path, []) },
    };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_atlas_is_built_again_and_written_over(string damage, Action<string> spoil)
    {
        var built = Take(Preparer());
        // Also proves that one build leaves exactly one file.
        var path = Assert.Single(Directory.GetFiles(_folder));
        spoil(path);

        var again = Take(Preparer());

        Assert.False(again.FromCache, damage);
        Assert.Equal(built.AtlasPixels, again.AtlasPixels);
        Assert.True(Take(Preparer()).FromCache, "the atlas built again is kept");
    }

    [Fact]
    public void Another_glyph_set_or_font_has_an_atlas_of_its_own()
    {
        _ = Take(Preparer());

        var key = SdfAtlasCache.KeyOf(_font, _codepoints);
        Assert.NotEqual(key, SdfAtlasCache.KeyOf(_font, [.. _codepoints, 'x']));
        // Same name and one more byte: the key has to follow the font's contents.
        Assert.NotEqual(key, SdfAtlasCache.KeyOf(new FontAsset("DejaVuSans", [.. _font.TtfData, 0]), _codepoints));
        Assert.Null(new SdfAtlasCache(_folder).TryLoad(SdfAtlasCache.KeyOf(_font, [.. _codepoints, 'x']), "DejaVuSans"));
    }

    [Fact]
    public void A_folder_that_cannot_be_written_costs_a_warning_and_the_atlas_is_still_built()
    {
        File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        if (Environment.IsPrivilegedProcess)
        {
            // Root writes anywhere: the folder is made a file instead, where nothing can be kept.
            File.SetUnixFileMode(_folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
            // Not recursive, which is enough because nothing has been kept yet.
            Directory.Delete(_folder);
            File.WriteAllText(_folder, "not a folder");
        }

        var warnings = new List<string>();
        var engine = new GameEngine(new ManualClock());
        engine.Log.AddListener(e => warnings.Add(e.Message));
        var preparer = Preparer();
        // Attached before the atlas is asked for, so that the warning reaches the listener.
        preparer.Attach(engine.Log);

        var built = Take(preparer);

        Assert.False(built.FromCache);
        Assert.Contains(warnings, w => w.Contains("could not be kept", StringComparison.Ordinal));
    }

    [Fact]
    public void A_grown_atlas_replaces_the_font_s_smaller_one_on_disk()
    {
        _ = Take(Preparer());
        var grown = new SdfFontPreparer([.. _codepoints, 'x'], new SdfAtlasCache(_folder));
        _ = Take(grown);

        // One file for the font: the grown atlas's. The first glyph set has to be built again if asked for.
        Assert.Single(Directory.GetFiles(_folder));
        Assert.True(Take(new SdfFontPreparer([.. _codepoints, 'x'], new SdfAtlasCache(_folder))).FromCache);
        // Comes last, because building the smaller set again writes to the folder the line above
        // reads.
        Assert.False(Take(Preparer()).FromCache);
    }
}

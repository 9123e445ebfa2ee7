/*
 * Checks how assets are found by name in a folder, read, shared between loaders and released, and
 * what the errors say when a load fails. The usual path writes files into the asset folder,
 * indexes them with Init, allocates a loader, loads by type and name, and recycles the loader.
 * Files must be written before Init, because the index does not refresh itself. ResKit and
 * ResLoader are static but act on the current engine, so the cache and pool counts checked here
 * belong to the engine made in the constructor.
 */
using Porthole.Engine;
using Porthole.Resources;

namespace Porthole.Panels.Tests;

public sealed class ResourceTests : IDisposable
{
    private readonly AssetFolder _assets = new();

    public ResourceTests()
    {
        // Constructing an engine is enough to make it current, so the instance need not be kept.
        // The test framework builds a new ResourceTests for every test and theory row, so cached
        // assets and pooled loaders do not carry over.
        _ = new GameEngine(new ManualClock());
    }

    public void Dispose() => _assets.Dispose();

    /// <summary>
    /// Counts are compared with the snapshot taken at the start. With n loaders in use, two
    /// allocations give n + 2, recycling a gives n + 1, taking c gives n + 2 again, and recycling b
    /// and c ends at n.
    /// </summary>
    [Fact]
    public void Recycled_loaders_go_back_to_the_pool_and_are_handed_out_again()
    {
        _assets.Init();
        var before = ResLoader.PoolStatistics;
        var a = ResLoader.Allocate();
        var b = ResLoader.Allocate();
        Assert.Equal(before.InUse + 2, ResLoader.PoolStatistics.InUse);

        a.RecycleToCache();
        // Recycling the same loader a second time must change nothing. If it counted again, InUse
        // would fall to n here while b is still out.
        a.RecycleToCache();
        var afterRecycle = ResLoader.PoolStatistics;
        Assert.Equal(before.InUse + 1, afterRecycle.InUse);
        Assert.True(a.IsRecycled);

        // The pool hands out a before it makes a new loader, so Created stays as it was and Pooled
        // drops by one. From here a and c are the same object.
        var c = ResLoader.Allocate();
        Assert.Same(a, c);
        Assert.False(c.IsRecycled);
        Assert.Equal(afterRecycle.Created, ResLoader.PoolStatistics.Created);
        Assert.Equal(afterRecycle.Pooled - 1, ResLoader.PoolStatistics.Pooled);

        b.RecycleToCache();
        c.RecycleToCache();
        Assert.Equal(before.InUse, ResLoader.PoolStatistics.InUse);
        // Holding a reference to a recycled loader does not keep it usable: a load through it
        // throws.
        Assert.Throws<InvalidOperationException>(() => c.LoadSync<Texture2D>("logo"));
    }

    [Fact]
    public void An_asset_is_read_once_while_any_loader_holds_it_and_released_with_the_last_one()
    {
        _assets.WritePng("logo.png", 2, 2);
        _assets.Init();
        var first = ResLoader.Allocate();
        var second = ResLoader.Allocate();

        // The cache is shared by the loaders, while LoadedCount belongs to one of them. Three
        // loads give a single texture, and the repeated load through first still counts as one.
        var a = first.LoadSync<Texture2D>("logo");
        Assert.Same(a, first.LoadSync<Texture2D>("logo"));
        Assert.Same(a, second.LoadSync<Texture2D>("logo"));
        Assert.Equal(1, first.LoadedCount);
        Assert.Equal(1, ResKit.CachedAssetCount);

        // Two loaders hold the texture, so the cached count stays at 1 after the first recycle and
        // falls to 0 after the second. The repeated load through first needs no release of its
        // own.
        first.RecycleToCache();
        Assert.Equal(1, ResKit.CachedAssetCount);
        second.RecycleToCache();
        Assert.Equal(0, ResKit.CachedAssetCount);

        var third = ResLoader.Allocate();
        Assert.NotSame(a, third.LoadSync<Texture2D>("logo"));
        third.RecycleToCache();
    }

    [Fact]
    public async Task Each_engine_has_its_own_folder_cache_and_loader_pool()
    {
        _assets.WritePng("here.png", 2, 2);
        _assets.Init();
        var loader = ResLoader.Allocate();
        var here = loader.LoadSync<Texture2D>("here");
        var pool = ResLoader.PoolStatistics;

        using var otherAssets = new AssetFolder();
        otherAssets.WritePng("there.png", 2, 2);
        // An engine made inside Task.Run becomes current there without replacing the current
        // engine of the test's own flow. Made directly in the test body, it would be the one that
        // the checks after the await look at.
        var other = await Task.Run(() =>
        {
            _ = new GameEngine(new ManualClock());
            // Read before Init, so this is the state of an engine without a folder: nothing
            // cached, no loaders, and Exists answers false instead of throwing. The values are a
            // snapshot, untouched by the allocation and load that follow.
            var before = (ResKit.CachedAssetCount, ResLoader.PoolStatistics, ResKit.Exists<Texture2D>("here"));
            otherAssets.Init();
            var otherLoader = ResLoader.Allocate();
            otherLoader.LoadSync<Texture2D>("there");
            return (before, otherLoader, ResKit.AssetsFolder);
        });

        Assert.Equal((0, new LoaderPoolStatistics(0, 0, 0), false), other.before);
        Assert.Equal(otherAssets.Path, other.AssetsFolder);
        Assert.Equal(_assets.Path, ResKit.AssetsFolder);
        Assert.False(ResKit.Exists<Texture2D>("there"));
        Assert.Equal(1, ResKit.CachedAssetCount);
        Assert.Equal(pool, ResLoader.PoolStatistics);

        // A loader gives its assets back to the engine it came from, whichever engine is current.
        other.otherLoader.RecycleToCache();
        // The first engine is current during the recycle above, yet its statistics do not move, so
        // the loader did not land in the wrong pool.
        Assert.Equal(pool, ResLoader.PoolStatistics);
        Assert.Same(here, loader.LoadSync<Texture2D>("here"));
        loader.RecycleToCache();
        Assert.Equal(0, ResKit.CachedAssetCount);
    }

    [Fact]
    public void Assets_are_found_by_name_below_the_folder_each_kind_in_its_own_names()
    {
        _assets.WritePng("ui/icons/Icons.png", 4, 2, static (x, y) => x < 2 ? new Color(1, 0, 0) : new Color(0, 0, 1, 0.5f));
        _assets.Write("ui/icons/Icons.atlas.json", """{"image": "Icons.png", "sprites": {"ok": [0, 0, 2, 2], "no": [2, 0, 2, 2]}}""");
        _assets.WriteBytes("fonts/Body.ttf", [0, 1, 0, 0, 0, 1, 2, 3, 4, 5, 6, 7, 8, 9]);
        _assets.Write("panels/deep/UITips.panel.json", """{"name": "UITips"}""");
        _assets.Write("notes/Readme.txt", "hello");
        _assets.Init();
        var loader = ResLoader.Allocate();

        // Icons names both a PNG and an atlas, and the type argument decides which is loaded. The
        // name leaves out the subfolders and the whole ending, so panels/deep/UITips.panel.json is
        // loaded as UITips.
        var texture = loader.LoadSync<Texture2D>("Icons");
        Assert.Equal((4, 2), (texture.Width, texture.Height));
        // A pixel takes four bytes: red, green, blue, alpha. Bytes 0 to 3 are x = 0, opaque red;
        // bytes 12 to 15 are x = 3, blue with alpha 0.5 stored as 128.
        Assert.Equal(new byte[] { 255, 0, 0, 255 }, texture.Pixels[..4]);
        Assert.Equal(new byte[] { 0, 0, 255, 128 }, texture.Pixels[12..16]);
        Assert.Equal("Icons", loader.LoadSync<SpriteAtlas>("Icons").Name);
        Assert.Equal(14, loader.LoadSync<FontAsset>("Body").TtfData.Length);
        var template = loader.LoadSync<PanelTemplateAsset>("UITips");
        Assert.Equal(("UITips", """{"name": "UITips"}"""), (template.Name, template.Json));
        Assert.Equal("hello", loader.LoadSync<TextAsset>("Readme").Text);
        Assert.Equal(["Icons"], ResKit.NamesOf<SpriteAtlas>());
        Assert.False(ResKit.Exists<Texture2D>("Readme"));
        loader.RecycleToCache();
    }

    [Fact]
    public void Atlas_index_gives_sprites_by_name_count_and_all_in_index_order()
    {
        _assets.WritePng("Icons.png", 8, 4);
        // The close sprite starts at (4, 1) and measures 4 by 3, so it ends at (8, 4), exactly on
        // the edges of the 8 by 4 texture, which is allowed.
        _assets.Write("Icons.atlas.json", """{"image": "Icons.png", "sprites": {"ok": [0, 0, 4, 4], "close": [4, 1, 4, 3]}}""");
        _assets.WritePng("logo.png", 3, 2);
        _assets.Init();
        var loader = ResLoader.Allocate();

        var atlas = loader.LoadSync<SpriteAtlas>("Icons");
        Assert.Equal(2, atlas.SpriteCount);
        Assert.Equal(new LayoutRect(4, 1, 4, 3), atlas.GetSprite("close")!.PixelRect);
        Assert.Same(atlas.Texture, atlas.GetSprite("ok")!.Texture);
        Assert.Null(atlas.GetSprite("missing"));
        // The array has one place more than the atlas has sprites. GetSprites fills it from the
        // start and returns how many it wrote, so only the first two entries may be read.
        var all = new Sprite[3];
        Assert.Equal(2, atlas.GetSprites(all));
        Assert.Equal(["ok", "close"], all.Take(2).Select(s => s.Name));

        // A sprite name with a slash means atlas, then sprite, and gives the atlas's own object. A
        // name without one gives a sprite covering the whole texture, kept so that a second load
        // returns the same object.
        Assert.Same(atlas.GetSprite("close"), loader.LoadSync<Sprite>("Icons/close"));
        var whole = loader.LoadSync<Sprite>("logo");
        Assert.Equal(new LayoutRect(0, 0, 3, 2), whole.PixelRect);
        Assert.Same(whole, loader.LoadSync<Sprite>("logo"));
        var error = Assert.Throws<AssetNotFoundException>(() => loader.LoadSync<Sprite>("Icons/missing"));
        Assert.Contains("No sprite named 'missing' in sprite atlas 'Icons'", error.Message, StringComparison.Ordinal);
        loader.RecycleToCache();
    }

    /// <summary>
    /// A sprite is looked up through the asset that holds it, so the expected kind is texture for a
    /// plain name and sprite atlas for a name with a slash.
    /// </summary>
    public static TheoryData<Type, string, string> MissingAssets => new()
    {
        { typeof(SpriteAtlas), "Icons", "sprite atlas" },
        { typeof(Texture2D), "logo", "texture" },
        { typeof(FontAsset), "Body", "font" },
        { typeof(PanelTemplateAsset), "UITips", "panel template" },
        { typeof(Sprite), "logo", "texture" },
        { typeof(Sprite), "Icons/ok", "sprite atlas" },
    };

    [Theory]
    [MemberData(nameof(MissingAssets))]
    public void A_missing_asset_names_itself_its_kind_and_the_folder(Type type, string name, string kind)
    {
        // A file of another kind with the same name must not be taken for it.
        _assets.Write("Icons.txt", "not an atlas");
        _assets.Init();
        var loader = ResLoader.Allocate();

        var error = Assert.Throws<AssetNotFoundException>(() => loader.LoadSync(type, name));
        // The missing thing is the atlas, not the sprite in it, so Icons/ok is reported as Icons.
        // A name without a slash stays whole.
        var assetName = name.Split('/')[0];
        Assert.Equal($"No {kind} named '{assetName}' in {_assets.Path}", error.Message);
        Assert.Equal((kind, assetName, _assets.Path), (error.KindName, error.AssetName, error.Folder));
        loader.RecycleToCache();
    }

    [Fact]
    public void A_missing_folder_is_said_in_the_error()
    {
        var missing = Path.Combine(_assets.Path, "nowhere");
        // Init accepts a folder that does not exist. The problem surfaces at the first load, whose
        // message then carries the extra note.
        ResKit.Init(missing);
        var loader = ResLoader.Allocate();

        var error = Assert.Throws<AssetNotFoundException>(() => loader.LoadSync<Texture2D>("logo"));
        Assert.Equal($"No texture named 'logo' in {missing} (the folder does not exist)", error.Message);
        loader.RecycleToCache();
    }

    /// <summary>
    /// The rows are judged against a 4 by 4 Icons.png. The big sprite starts at 1 and is 4 wide, so
    /// it would end at 5, one pixel past the edge.
    /// </summary>
    public static TheoryData<string, string> MalformedAtlases => new()
    {
        { """{"image": "Icons.png", "sprites": {"ok": [0, 0, 2, 2]""", "not valid JSON" },
        { """{"sprites": {}}""", "needs \"image\"" },
        { """{"image": "Icons.png", "sprites": [1, 2]}""", "needs \"sprites\"" },
        { """{"image": "Icons.png", "sprites": {"ok": [0, 0, 2]}}""", "sprite 'ok' needs [x, y, w, h]" },
        { """{"image": "Icons.png", "sprites": {"ok": [0, 0, "2", 2]}}""", "sprite 'ok' needs [x, y, w, h]" },
        { """{"image": "Icons.png", "sprites": {"big": [1, 1, 4, 4]}}""", "Sprite 'big' lies outside texture 'Icons'" },
        { """{"image": "Missing.png", "sprites": {}}""", "the atlas image 'Missing.png' is missing" },
        { """{"image": "Icons.png", "sprites": {"ok": [0, 0, 1, 1], "ok": [1, 1, 1, 1]}}""", "lists sprite 'ok' twice" },
    };

    [Theory]
    [MemberData(nameof(MalformedAtlases))]
    public void A_malformed_atlas_index_is_an_error_naming_the_file(string json, string expected)
    {
        _assets.WritePng("Icons.png", 4, 4);
        var path = _assets.Write("Icons.atlas.json", json);
        _assets.Init();
        var loader = ResLoader.Allocate();

        var error = Assert.Throws<AssetLoadException>(() => loader.LoadSync<SpriteAtlas>("Icons"));
        // The error names the index file even when the trouble lies in the image it refers to, and
        // the failed load leaves nothing counted on the loader.
        Assert.Equal(path, error.FilePath);
        Assert.StartsWith(path + ": ", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
        Assert.Equal(0, loader.LoadedCount);
        loader.RecycleToCache();
    }

    [Theory]
    [InlineData("logo.png", false)]
    [InlineData("atlas.png", true)]
    public void A_damaged_png_is_an_error_naming_the_file(string file, bool throughAtlas)
    {
        // The bytes start like a PNG but stop after 12. When the image is reached through an
        // atlas, the error must still name the image and not the index.
        var path = _assets.WriteBytes(file, [0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 1]);
        _assets.Write("Icons.atlas.json", """{"image": "atlas.png", "sprites": {}}""");
        _assets.Init();
        var loader = ResLoader.Allocate();

        var error = throughAtlas
            ? Assert.Throws<AssetLoadException>(() => loader.LoadSync<SpriteAtlas>("Icons"))
            : Assert.Throws<AssetLoadException>(() => loader.LoadSync<Texture2D>("logo"));
        Assert.Equal(path, error.FilePath);
        Assert.Contains("is not a readable image", error.Message, StringComparison.Ordinal);
        loader.RecycleToCache();
    }

    [Fact]
    public void Init_indexes_the_folder_anew_and_the_index_is_built_once()
    {
        _assets.WritePng("logo.png", 2, 2);
        _assets.Init();
        var loader = ResLoader.Allocate();
        var old = loader.LoadSync<Texture2D>("logo");

        // Added after the index was built: not seen until the next Init.
        _assets.WritePng("later.png", 2, 2);
        Assert.False(ResKit.Exists<Texture2D>("later"));
        // Without an argument, Init indexes the folder already in use again.
        ResKit.Init();
        Assert.True(ResKit.Exists<Texture2D>("later"));

        // Re-indexing drops the cache: the loader reads its asset anew.
        Assert.NotSame(old, loader.LoadSync<Texture2D>("logo"));
        // The new texture takes the place of the old one in the loader's count, which stays at 1
        // and does not become 2.
        Assert.Equal(1, loader.LoadedCount);
        loader.RecycleToCache();
        Assert.Equal(0, ResKit.CachedAssetCount);
    }

    [Fact]
    public void A_registered_reader_loads_its_own_kind_by_name()
    {
        ResKit.RegisterReader(new WordListReader());
        _assets.Write("lists/colours.words", "red green  blue");
        _assets.Init();
        var loader = ResLoader.Allocate();

        Assert.Equal(["red", "green", "blue"], loader.LoadSync<WordList>("colours").Words);
        Assert.Equal("No word list named 'shapes' in " + _assets.Path, Assert.Throws<AssetNotFoundException>(() => loader.LoadSync<WordList>("shapes")).Message);
        loader.RecycleToCache();
    }

    public sealed record WordList(string[] Words);

    /// <summary>
    /// The first base argument is the kind shown in error messages, the second the file ending the
    /// reader answers for.
    /// </summary>
    private sealed class WordListReader() : AssetReader<WordList>("word list", ".words")
    {
        /// <summary>
        /// Splits on spaces only and drops empty pieces, so the double space in the test's file
        /// still gives three words. A line break would stay inside a word.
        /// </summary>
        protected override WordList ReadAsset(string name, string path) =>
            new(File.ReadAllText(path).Split(' ', StringSplitOptions.RemoveEmptyEntries));
    }
}

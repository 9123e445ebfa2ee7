/*
 * Runs SpriteAtlasUtility against a small atlas written to a temporary folder for each test. The
 * constructor copies a picture, writes the atlas description beside it and points ResKit at that
 * folder. That root is shared by the process, so Dispose puts the default back and the class
 * belongs to the collection that runs alone.
 */
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Resources;
using Xunit;

namespace Porthole.App.Tests;

[Collection(nameof(SharedArchitecture))]
public sealed class SpriteAtlasUtilityTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("porthole-atlas-").FullName;
    /// <summary>
    /// A fresh name per test keeps an atlas cached in one test from answering for another.
    /// </summary>
    private readonly string _atlasName = "Quarters" + Guid.NewGuid().ToString("N")[..8];
    private readonly GameEngine _engine;

    public SpriteAtlasUtilityTests()
    {
        _engine = ComposedEngine.New();
        File.Copy(Path.Combine(AppContext.BaseDirectory, "Assets", "Textures", "DemoPicture.png"), Path.Combine(_folder, "quarters.png"));
        // The four sprites are 64 by 64 quarters of the picture, given as x, y, width and height;
        // "br" starts at 64, 64.
        File.WriteAllText(Path.Combine(_folder, _atlasName + ".atlas.json"), """
            { "image": "quarters.png",
              "sprites": { "tl": [0, 0, 64, 64], "tr": [64, 0, 64, 64], "bl": [0, 64, 64, 64], "br": [64, 64, 64, 64] } }
            """);
        ResKit.Init(_folder);
    }

    public void Dispose()
    {
        // ResKit leaves the folder before it is deleted.
        ResKit.Init(ResKit.DefaultAssetsFolder);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void An_atlas_is_loaded_once_and_later_requests_use_the_cache()
    {
        var utility = new SpriteAtlasUtility(_engine);

        var first = utility.GetSprite(_atlasName, "tl");
        Directory.Delete(_folder, recursive: true); // nothing may be read from disk after the first load
        Directory.CreateDirectory(_folder);
        // "br" was not asked for before the files went, so getting it shows that the first request
        // cached the whole atlas and not just "tl".
        var second = utility.GetSprite(_atlasName, "br");
        var all = utility.GetSprites(_atlasName);

        Assert.Equal(new LayoutRect(0, 0, 64, 64), first!.PixelRect);
        Assert.Equal(new LayoutRect(64, 64, 64, 64), second!.PixelRect);
        Assert.Equal(["tl", "tr", "bl", "br"], all.Select(s => s.Name));
    }

    [Fact]
    public void A_sprite_the_atlas_does_not_hold_gives_none()
    {
        Assert.Null(new SpriteAtlasUtility(_engine).GetSprite(_atlasName, "middle"));
    }

    [Fact]
    public void An_atlas_that_does_not_exist_is_an_error_naming_it()
    {
        var error = Assert.Throws<AssetNotFoundException>(() => new SpriteAtlasUtility(_engine).GetSprite("NoSuchAtlas", "x"));

        Assert.Contains("NoSuchAtlas", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_architecture_serves_the_utility_under_its_interface()
    {
        Assert.IsType<SpriteAtlasUtility>(AppArchitecture.Interface.GetUtility<ISpriteAtlasUtility>());
    }
}

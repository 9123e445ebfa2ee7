using AppModule.Account;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.SaveFile;
using Porthole.SaveFile.Tests;

namespace Porthole.App.Tests;

/// <summary>An architecture with the account model, a probe model and storage over the test's save file.</summary>
public sealed class StorageTestArchitecture : Architecture<StorageTestArchitecture>, IEngineArchitecture
{
    public const string KeySeparator = ".";

    /// <summary>The settings the next architecture's storage uses.</summary>
    public static SaveFileSettings? NextSettings { get; set; }

    /// <summary>The engine the next architecture is made in.</summary>
    public static GameEngine? NextEngine { get; set; }

    /// <inheritdoc />
    public GameEngine Engine { get; } = NextEngine ?? throw new InvalidOperationException("No engine.");

    protected override void Init()
    {
        RegisterModel(new AccountModel());
        RegisterModel(new ProbeModel());
        RegisterUtility<IStorage>(new Storage(NextSettings ?? throw new InvalidOperationException("No settings."), KeySeparator));
    }

    /// <summary>Builds the architecture over a fresh settings object in <paramref name="engine"/> (else a new composed one): one launch of the app.</summary>
    public static StorageTestArchitecture Launch(SaveFileSettings settings, GameEngine? engine = null)
    {
        Deinit();
        NextSettings = settings;
        NextEngine = engine ?? ComposedEngine.New();
        return Instance;
    }
}

using AppModule.Account;
using AppModule.Utility;
using Porthole.Framework;
using Porthole.SaveFile;
using Porthole.SaveFile.Tests;

namespace Porthole.App.Tests;

/// <summary>An architecture with the account model, a probe model and storage over the test's save file.</summary>
public sealed class StorageTestArchitecture : Architecture<StorageTestArchitecture>
{
    public const string KeySeparator = ".";

    /// <summary>The settings the next architecture's storage uses.</summary>
    public static SaveFileSettings? NextSettings { get; set; }

    protected override void Init()
    {
        RegisterModel(new AccountModel());
        RegisterModel(new ProbeModel());
        RegisterUtility<IStorage>(new Storage(NextSettings ?? throw new InvalidOperationException("No settings."), KeySeparator));
    }

    /// <summary>Builds the architecture over a fresh settings object: one launch of the app.</summary>
    public static StorageTestArchitecture Launch(SaveFileSettings settings)
    {
        Deinit();
        NextSettings = settings;
        return Instance;
    }
}

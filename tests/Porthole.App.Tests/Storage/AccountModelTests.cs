/*
 * Follows the account model through launches of the app over one save file. Launch tears down the
 * test architecture and builds it again on the fixture's file, so calling it twice in a test
 * stands for a restart. NewStorage opens the same file separately, which shows what was really
 * stored and not just held in memory. The last test uses the app's own architecture instead, with
 * its storage settings replaced before it is built.
 */
using System.Buffers.Binary;
using System.Text.RegularExpressions;
using AppModule.Account;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.SaveFile;
using Porthole.SaveFile.Tests;
using Xunit;

namespace Porthole.App.Tests;

[Collection(nameof(SharedArchitecture))]
public sealed partial class AccountModelTests : IDisposable
{
    private readonly SaveFileFixture _fixture = new();
    private readonly GameEngine _engine = new(new ManualClock());

    /// <summary>
    /// Launch passes this engine on and so composes none; the settings that the tests and the
    /// architectures look up must be registered here.
    /// </summary>
    public AccountModelTests() => new BuildConfig().ProvideTo(_engine.Services);

    public void Dispose()
    {
        // Both architectures are static and outlive the test, so they are torn down before the
        // engine and the files they use.
        StorageTestArchitecture.Deinit();
        AppArchitecture.Deinit();
        _engine.Shutdown();
        _fixture.Dispose();
    }

    /// <summary>
    /// The third group must start with 4, the version, and the fourth with 8, 9, a or b, the
    /// variant.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-4[0-9a-f]{3}-[89ab][0-9a-f]{3}-[0-9a-f]{12}$")]
    private static partial Regex VersionFourUuid();

    private AccountModel Launch() => StorageTestArchitecture.Launch(_fixture.Settings(), _engine).GetModel<AccountModel>()!;

    private Storage NewStorage() => new(_fixture.Settings(), StorageTestArchitecture.KeySeparator);

    [Fact]
    public void The_first_launch_has_no_consent_and_a_new_identifier_that_is_already_stored()
    {
        var account = Launch();

        Assert.False(account.consentGiven.Value);
        Assert.Matches(VersionFourUuid(), account.accountId.Value);
        // 32 hex digits and 4 hyphens make 36. The length also rules out a trailing line break,
        // which "$" in the pattern would let through.
        Assert.Equal(36, account.accountId.Value.Length);
        var texts = _engine.Services.Get<StorageSettings>();
        Assert.Equal(account.accountId.Value, NewStorage().Load(account, texts.AccountIdKey, ""));
        // The identifier is saved during launch, but consent has no stored key until its value
        // changes.
        Assert.False(NewStorage().KeyExists(account, texts.ConsentKey));
    }

    [Fact]
    public void A_second_launch_brings_back_the_identifier_and_the_consent_given_in_the_first()
    {
        var first = Launch();
        var id = first.accountId.Value;
        first.consentGiven.Value = true;

        var second = Launch();

        Assert.Equal(id, second.accountId.Value);
        Assert.True(second.consentGiven.Value);
    }

    [Fact]
    public void A_stored_empty_identifier_is_replaced_by_a_new_stored_one()
    {
        // The empty text is saved before launch, so the key exists and a check for a missing key
        // alone would not replace it.
        NewStorage().Save(new AccountModel(), _engine.Services.Get<StorageSettings>().AccountIdKey, string.Empty);

        var account = Launch();

        Assert.Matches(VersionFourUuid(), account.accountId.Value);
        Assert.Equal(account.accountId.Value, NewStorage().Load(account, _engine.Services.Get<StorageSettings>().AccountIdKey, ""));
    }

    [Fact]
    public void The_app_architecture_registers_storage_and_the_account_model_over_the_configured_file_sealed_with_the_installs_key()
    {
        var path = Path.Combine(_fixture.Folder, "app", "porthole.save");
        _engine.Services.Replace(new StorageSettings { FilePath = path, UseSecretStore = false });
        // An architecture left from earlier would keep its old storage. After Deinit the next use
        // of Interface builds a new one, which reads the replaced settings.
        AppArchitecture.Deinit();

        var architecture = AppArchitecture.Interface;

        Assert.IsType<Storage>(architecture.GetUtility<IStorage>());
        var account = architecture.GetModel<AccountModel>()!;
        Assert.Matches(VersionFourUuid(), account.accountId.Value);
        var file = File.ReadAllBytes(path);
        // The install's own key (HKDF, no iterations), not the password in the settings.
        Assert.Equal(2, file[6]);
        Assert.Equal(0, BinaryPrimitives.ReadInt32LittleEndian(file.AsSpan(8)));
        var reread = new Storage(Storage.SettingsFrom(_engine.Services.Get<StorageSettings>(), _engine.Log), _engine.Services.Get<StorageSettings>().KeySeparator);
        // The key is spelled out as class name, separator and key, which also pins the name under
        // which the identifier is stored.
        Assert.Equal(account.accountId.Value, reread.Load("AccountModel" + _engine.Services.Get<StorageSettings>().KeySeparator + _engine.Services.Get<StorageSettings>().AccountIdKey, ""));
    }
}

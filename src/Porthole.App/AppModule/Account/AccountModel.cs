using AppModule.Extends;
using AppModule.Startup;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Framework;

namespace AppModule.Account;

/// <summary>
/// The two facts about the user kept across launches: whether they agreed in the confirm dialog, and a random
/// account identifier created on the first launch. Both are bound to storage with the model as owner.
/// </summary>
public sealed class AccountModel : AbstractModel
{
    /// <summary>True once the user has agreed in the confirm dialog.</summary>
    public readonly BindableProperty<bool> consentGiven = new(false);

    /// <summary>The account identifier: a random UUID in its 36-character lower-case form.</summary>
    public readonly BindableProperty<string> accountId = new(string.Empty);

    private GameEngine Engine => ((IEngineArchitecture)this.GetArchitecture()).Engine;

    /// <summary>
    /// Removes both values from storage, for a user who declines at the consent dialog: an app they said no
    /// to keeps nothing of theirs. The values in memory are left as they are for the rest of the run.
    /// </summary>
    public void ForgetStored()
    {
        var texts = Engine.Services.Get<StorageSettings>();
        var storage = this.GetUtility<IStorage>()!;
        storage.Delete(this, texts.ConsentKey);
        storage.Delete(this, texts.AccountIdKey);
    }

    /// <summary>Loads both values from storage and creates the identifier when none is stored.</summary>
    protected override void OnInit()
    {
        var texts = Engine.Services.Get<StorageSettings>();
        this.BindToStorage(consentGiven, texts.ConsentKey, this);
        this.BindToStorage(accountId, texts.AccountIdKey, this);
        if (string.IsNullOrEmpty(accountId.Value))
        {
            accountId.Value = Guid.NewGuid().ToString("D");
        }

        // The log (its file, the terminal and the console's bridge view) shows the id only masked, whatever writes it.
        var log = Engine.Log;
        accountId.RegisterWithInitValue(id => log.Conceal(id));
    }
}

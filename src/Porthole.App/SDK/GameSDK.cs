using System.Globalization;
using AppModule.Account;
using AppModule.Startup;
using Porthole.Engine;
using Porthole.Framework;
using Porthole.HostBridge;
using Porthole.HostSdk;
using Porthole.Scheduling;

namespace SDK;

/// <summary>
/// Holds the host's SDK object and makes the app's three kinds of call on it: a one-time initialisation, the
/// account identifier a second after the component first runs, and the page's reports. Kept across scene
/// changes; the newest component is the one <see cref="Instance"/> names.
/// </summary>
public sealed class GameSDK : Component, IController, IReportReceiver
{
    /// <summary>Seconds after the first run at which the account identifier goes to the host.</summary>
    public const double AccountIdDelaySeconds = 1.0;

    private static GameSDK? _instance;

#pragma warning disable IDE1006 // The two fields keep the names the rest of the app's documentation gives them.
    private HostObject? sdkObject;
    private bool sdkInitialized;
#pragma warning restore IDE1006

    /// <summary>The component created last; set when a component is created and never cleared.</summary>
    public static GameSDK? Instance => Volatile.Read(ref _instance);

    /// <summary><see cref="Instance"/> when it is a component that still lives in <paramref name="engine"/>, else null.</summary>
    public static GameSDK? LiveIn(GameEngine engine) =>
        Instance is { } sdk && EngineObject.IsAlive(sdk) && ReferenceEquals(sdk.GameObject.Engine, engine) ? sdk : null;

    /// <summary>Whether the host's SDK object was found when the component first ran.</summary>
    public bool HasSdkObject => sdkObject is not null;

    /// <summary>Whether the initialisation has been tried.</summary>
    public bool IsSdkInitialized => sdkInitialized;

    /// <inheritdoc />
    public IArchitecture GetArchitecture() => AppArchitecture.Interface;

    /// <summary>Initialises the host SDK object, once per component, whether or not that succeeds.</summary>
    public void InitSdk()
    {
        if (sdkInitialized)
        {
            return;
        }

        sdkInitialized = true;
        var texts = GameObject.Engine.Services.Get<HostSettings>();
        if (sdkObject is null)
        {
            Log.Error(texts.NoSdkObjectError);
            return;
        }

        try
        {
            sdkObject.Call(texts.InitMethod);
            Log.Info(texts.InitLine);
        }
#pragma warning disable CA1031 // A failing host call is logged; the app goes on without the host.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"{texts.InitErrorPrefix} {ex.Message}");
        }
    }

    /// <summary>Sends the account identifier to the host SDK object.</summary>
    public void SendAccountId(string accountId)
    {
        var texts = GameObject.Engine.Services.Get<HostSettings>();
        try
        {
            sdkObject?.Call(texts.AccountMethod, accountId);
            Log.Info(texts.AccountSentLine);
        }
#pragma warning disable CA1031 // A failing host call is logged; the app goes on without the host.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"{texts.AccountErrorPrefix} {ex.Message}");
        }
    }

    /// <summary>Sends one page report to the host SDK object as its eight arguments.</summary>
    public void SendReport(string a1, string a2, string a3, int a4, string a5, string a6, bool a7, int a8)
    {
        var texts = GameObject.Engine.Services.Get<HostSettings>();
        try
        {
            sdkObject?.Call(texts.ReportMethod, a1, a2, a3, a4, a5, a6, a7, a8);
            Log.Info(string.Format(CultureInfo.InvariantCulture, texts.ReportFormat, Log.CutPageText(a2), a8));
        }
#pragma warning disable CA1031 // A failing host call is logged; the app goes on without the host.
        catch (Exception ex)
#pragma warning restore CA1031
        {
            Log.Error($"{texts.ReportErrorPrefix} {ex.Message}");
        }
    }

    /// <inheritdoc />
    protected override void Awake()
    {
        Volatile.Write(ref _instance, this);
        GameObject.Engine.Scenes.DontDestroyOnLoad(GameObject);
    }

    /// <inheritdoc />
    protected override void Start()
    {
        // A missing class or field ends this step with the bridge's error, which the engine logs: the SDK
        // object stays unset, nothing is initialised and no account id goes out.
        var texts = GameObject.Engine.Services.Get<HostSettings>();
        sdkObject = HostClass.ForName(GameObject.Engine.Services.Get<HostClassRegistry>(), texts.ClassName).GetStatic(texts.FieldName);
        Instance?.InitSdk();
        this.Delay(AccountIdDelaySeconds, () =>
            Instance?.SendAccountId(this.GetModel<AccountModel>()!.accountId.Value));
    }

    private EngineLog Log => GameObject.Engine.Log;
}

using AppModule.Account;
using AppModule.Advertising;
using AppModule.Utility;
using Porthole.Engine;
using Porthole.Framework;

namespace AppModule.Startup;

/// <summary>
/// The app's one architecture: registers the app's systems, models and utilities, and writes an info line
/// for every command it runs.
/// </summary>
public sealed class AppArchitecture : Architecture<AppArchitecture>, IEngineArchitecture
{
    /// <summary>The engine the architecture was made in; its parts take their services and clock from it.</summary>
#pragma warning disable RS0030 // The architecture is made on its first use through its static instance, in the running engine.
    public GameEngine Engine { get; } = GameEngine.Current;
#pragma warning restore RS0030

    /// <summary>Registers the systems, models and utilities, in the order the rest of the app relies on.</summary>
    protected override void Init()
    {
        // Systems first, then models, then utilities. The framework initialises models and then systems
        // once this returns, when every utility is already usable.
        RegisterSystem<AbstractAdvertisingSystem>(new SimulateAdvertisingSystem());
        RegisterSystem<AbstractRewardVideoAdvertisingSystem>(new SimulateRewardVideoAdvertisingSystem());
        RegisterSystem<AbstractInterstitialAdvertisingSystem>(new SimulateInterstitialAdvertisingSystem());
        RegisterModel(new AdvertisingSystemModel());
        RegisterModel(new AccountModel());
        RegisterUtility<IStorage>(new Storage(Engine));
        RegisterUtility<ISpriteAtlasUtility>(new SpriteAtlasUtility(Engine));
    }

    /// <summary>Runs the command, then logs its type and its serialised fields.</summary>
    protected override void ExecuteCommand(ICommand command)
    {
        base.ExecuteCommand(command);
        if (FrameworkLog.IsEnabled(FrameworkLogLevel.Info))
        {
            FrameworkLog.Info($"{Engine.Services.Get<LogSettings>().CommandLabel} {command.GetType().FullName} {JsonUtility.ToJson(command)}");
        }
    }
}

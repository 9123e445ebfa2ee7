using Porthole.Engine;
using Porthole.Framework;

namespace AppModule.Startup;

/// <summary>An architecture made in one engine, whose systems take their services and clock from that engine.</summary>
public interface IEngineArchitecture : IArchitecture
{
    /// <summary>The engine the architecture was made in.</summary>
    GameEngine Engine { get; }
}

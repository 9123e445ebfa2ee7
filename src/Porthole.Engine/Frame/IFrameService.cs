namespace Porthole.Engine;

/// <summary>
/// Work an engine runs once in every frame step, after the components' per-frame steps and before the destroys
/// asked for in the step are carried out. The engine owns it as it owns its time and its log.
/// </summary>
public interface IFrameService
{
    /// <summary>Runs the service's work for the frame step under way.</summary>
    void RunFrame();

    /// <summary>Drops every piece of work still waiting: the engine is shutting down.</summary>
    void Stop();

    /// <summary>
    /// Real seconds until the service next has work that changes something: 0 while it has work every frame,
    /// positive infinity when only an outside event can give it some.
    /// </summary>
    double SecondsUntilWork();
}

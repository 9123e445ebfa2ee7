namespace Porthole.Framework;

/// <summary>Ends one registration; ending it twice does nothing.</summary>
public interface IUnregister
{
    /// <summary>Ends the registration.</summary>
    void Unregister();
}

namespace Porthole.Framework;

/// <summary>Ends one registration; ending it twice does nothing.</summary>
public interface IUnRegister
{
    /// <summary>Ends the registration.</summary>
    void UnRegister();
}

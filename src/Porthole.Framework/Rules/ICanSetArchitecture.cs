namespace Porthole.Framework;

/// <summary>Something the architecture attaches itself to when registering or running it.</summary>
public interface ICanSetArchitecture
{
    /// <summary>Attaches <paramref name="architecture"/>.</summary>
    void SetArchitecture(IArchitecture architecture);
}

namespace Porthole.Framework;

/// <summary>A utility: a service without app state of its own, such as storage.</summary>
public interface IUtility
{
}

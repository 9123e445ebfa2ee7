namespace Porthole.Engine;

/// <summary>Hands a URL to the system, which opens it in the user's preferred application.</summary>
public interface IUrlOpener
{
    /// <summary>Opens <paramref name="url"/>; throws when the system refuses.</summary>
    void Open(Uri url);
}

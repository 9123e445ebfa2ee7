using Porthole.Engine;

namespace Porthole.WebHost.Tests;

/// <summary>A system URL opener that only records what it was asked to open.</summary>
public sealed class RecordingOpener : IUrlOpener
{
    public List<string> Opened { get; } = [];

    public void Open(Uri url) => Opened.Add(url.OriginalString);
}

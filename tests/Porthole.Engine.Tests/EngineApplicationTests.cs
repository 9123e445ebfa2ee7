/*
 * Checks how the engine's application object opens URLs and handles quit requests, without
 * starting a real browser. The constructor puts a recording opener in place and collects error log
 * entries, so a test can see both what reached the opener and what was reported. A failed open
 * must return false and log one error instead of throwing.
 */
using Porthole.Logging;

namespace Porthole.Engine.Tests;

public sealed class EngineApplicationTests
{
    private readonly GameEngine _engine = new(new ManualClock());
    private readonly List<LogEntry> _errors = [];
    private readonly RecordingOpener _opener = new();

    public EngineApplicationTests()
    {
        // Keeps errors only, so an entry of another level cannot upset the Empty and Single
        // checks.
        _engine.Log.AddListener(e =>
        {
            if (e.Level == LogLevel.Error)
            {
                _errors.Add(e);
            }
        });
        _engine.Application.UrlOpener = _opener;
    }

    [Theory]
    [InlineData("https://example.com/a%20b?q=1&r=two#part")]
    [InlineData("mailto:someone@example.com?subject=Hi")]
    [InlineData("file:///tmp/readme.txt")]
    public void OpenUrl_hands_the_url_to_the_opener_as_one_uri(string url)
    {
        Assert.True(_engine.Application.OpenUrl(url));

        var opened = Assert.Single(_opener.Opened);
        Assert.True(opened.IsAbsoluteUri);
        // The escaped space, the query and the fragment must come through unchanged, which a
        // comparison with the whole input text proves.
        Assert.Equal(url, opened.AbsoluteUri);
        Assert.Empty(_errors);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData("example.com/page")]
    [InlineData("not a url")]
    [InlineData("/privacy")] // a path, not a URL, even where the system reads it as a local file
    [InlineData("//example.com/page")]
    public void OpenUrl_rejects_text_that_is_not_an_absolute_url(string url)
    {
        Assert.False(_engine.Application.OpenUrl(url));

        // Rejection has to come before the opener is called, not from a failure inside it.
        Assert.Empty(_opener.Opened);
        var error = Assert.Single(_errors);
        Assert.Contains("not an absolute URL", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void OpenUrl_reports_an_opener_that_fails()
    {
        var failure = new InvalidOperationException("no browser");
        // Replaces the recording opener from the constructor, so the call gets past URL parsing
        // and then fails.
        _engine.Application.UrlOpener = new ThrowingOpener(failure);

        Assert.False(_engine.Application.OpenUrl("https://example.com/"));

        var error = Assert.Single(_errors);
        // The log entry must carry the thrown exception object itself, not a copy or only its
        // text.
        Assert.Same(failure, error.Exception);
    }

    [Fact]
    public void Quit_is_requested_once()
    {
        var raised = 0;
        // Counts the event: the first Quit raises it, and the second finds the request already
        // made and leaves the count at 1.
        _engine.Application.QuitRequested += () => raised++;

        _engine.Application.Quit();
        _engine.Application.Quit();

        Assert.True(_engine.Application.IsQuitRequested);
        Assert.Equal(1, raised);
    }

    private sealed class RecordingOpener : IUrlOpener
    {
        public List<Uri> Opened { get; } = [];

        public void Open(Uri url) => Opened.Add(url);
    }

    private sealed class ThrowingOpener(Exception failure) : IUrlOpener
    {
        public void Open(Uri url) => throw failure;
    }
}

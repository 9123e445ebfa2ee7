using Porthole.Engine;
using Porthole.Logging;

namespace Porthole.WebView.Page;

/// <summary>
/// A download the user started in the page, held in the browser's private folder until the user keeps it
/// (<see cref="Save"/>, into the download folder under <see cref="FileName"/>) or not (<see cref="Discard"/>). Either
/// is done once; each is logged. Its name and address are the page's own: show them as plain text.
/// </summary>
public sealed class PageDownload
{
    private readonly string _heldFile;
    private readonly Func<string> _folder;
    private string? _folderPath;
    private readonly IPageRequestListener _requests;
    private int _decided;

    internal PageDownload(string suggestedName, string url, long bytes, string heldFile, Func<string> folder, IPageRequestListener requests)
    {
        SuggestedName = suggestedName;
        FileName = DownloadFolder.SafeName(suggestedName);
        Url = url;
        Bytes = bytes;
        _heldFile = heldFile;
        _folder = folder;
        _requests = requests;
    }

    /// <summary>The name the page gave the file.</summary>
    public string SuggestedName { get; }

    /// <summary>The name it is saved under (a number is added if that is taken): <see cref="DownloadFolder.SafeName"/> of the page's.</summary>
    public string FileName { get; }

    /// <summary>The address it came from.</summary>
    public string Url { get; }

    /// <summary>
    /// Who it came from, as a browser names it: the scheme, host and port of <see cref="Url"/> (of the page that
    /// made it, for a <c>blob:</c> address), or the scheme alone for an address with no host, such as <c>data:</c>.
    /// </summary>
    public string Origin
    {
        get
        {
            var url = Url.StartsWith("blob:", StringComparison.OrdinalIgnoreCase) ? Url[5..] : Url;
            if (Uri.TryCreate(url, UriKind.Absolute, out var uri))
            {
                return uri.Host.Length > 0 ? uri.GetLeftPart(UriPartial.Authority) : uri.Scheme + ":";
            }

            var colon = url.IndexOf(':', StringComparison.Ordinal);
            return colon > 0 ? url[..(colon + 1)] : url;
        }
    }

    /// <summary>Its size in bytes.</summary>
    public long Bytes { get; }

    /// <summary>The folder a save puts it in.</summary>
    public string Folder => _folderPath ??= _folder();

    /// <summary>Whether neither <see cref="Save"/> nor <see cref="Discard"/> has been called yet.</summary>
    public bool IsPending => Volatile.Read(ref _decided) == 0;

    /// <summary>The path it was saved at, once saved; null before and when the save failed.</summary>
    public string? SavedPath { get; private set; }

    /// <summary>
    /// Saves it into the download folder, off the calling thread; <paramref name="saved"/> gets the path written
    /// (or null when it could not be written) on the thread that takes the view's work, the main thread.
    /// </summary>
    public void Save(Action<string?>? saved = null)
    {
        if (Interlocked.Exchange(ref _decided, 1) != 0)
        {
            return;
        }

        _ = Task.Run(() =>
        {
            string? path = null;
            try
            {
                path = DownloadFolder.SaveCopy(_heldFile, Folder, FileName);
                SavedPath = path;
                _requests.OnLog(LogLevel.Info, $"Web view: saved the download {Quote(SuggestedName)} ({Bytes} bytes) from {PageConsole.PageText(Url, PageConsole.PageTextLength)} as {path}");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                _requests.OnLog(LogLevel.Warning, $"Web view: the download {Quote(SuggestedName)} was not saved: {ex.Message}");
            }
            finally
            {
                TryDelete(_heldFile);
            }

            _requests.OnMainThread(() => saved?.Invoke(path));
        });
    }

    /// <summary>Throws it away.</summary>
    public void Discard()
    {
        if (Interlocked.Exchange(ref _decided, 1) != 0)
        {
            return;
        }

        TryDelete(_heldFile);
        _requests.OnLog(LogLevel.Info, $"Web view: discarded the download {Quote(SuggestedName)} ({Bytes} bytes) from {PageConsole.PageText(Url, PageConsole.PageTextLength)}");
    }

    /// <summary>A page's file name for a log line: quoted and cut.</summary>
    internal static string Quote(string name) => '"' + PageConsole.PageText(name, 200) + '"';

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The browser's private folder goes when the view does.
        }
    }
}

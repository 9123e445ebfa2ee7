namespace Porthole.Engine.Raylib;

/// <summary>
/// Builds fonts' distance field atlases on worker threads, so that a font's first use never stalls the frame
/// loop; the main thread takes each one once it is ready and uploads it. Building may start before the window
/// (and the engine's log) exists: warnings wait until <see cref="Attach"/> gives the log.
/// </summary>
/// <remarks>With a cache, an atlas kept by an earlier launch is read instead of built, and one built is kept.</remarks>
internal sealed class SdfFontPreparer(int[] codepoints, SdfAtlasCache? cache = null)
{
    private readonly Dictionary<FontAsset, Task<SdfFontData?>> _tasks = new(ReferenceEqualityComparer.Instance);
    private readonly Lock _gate = new();
    private readonly List<string> _pendingWarnings = [];
    private EngineLog? _log;

    /// <summary>Gives the log that warnings go to, with the warnings written before it was given.</summary>
    public void Attach(EngineLog log)
    {
        List<string> pending;
        lock (_gate)
        {
            _log = log;
            pending = [.. _pendingWarnings];
            _pendingWarnings.Clear();
        }

        foreach (var warning in pending)
        {
            log.Warning(warning);
        }
    }

    /// <summary>Starts building <paramref name="font"/>'s atlas of the usual glyphs unless one is already under way. Any thread.</summary>
    public void Start(FontAsset font) => Start(font, codepoints);

    /// <summary>Starts building <paramref name="font"/>'s atlas of <paramref name="glyphs"/> unless one is already under way. Any thread.</summary>
    public void Start(FontAsset font, int[] glyphs)
    {
        lock (_gate)
        {
            if (!_tasks.ContainsKey(font))
            {
                _tasks[font] = Task.Run(() => Prepare(font, glyphs));
            }
        }
    }

    /// <summary>Whether an atlas of <paramref name="font"/> is being built.</summary>
    public bool IsBuilding(FontAsset font)
    {
        lock (_gate)
        {
            return _tasks.ContainsKey(font);
        }
    }

    /// <summary>
    /// Starts the font if needed; true once its atlas is built, with <paramref name="data"/> null when the font
    /// could not be read. The finished entry is handed over and forgotten.
    /// </summary>
    public bool TryTake(FontAsset font, out SdfFontData? data)
    {
        Task<SdfFontData?> task;
        lock (_gate)
        {
            if (!_tasks.TryGetValue(font, out task!))
            {
                task = Task.Run(() => Prepare(font, codepoints));
                _tasks[font] = task;
            }

            if (!task.IsCompleted)
            {
                data = null;
                return false;
            }

            _tasks.Remove(font);
        }

        if (task.IsFaulted)
        {
            _log?.Exception(task.Exception!.GetBaseException(), $"Building the glyph atlas of {font}");
            data = null;
            return true;
        }

        data = task.Result;
        return true;
    }

    private SdfFontData? Prepare(FontAsset font, int[] glyphs)
    {
        if (cache is null)
        {
            return SdfFont.Prepare(font, glyphs, Warn);
        }

        var key = SdfAtlasCache.KeyOf(font, glyphs);
        if (cache.TryLoad(key, font.ToString()) is { } kept)
        {
            return kept;
        }

        var built = SdfFont.Prepare(font, glyphs, Warn);
        if (built is not null && cache.Store(key, built) is { } problem)
        {
            Warn(problem);
        }

        return built;
    }

    private void Warn(string warning)
    {
        EngineLog? log;
        lock (_gate)
        {
            log = _log;
            if (log is null)
            {
                _pendingWarnings.Add(warning);
                return;
            }
        }

        log.Warning(warning);
    }
}

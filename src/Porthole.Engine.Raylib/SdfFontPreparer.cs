namespace Porthole.Engine.Raylib;

/// <summary>
/// Builds fonts' distance field atlases on worker threads, so that a font's first use never stalls the frame
/// loop; the main thread takes each one once it is ready and uploads it.
/// </summary>
internal sealed class SdfFontPreparer(int[] codepoints, EngineLog log)
{
    private readonly Dictionary<FontAsset, Task<SdfFontData?>> _tasks = new(ReferenceEqualityComparer.Instance);
    private readonly Lock _gate = new();

    /// <summary>Starts building <paramref name="font"/>'s atlas unless it is already under way. Any thread.</summary>
    public void Start(FontAsset font)
    {
        lock (_gate)
        {
            if (!_tasks.ContainsKey(font))
            {
                _tasks[font] = Task.Run(() => SdfFont.Prepare(font, codepoints, log));
            }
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
                task = Task.Run(() => SdfFont.Prepare(font, codepoints, log));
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
            log.Exception(task.Exception!.GetBaseException(), $"Building the glyph atlas of {font}");
            data = null;
            return true;
        }

        data = task.Result;
        return true;
    }
}

/*
 * Components that tests attach to scene objects to see which pointer events arrive there. A probe
 * listens only through the handler interfaces it implements, so choosing a probe also chooses
 * which events its object can take. Each callback appends to the probe's list, which the test
 * reads after running frames.
 */
using Porthole.UI;

namespace Porthole.UI.Tests;

/// <summary>Writes every pointer event it receives as "Object.Event" into <see cref="Log"/>.</summary>
internal sealed class PointerProbe : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler,
    IPointerEnterHandler, IPointerExitHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Replace it with a shared list before feeding input to get the events of several objects in
    /// one order; the object's name tells them apart.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnPointerClick(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Click");

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Down");

    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Up");

    public void OnPointerEnter(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Enter");

    public void OnPointerExit(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Exit");

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.BeginDrag");

    /// <summary>
    /// Adds a line per drag event, so the number of lines depends on how many moves the test makes.
    /// </summary>
    public void OnDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.EndDrag");

    public void OnScroll(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Scroll");
}

/// <summary>Handles clicks only, recording the object names and click counts it saw.</summary>
internal sealed class ClickProbe : Component, IPointerClickHandler
{
    public List<string> Log { get; set; } = [];

    /// <summary>
    /// Grows in step with Log: the entry at an index belongs to the name at the same index.
    /// </summary>
    public List<int> ClickCounts { get; } = [];

    public void OnPointerClick(PointerEventData eventData)
    {
        // Writes the bare object name without an event suffix, unlike the other probes here.
        Log.Add(GameObject.Name);
        ClickCounts.Add(eventData.ClickCount);
    }
}

/// <summary>Handles pointer-down only.</summary>
internal sealed class DownProbe : Component, IPointerDownHandler, IPointerUpHandler
{
    public List<string> Log { get; set; } = [];

    public void OnPointerDown(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Down");

    /// <summary>
    /// Releases are logged too, so a full press leaves a Down line and an Up line.
    /// </summary>
    public void OnPointerUp(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Up");
}

/// <summary>Handles drags only.</summary>
internal sealed class DragProbe : Component, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    /// <summary>
    /// This probe has no click or press handler, so the list holds drag lines alone.
    /// </summary>
    public List<string> Log { get; set; } = [];

    public void OnBeginDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.BeginDrag");

    public void OnDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.Drag");

    public void OnEndDrag(PointerEventData eventData) => Log.Add($"{GameObject.Name}.EndDrag");
}

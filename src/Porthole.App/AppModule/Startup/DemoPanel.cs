using AppModule.Extends;
using Porthole.Engine;
using Porthole.Panels;
using Porthole.UI;
using Porthole.UI.Text;

namespace AppModule.Startup;

/// <summary>
/// A showcase of the UI toolkit (an image, a button, a rich text label with links and a scroll view), opened
/// with the app's <c>--open-panel UIDemo</c> flag.
/// </summary>
public sealed class DemoPanel : UIPanel, IPointerClickHandler
{
    /// <summary>The panel's template name.</summary>
    public const string Name = "UIDemo";

    /// <summary>The picture.</summary>
    public Image? Picture;

    /// <summary>The button.</summary>
    public Button? ButtonOk;

    /// <summary>A button shown disabled, in the greyed look.</summary>
    public Button? ButtonOff;

    /// <summary>The rich text with links.</summary>
    public RichTextLabel? Notice;

    /// <summary>The scroll view.</summary>
    public ScrollRect? List;

    /// <summary>Number of times the button was pressed.</summary>
    public int Presses { get; private set; }

    /// <summary>Identifier of the last link clicked, or null.</summary>
    public string? LastLink { get; private set; }

    /// <inheritdoc />
    public void OnPointerClick(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Notice is null)
        {
            return;
        }

        var index = TextLinkHitTest.FindIntersectingLink(Notice, eventData.Position, eventData.EventCamera);
        if (index != TextLinkHitTest.NoLink)
        {
            LastLink = Notice.GetLinkId(index);
            GameObject.Engine.Log.Info($"Demo link: {LastLink}");
        }
    }

    /// <inheritdoc />
    protected override void OnInit(IUIData? data)
    {
        ButtonOk?.OnClick.AddListener(() =>
        {
            Presses++;
            GameObject.Engine.Log.Info($"Demo button pressed {Presses} time(s)");
        });
        ButtonOff?.SetButtonEnabled(false);
    }
}

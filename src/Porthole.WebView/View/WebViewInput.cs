using System.Numerics;
using Porthole.Engine;
using Porthole.UI;
using Porthole.WebView.Page;

namespace Porthole.WebView;

/// <summary>
/// Forwards a shown <see cref="WebView"/>'s input to its page: presses, releases, moves and wheel steps in the
/// page's CSS pixels with the buttons held and the click count, and keys, with Escape as the back button and the
/// clipboard shortcuts served from the system's clipboard. Main thread only.
/// </summary>
internal sealed class WebViewInput
{
    private readonly WebView _view;
    private readonly MainThreadQueue _mainThread;
    private Vector2 _lastPointerCss = new(float.NaN);
    private int _heldButtons;
    private int _pressClickCount = 1;

    /// <summary>Forwards the input of <paramref name="view"/>, posting what ends off the main thread to <paramref name="mainThread"/>.</summary>
    public WebViewInput(WebView view, MainThreadQueue mainThread)
    {
        _view = view;
        _mainThread = mainThread;
    }

    /// <summary>Forgets the buttons held: a hidden or disabled view hears no release.</summary>
    public void ReleaseButtons() => _heldButtons = 0;

    /// <summary>A press over the shown view: the page gets it, with the buttons held and the click count.</summary>
    public void OnPointerDown(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_view.IsShown || _view.PageForInput() is not { } page)
        {
            return;
        }

        _heldButtons |= ButtonBit(eventData.Button);
        _pressClickCount = Math.Clamp(eventData.ClickCount, 1, 3);
        page.Guard.UserPressed();
        page.Commands.DispatchMouse(PageMouseAction.Pressed, ToCss(eventData.Position), eventData.Button, _heldButtons, _pressClickCount, eventData.Modifiers);
    }

    /// <summary>A release of a button the page had pressed: the page gets it.</summary>
    public void OnPointerUp(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        var bit = ButtonBit(eventData.Button);
        if ((_heldButtons & bit) == 0 || _view.PageForInput() is not { } page)
        {
            return;
        }

        _heldButtons &= ~bit;
        page.Commands.DispatchMouse(PageMouseAction.Released, ToCss(eventData.Position), eventData.Button, _heldButtons, _pressClickCount, eventData.Modifiers);
    }

    /// <summary>A move over the shown view to another CSS pixel: the page gets it.</summary>
    public void OnPointerMove(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_view.IsShown || _view.PageForInput() is not { } page)
        {
            return;
        }

        var css = ToCss(eventData.Position);
        if (css == _lastPointerCss)
        {
            return;
        }

        _lastPointerCss = css;
        page.Commands.DispatchMouse(PageMouseAction.Moved, css, FirstHeld(_heldButtons), _heldButtons, 0, eventData.Modifiers);
    }

    /// <summary>A wheel step over the shown view: the page scrolls by <see cref="WebView.WheelStepCssPixels"/> a step.</summary>
    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!_view.IsShown || eventData.ScrollDelta == Vector2.Zero || _view.PageForInput() is not { } page)
        {
            return;
        }

        // Wheel up (positive y) and left (positive x) scroll the page towards its top and its left edge.
        page.Commands.DispatchMouse(
            PageMouseAction.Wheel, ToCss(eventData.Position), PointerButton.None, _heldButtons, 0, eventData.Modifiers, -eventData.ScrollDelta * WebView.WheelStepCssPixels);
    }

    /// <summary>A key for the shown view: Escape goes back when the view allows it, the clipboard shortcuts use the system's clipboard, the rest goes to the page; whether the view took it.</summary>
    public bool OnKey(InputEvent keyEvent)
    {
        if (!_view.IsShown || _view.PageForInput() is not { } page)
        {
            return false;
        }

        var commands = page.Commands;
        if (keyEvent.Kind == InputEventKind.KeyDown && keyEvent.Key == Key.Escape && _view.BackButtonEnabled)
        {
            // One step back per press: a held key's repeats do not walk through the whole history.
            if (!keyEvent.IsRepeat)
            {
                commands.GoBack();
            }

            return true;
        }

        page.Guard.UserKey(keyEvent);

        switch (ClipboardAction(keyEvent))
        {
            case PageClipboardAction.Copy:
                // The selection is read before the key goes in, so a cut still has it.
                CopyToClipboard(commands.CopySelectionAsync());
                break;
            case PageClipboardAction.Paste:
                // The browser's own clipboard is not the system's: the system's text goes in as typed text.
                PasteFromClipboard(commands);
                return true;
        }

        commands.DispatchKey(keyEvent);
        return true;
    }

    /// <summary>Which clipboard shortcut <paramref name="e"/> is: Ctrl+C, Ctrl+X, Ctrl+Insert and Shift+Delete copy; Ctrl+V and Shift+Insert paste.</summary>
    internal static PageClipboardAction ClipboardAction(InputEvent e)
    {
        if (e.Kind != InputEventKind.KeyDown)
        {
            return PageClipboardAction.None;
        }

        var mods = e.Modifiers & (KeyModifiers.Control | KeyModifiers.Shift | KeyModifiers.Alt | KeyModifiers.Meta);
        return (mods, e.Key) switch
        {
            (KeyModifiers.Control, Key.C or Key.X or Key.Insert) => PageClipboardAction.Copy,
            (KeyModifiers.Control | KeyModifiers.Shift, Key.C) => PageClipboardAction.Copy,
            (KeyModifiers.Shift, Key.Delete) => PageClipboardAction.Copy,
            (KeyModifiers.Control, Key.V) or (KeyModifiers.Control | KeyModifiers.Shift, Key.V) or (KeyModifiers.Shift, Key.Insert) => PageClipboardAction.Paste,
            _ => PageClipboardAction.None,
        };
    }

    private void CopyToClipboard(Task<string?> selection) =>
        _ = selection.ContinueWith(
            t =>
            {
                if (t.IsCompletedSuccessfully && !string.IsNullOrEmpty(t.Result))
                {
                    var text = t.Result;
                    _mainThread.Post(() => _view.GameObject.Engine.Clipboard.SetText(text));
                }
            },
            TaskScheduler.Default);

    private void PasteFromClipboard(PageCommands commands) => commands.Paste(_view.GameObject.Engine.Clipboard.GetTextAsync());

    private Vector2 ToCss(Vector2 screen)
    {
        var rect = _view.ScreenRect;
        if (rect.Width <= 0 || rect.Height <= 0)
        {
            return Vector2.Zero;
        }

        return new Vector2(
            (screen.X - rect.X) / rect.Width * _view.Viewport.WidthCss,
            (rect.Y + rect.Height - screen.Y) / rect.Height * _view.Viewport.HeightCss);
    }

    /// <summary>The DOM's bit for <paramref name="button"/> in a mouse event's <c>buttons</c>.</summary>
    internal static int ButtonBit(PointerButton button) => button switch
    {
        PointerButton.Left => 1,
        PointerButton.Right => 2,
        PointerButton.Middle => 4,
        PointerButton.Back => 8,
        PointerButton.Forward => 16,
        _ => 0,
    };

    private static PointerButton FirstHeld(int held) =>
        (held & 1) != 0 ? PointerButton.Left
        : (held & 2) != 0 ? PointerButton.Right
        : (held & 4) != 0 ? PointerButton.Middle
        : (held & 8) != 0 ? PointerButton.Back
        : (held & 16) != 0 ? PointerButton.Forward
        : PointerButton.None;
}

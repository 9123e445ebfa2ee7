namespace Porthole.WebView.DevTools.Protocol;

/// <summary>The Input domain: the user's pointer, keys and text, as the page receives them.</summary>
internal static class InputDomain
{
    /// <summary>A pointer event at a CSS point; the wheel's deltas only for <c>mouseWheel</c>.</summary>
    public sealed record DispatchMouseEvent(
        string Type,
        float X,
        float Y,
        string Button,
        int Buttons,
        int ClickCount,
        int Modifiers,
        float? DeltaX = null,
        float? DeltaY = null) : DevToolsCommand("Input.dispatchMouseEvent");

    /// <summary>A key event; the code and virtual key codes only for keys that have them.</summary>
    public sealed record DispatchKeyEvent(
        string Type,
        string Key,
        int Modifiers,
        string? Code = null,
        int? WindowsVirtualKeyCode = null,
        int? NativeVirtualKeyCode = null,
        int? Location = null,
        bool? AutoRepeat = null,
        string? Text = null,
        string? UnmodifiedText = null) : DevToolsCommand("Input.dispatchKeyEvent");

    /// <summary>Inserts text into the focused field as one edit.</summary>
    public sealed record InsertText(string Text) : DevToolsCommand("Input.insertText");
}

using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Porthole.Engine.Raylib;

/// <summary>
/// An X input method and an input context on the input source's connection, so that dead keys, Compose
/// sequences and input methods type on this path what they type in any X app: every event goes through
/// <see cref="Filter"/> first, and the text of a key press comes from <see cref="LookUp"/>. The context shows no
/// preedit and no status of its own; the method draws them, if at all. Used from one thread at a time.
/// <para>
/// An input method server that stops (one restarted, say) takes the method and its context with it: from then on
/// nothing goes through them, and keys type what their symbols stand for.
/// </para>
/// </summary>
internal sealed unsafe class X11InputMethod : IDisposable
{
    private const int TextBytes = 64;

    private readonly nint _method;
    private readonly nint _context;
    private readonly EngineLog _log;
    private GCHandle _self;
    private bool _disposed;
    private bool _gone;

    private X11InputMethod(nint method, nint context, nint filterEvents, EngineLog log)
    {
        _method = method;
        _context = context;
        _log = log;
        FilterEvents = filterEvents;
    }

    /// <summary>The event mask the method needs of the window, besides key presses and releases.</summary>
    public nint FilterEvents { get; }

    /// <summary>
    /// Opens the input method XMODIFIERS names, or Xlib's own (Compose and dead keys from the locale's tables)
    /// when that one does not open, with a context on <paramref name="window"/>; null with <paramref name="reason"/>
    /// when neither opens or the locale is one Xlib does not support.
    /// </summary>
    public static X11InputMethod? TryOpen(nint display, nuint window, EngineLog log, out string? reason)
    {
        ArgumentNullException.ThrowIfNull(log);

        // Xlib reads the text's encoding and the Compose table from LC_CTYPE. GLFW sets it from the environment
        // when it is still the default, before Raylib opens the window; done the same here where GLFW has not.
        if (Marshal.PtrToStringUTF8(X11Native.SetLocale(X11Native.LcCType, null)) == "C")
        {
            _ = X11Native.SetLocale(X11Native.LcCType, string.Empty);
        }

        var locale = Marshal.PtrToStringUTF8(X11Native.SetLocale(X11Native.LcCType, null));
        if (X11Native.XSupportsLocale() == 0)
        {
            reason = $"Xlib does not support the locale {locale}";
            return null;
        }

        // The method XMODIFIERS names, then Xlib's own: an input method server that is not running, or that
        // wants to draw in the app's window, leaves Compose and dead keys working still.
        var method = OpenWithPlainStyle(display, string.Empty);
        if (method == 0)
        {
            method = OpenWithPlainStyle(display, "@im=none");

            // Back to what the environment says, for whoever opens a method after this.
            _ = X11Native.XSetLocaleModifiers(string.Empty);
        }

        if (method == 0)
        {
            reason = $"no input method without preedit and status opens in the locale {locale} (XMODIFIERS={Environment.GetEnvironmentVariable("XMODIFIERS")})";
            return null;
        }

        nint context;
        fixed (byte* style = "inputStyle\0"u8, client = "clientWindow\0"u8, focus = "focusWindow\0"u8)
        {
            context = X11Native.XCreateIC(method, style, X11Native.XIMPreeditNothingStatusNothing, client, window, focus, window, 0);
        }

        if (context == 0)
        {
            _ = X11Native.XCloseIM(method);
            reason = "the input method gives no input context";
            return null;
        }

        nuint filterEvents = 0;
        fixed (byte* name = "filterEvents\0"u8)
        {
            if (X11Native.XGetICValues(context, name, &filterEvents, 0) != 0)
            {
                filterEvents = 0;
            }
        }

        var opened = new X11InputMethod(method, context, (nint)filterEvents, log);
        opened._self = GCHandle.Alloc(opened);
        var callback = new X11Native.XIMCallback
        {
            ClientData = GCHandle.ToIntPtr(opened._self),
            Callback = (nint)(delegate* unmanaged[Cdecl]<nint, nint, nint, void>)&OnDestroyed,
        };
        fixed (byte* name = "destroyCallback\0"u8)
        {
            _ = X11Native.XSetIMValues(method, name, &callback, 0);
        }

        reason = null;
        return opened;
    }

    /// <summary>Whether the method took <paramref name="ev"/>: a key of a sequence it is composing, or its own traffic.</summary>
    public bool Filter(X11Native.XEvent* ev) => !_disposed && !_gone && X11Native.XFilterEvent(ev, 0) != 0;

    /// <summary>Tells the method whether the window has the keyboard focus.</summary>
    public void Focus(bool focused)
    {
        if (_disposed || _gone)
        {
            return;
        }

        if (focused)
        {
            X11Native.XSetICFocus(_context);
        }
        else
        {
            X11Native.XUnsetICFocus(_context);
        }
    }

    /// <summary>What a key press the method let through types (a composed character, or the key's own); empty when it types nothing.</summary>
    public string LookUp(X11Native.XKeyEvent* press)
    {
        if (_disposed || _gone)
        {
            return string.Empty;
        }

        var buffer = stackalloc byte[TextBytes];
        var length = X11Native.Xutf8LookupString(_context, press, buffer, TextBytes, out _, out var status);
        if (status == X11Native.XBufferOverflow && length > 0)
        {
            // The method keeps the text until it is taken; it takes one more call with room for it.
            var large = new byte[length];
            fixed (byte* text = large)
            {
                length = X11Native.Xutf8LookupString(_context, press, text, length, out _, out status);
                return HasText(status) ? Encoding.UTF8.GetString(text, Math.Clamp(length, 0, large.Length)) : string.Empty;
            }
        }

        return HasText(status) ? Encoding.UTF8.GetString(buffer, Math.Clamp(length, 0, TextBytes)) : string.Empty;
    }

    /// <summary>Destroys the context and closes the method; before the connection closes.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        if (!_gone)
        {
            X11Native.XDestroyIC(_context);
            _ = X11Native.XCloseIM(_method);
        }

        _self.Free();
    }

    // Xlib has destroyed the method and its context already; neither may be used or freed again.
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDestroyed(nint method, nint clientData, nint callData)
    {
        try
        {
            if (GCHandle.FromIntPtr(clientData).Target is X11InputMethod { _disposed: false, _gone: false } gone)
            {
                gone._gone = true;
                gone._log.Warning("X11 input: the input method stopped; dead keys and Compose type nothing of their own from now on");
            }
        }
#pragma warning disable CA1031 // Nothing may escape into Xlib.
        catch
#pragma warning restore CA1031
        {
        }
    }

    private static bool HasText(int status) => status is X11Native.XLookupChars or X11Native.XLookupBoth;

    private static nint OpenWithPlainStyle(nint display, string modifiers)
    {
        var method = X11Native.XSetLocaleModifiers(modifiers) == 0 ? 0 : X11Native.XOpenIM(display, 0, 0, 0);
        if (method != 0 && !SupportsPlainStyle(method))
        {
            _ = X11Native.XCloseIM(method);
            return 0;
        }

        return method;
    }

    private static bool SupportsPlainStyle(nint method)
    {
        X11Native.XIMStyles* styles = null;
        fixed (byte* name = "queryInputStyle\0"u8)
        {
            if (X11Native.XGetIMValues(method, name, &styles, 0) != 0 || styles is null)
            {
                return false;
            }
        }

        try
        {
            for (var i = 0; i < styles->Count; i++)
            {
                if (styles->Styles[i] == X11Native.XIMPreeditNothingStatusNothing)
                {
                    return true;
                }
            }

            return false;
        }
        finally
        {
            _ = X11Native.XFree(styles);
        }
    }
}

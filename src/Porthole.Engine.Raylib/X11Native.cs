using System.Runtime.InteropServices;

namespace Porthole.Engine.Raylib;

/// <summary>
/// The parts of Xlib, XInput 2 and libc that the X11 input source calls, with the x86_64 Linux layouts of the
/// structures it reads. Xlib's ids (windows, atoms, key symbols, times) are C longs, so <see cref="nuint"/> here.
/// </summary>
internal static unsafe partial class X11Native
{
    /// <summary>The event type of a key going down.</summary>
    public const int KeyPress = 2;

    /// <summary>The event type of a key coming up.</summary>
    public const int KeyRelease = 3;

    /// <summary>The event type of a window getting the keyboard focus.</summary>
    public const int FocusIn = 9;

    /// <summary>The event type of the pointer moving.</summary>
    public const int MotionNotify = 6;

    /// <summary>The event type of the pointer entering a window.</summary>
    public const int EnterNotify = 7;

    /// <summary>The event type of the pointer leaving a window.</summary>
    public const int LeaveNotify = 8;

    /// <summary>The event type of part of a window coming into view.</summary>
    public const int Expose = 12;

    /// <summary>The event type of a window being mapped.</summary>
    public const int MapNotify = 19;

    /// <summary>The event type of a window's size or place changing.</summary>
    public const int ConfigureNotify = 22;

    /// <summary>The event type of a window losing the keyboard focus.</summary>
    public const int FocusOut = 10;

    /// <summary>The FocusOut detail of the focus moving into a child of the window, which keeps it inside.</summary>
    public const int NotifyInferior = 2;

    /// <summary>The event type of a window property's change.</summary>
    public const int PropertyNotify = 28;

    /// <summary>The event type of a converted selection's answer.</summary>
    public const int SelectionNotify = 31;

    /// <summary>The event type sent to every client when the keyboard or pointer mapping changes.</summary>
    public const int MappingNotify = 34;

    /// <summary>The event type of extension events that carry their data in a cookie (XInput 2).</summary>
    public const int GenericEvent = 35;

    /// <summary>The XInput 2 raw event of a button going down.</summary>
    public const int XIRawButtonPress = 15;

    /// <summary>The XInput 2 raw event of a button coming up.</summary>
    public const int XIRawButtonRelease = 16;

    /// <summary>The XInput 2 device id that stands for every master device.</summary>
    public const int XIAllMasterDevices = 1;

    /// <summary>The event mask bit of key presses.</summary>
    public const nint KeyPressMask = 1 << 0;

    /// <summary>The event mask bit of key releases.</summary>
    public const nint KeyReleaseMask = 1 << 1;

    /// <summary>The event mask bit of the pointer entering the window.</summary>
    public const nint EnterWindowMask = 1 << 4;

    /// <summary>The event mask bit of the pointer leaving the window.</summary>
    public const nint LeaveWindowMask = 1 << 5;

    /// <summary>The event mask bit of pointer motion.</summary>
    public const nint PointerMotionMask = 1 << 6;

    /// <summary>The event mask bit of parts of the window coming into view.</summary>
    public const nint ExposureMask = 1 << 15;

    /// <summary>The event mask bit of the window's size, place and mapping changing.</summary>
    public const nint StructureNotifyMask = 1 << 17;

    /// <summary>The event mask bit of focus changes.</summary>
    public const nint FocusChangeMask = 1 << 21;

    /// <summary>The event mask bit of property changes.</summary>
    public const nint PropertyChangeMask = 1 << 22;

    /// <summary>The event mask bit of button presses, which only one client of a window may select.</summary>
    public const nint ButtonPressMask = 1 << 2;

    /// <summary>The event mask bit of resize redirection, which only one client of a window may select.</summary>
    public const nint ResizeRedirectMask = 1 << 18;

    /// <summary>The event mask bit of substructure redirection, which only one client of a window may select.</summary>
    public const nint SubstructureRedirectMask = 1 << 20;

    /// <summary>The request field of a <see cref="MappingNotify"/> about the pointer button mapping.</summary>
    public const int MappingPointer = 2;

    /// <summary>XEventsQueued mode: count the queue after reading what the connection has without blocking.</summary>
    public const int QueuedAfterReading = 1;

    /// <summary>The <c>CurrentTime</c> timestamp.</summary>
    public const nuint CurrentTime = 0;

    /// <summary>The predefined STRING atom (Latin-1 text).</summary>
    public const nuint StringAtom = 31;

    /// <summary>XGetWindowProperty's requested type that takes any type.</summary>
    public const nuint AnyPropertyType = 0;

    /// <summary>poll: data to read.</summary>
    public const short PollIn = 0x001;

    /// <summary>poll: an error on the descriptor.</summary>
    public const short PollErr = 0x008;

    /// <summary>poll: the other end hung up.</summary>
    public const short PollHup = 0x010;

    /// <summary>poll: the descriptor is not open.</summary>
    public const short PollNval = 0x020;

    /// <summary>pipe2 flag: reads and writes never block.</summary>
    public const int NonBlocking = 0x800;

    /// <summary>pipe2 flag: the descriptors close in child processes.</summary>
    public const int CloseOnExec = 0x80000;

    /// <summary>errno of a call interrupted by a signal.</summary>
    public const int Interrupted = 4;

    /// <summary>The <c>PointerRoot</c> focus: keys go to the window under the pointer.</summary>
    public const nuint PointerRoot = 1;

    /// <summary>The input style of a context that shows no preedit and no status of its own.</summary>
    public const nuint XIMPreeditNothingStatusNothing = 0x0008 | 0x0400;

    /// <summary>Xutf8LookupString's status: the buffer is too small for the text, whose length it returned.</summary>
    public const int XBufferOverflow = -1;

    /// <summary>Xutf8LookupString's status: text was returned and no key symbol.</summary>
    public const int XLookupChars = 2;

    /// <summary>Xutf8LookupString's status: text and a key symbol were returned.</summary>
    public const int XLookupBoth = 4;

    /// <summary>The device id XKB requests name the core keyboard by.</summary>
    public const uint XkbUseCoreKbd = 0x0100;

    /// <summary>XkbGetNames: the names of the keys.</summary>
    public const uint XkbKeyNamesMask = 1 << 9;

    /// <summary>XkbGetNames: the aliases of key names.</summary>
    public const uint XkbKeyAliasesMask = 1 << 10;

    /// <summary>The XKB event of a new keyboard (its keycodes and names may all have changed).</summary>
    public const int XkbNewKeyboardNotify = 0;

    /// <summary>The XKB event of changed names (of keys, among others).</summary>
    public const int XkbNamesNotify = 6;

    /// <summary>XkbSelectEvents: <see cref="XkbNewKeyboardNotify"/>.</summary>
    public const uint XkbNewKeyboardNotifyMask = 1 << 0;

    /// <summary>XkbSelectEvents: <see cref="XkbNamesNotify"/>.</summary>
    public const uint XkbNamesNotifyMask = 1 << 6;

    /// <summary>XkbFreeKeyboard: every component of the description.</summary>
    public const uint XkbAllComponentsMask = 0x7f;

    /// <summary>setlocale's category of character classification and encoding.</summary>
    public const int LcCType = 0;

    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const string LibC = "libc";

    /// <summary>Any X event: 24 C longs, of which only the type is common to all.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    public struct XEvent
    {
        /// <summary>The event type.</summary>
        [FieldOffset(0)]
        public int Type;
    }

    /// <summary>XKeyEvent, the core key press and release.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 96)]
    public struct XKeyEvent
    {
        /// <summary>KeyPress or KeyRelease.</summary>
        [FieldOffset(0)]
        public int Type;

        /// <summary>The window the event is reported relative to.</summary>
        [FieldOffset(32)]
        public nuint Window;

        /// <summary>The server time in milliseconds.</summary>
        [FieldOffset(56)]
        public nuint Time;

        /// <summary>The pointer's x in <see cref="Window"/>.</summary>
        [FieldOffset(64)]
        public int X;

        /// <summary>The pointer's y in <see cref="Window"/>.</summary>
        [FieldOffset(68)]
        public int Y;

        /// <summary>The modifier and button mask just before the event.</summary>
        [FieldOffset(80)]
        public uint State;

        /// <summary>The key's hardware code.</summary>
        [FieldOffset(84)]
        public uint Keycode;

        /// <summary>Whether the pointer is on the window's screen.</summary>
        [FieldOffset(88)]
        public int SameScreen;
    }

    /// <summary>XGenericEventCookie: an extension event whose data is fetched with XGetEventData.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 56)]
    public struct XGenericEventCookie
    {
        /// <summary>Always <see cref="GenericEvent"/>.</summary>
        [FieldOffset(0)]
        public int Type;

        /// <summary>The major opcode of the extension that sent it.</summary>
        [FieldOffset(32)]
        public int Extension;

        /// <summary>The extension's event type.</summary>
        [FieldOffset(36)]
        public int EventType;

        /// <summary>The cookie XGetEventData looks the data up by.</summary>
        [FieldOffset(40)]
        public uint Cookie;

        /// <summary>The event's data once fetched.</summary>
        [FieldOffset(48)]
        public void* Data;
    }

    /// <summary>The leading fields of XIRawEvent.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 96)]
    public struct XIRawEvent
    {
        /// <summary>The XInput 2 event type.</summary>
        [FieldOffset(36)]
        public int EventType;

        /// <summary>The server time in milliseconds.</summary>
        [FieldOffset(40)]
        public nuint Time;

        /// <summary>The master device.</summary>
        [FieldOffset(48)]
        public int DeviceId;

        /// <summary>The physical device.</summary>
        [FieldOffset(52)]
        public int SourceId;

        /// <summary>The button number, before the pointer mapping.</summary>
        [FieldOffset(56)]
        public int Detail;

        /// <summary>XIPointerEmulated and the like.</summary>
        [FieldOffset(60)]
        public int Flags;
    }

    /// <summary>XIEventMask: which XInput 2 events to select for a device.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 16)]
    public struct XIEventMask
    {
        /// <summary>The device, or <see cref="XIAllMasterDevices"/>.</summary>
        [FieldOffset(0)]
        public int DeviceId;

        /// <summary>Bytes in <see cref="Mask"/>.</summary>
        [FieldOffset(4)]
        public int MaskLength;

        /// <summary>One bit per event type.</summary>
        [FieldOffset(8)]
        public byte* Mask;
    }

    /// <summary>XSelectionEvent, the answer to XConvertSelection.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 72)]
    public struct XSelectionEvent
    {
        /// <summary>Always <see cref="SelectionNotify"/>.</summary>
        [FieldOffset(0)]
        public int Type;

        /// <summary>The window that asked.</summary>
        [FieldOffset(32)]
        public nuint Requestor;

        /// <summary>The selection asked for.</summary>
        [FieldOffset(40)]
        public nuint Selection;

        /// <summary>The type asked for.</summary>
        [FieldOffset(48)]
        public nuint Target;

        /// <summary>The property the value was stored in, or 0 when the owner refused.</summary>
        [FieldOffset(56)]
        public nuint Property;
    }

    /// <summary>XFocusChangeEvent, a window got or lost the keyboard focus.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 48)]
    public struct XFocusChangeEvent
    {
        /// <summary>FocusIn or FocusOut.</summary>
        [FieldOffset(0)]
        public int Type;

        /// <summary>The window.</summary>
        [FieldOffset(32)]
        public nuint Window;

        /// <summary>NotifyNormal, or the grab that moved the focus.</summary>
        [FieldOffset(40)]
        public int Mode;

        /// <summary>Where the focus went relative to the window (NotifyInferior and so on).</summary>
        [FieldOffset(44)]
        public int Detail;
    }

    /// <summary>XPropertyEvent, a window property changed or was deleted.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 64)]
    public struct XPropertyEvent
    {
        /// <summary>Always <see cref="PropertyNotify"/>.</summary>
        [FieldOffset(0)]
        public int Type;

        /// <summary>The window whose property changed.</summary>
        [FieldOffset(32)]
        public nuint Window;

        /// <summary>The property.</summary>
        [FieldOffset(40)]
        public nuint Atom;

        /// <summary>0 for a new value, 1 for a deletion.</summary>
        [FieldOffset(56)]
        public int State;
    }

    /// <summary>XMappingEvent, sent when the keyboard, modifier or pointer mapping changed.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 56)]
    public struct XMappingEvent
    {
        /// <summary>Always <see cref="MappingNotify"/>.</summary>
        [FieldOffset(0)]
        public int Type;

        /// <summary>Which mapping changed: modifiers (0), keyboard (1) or <see cref="MappingPointer"/>.</summary>
        [FieldOffset(40)]
        public int Request;
    }

    /// <summary>XErrorEvent, handed to the error handler.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 40)]
    public struct XErrorEvent
    {
        /// <summary>The connection the error came on.</summary>
        [FieldOffset(8)]
        public nint Display;

        /// <summary>The id the failed request named.</summary>
        [FieldOffset(16)]
        public nuint ResourceId;

        /// <summary>The serial number of the failed request.</summary>
        [FieldOffset(24)]
        public nuint Serial;

        /// <summary>The error code (BadWindow is 3).</summary>
        [FieldOffset(32)]
        public byte ErrorCode;

        /// <summary>The major opcode of the failed request.</summary>
        [FieldOffset(33)]
        public byte RequestCode;

        /// <summary>The minor opcode of the failed request.</summary>
        [FieldOffset(34)]
        public byte MinorCode;
    }

    /// <summary>The leading fields of XkbDescRec, an XKB keyboard description.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 72)]
    public struct XkbDesc
    {
        /// <summary>The lowest keycode.</summary>
        [FieldOffset(12)]
        public byte MinKeyCode;

        /// <summary>The highest keycode.</summary>
        [FieldOffset(13)]
        public byte MaxKeyCode;

        /// <summary>The names, once XkbGetNames has fetched them.</summary>
        [FieldOffset(48)]
        public XkbNames* Names;
    }

    /// <summary>The key name fields of XkbNamesRec.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 496)]
    public struct XkbNames
    {
        /// <summary>Four bytes of name per keycode, indexed by keycode.</summary>
        [FieldOffset(456)]
        public byte* Keys;

        /// <summary>Pairs of four-byte names: the real name, then its alias.</summary>
        [FieldOffset(464)]
        public byte* KeyAliases;

        /// <summary>How many pairs <see cref="KeyAliases"/> holds.</summary>
        [FieldOffset(489)]
        public byte KeyAliasCount;
    }

    /// <summary>XIMStyles, the input styles an input method supports.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 16)]
    public struct XIMStyles
    {
        /// <summary>How many styles there are.</summary>
        [FieldOffset(0)]
        public ushort Count;

        /// <summary>The styles.</summary>
        [FieldOffset(8)]
        public nuint* Styles;
    }

    /// <summary>The leading fields of XkbAnyEvent, every XKB event.</summary>
    [StructLayout(LayoutKind.Explicit, Size = 48)]
    public struct XkbAnyEvent
    {
        /// <summary>The XKB extension's event base.</summary>
        [FieldOffset(0)]
        public int Type;

        /// <summary>Which XKB event it is.</summary>
        [FieldOffset(40)]
        public int XkbType;
    }

    /// <summary>XIMCallback: a function of an input method's and the pointer it is given.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct XIMCallback
    {
        /// <summary>Passed to <see cref="Callback"/>.</summary>
        public nint ClientData;

        /// <summary><c>void (*)(XIM, XPointer clientData, XPointer callData)</c>.</summary>
        public nint Callback;
    }

    /// <summary>struct pollfd.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct PollFd
    {
        /// <summary>The descriptor.</summary>
        public int Fd;

        /// <summary>What to wait for.</summary>
        public short Events;

        /// <summary>What happened.</summary>
        public short ReturnedEvents;
    }

    /// <summary>Opens a connection to a display; a null name means the one DISPLAY names.</summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XOpenDisplay(string? displayName);

    /// <summary>Closes a connection.</summary>
    [LibraryImport(X11)]
    public static partial int XCloseDisplay(nint display);

    /// <summary>The file descriptor of the connection.</summary>
    [LibraryImport(X11)]
    public static partial int XConnectionNumber(nint display);

    /// <summary>The root window of the default screen.</summary>
    [LibraryImport(X11)]
    public static partial nuint XDefaultRootWindow(nint display);

    /// <summary>Installs the process-wide protocol error handler; returns the one before.</summary>
    [LibraryImport(X11)]
    public static partial nint XSetErrorHandler(nint handler);

    /// <summary>Whether the server has the named extension, with its major opcode.</summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial int XQueryExtension(nint display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    /// <summary>The atom of a name.</summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nuint XInternAtom(nint display, string atomName, int onlyIfExists);

    /// <summary>Chooses which core events of a window this connection gets.</summary>
    [LibraryImport(X11)]
    public static partial int XSelectInput(nint display, nuint window, nint eventMask);

    /// <summary>Sends what is buffered and waits until the server has handled it.</summary>
    [LibraryImport(X11)]
    public static partial int XSync(nint display, int discard);

    /// <summary>Events queued, reading what the connection has (without blocking) when the queue is empty; flushes first.</summary>
    [LibraryImport(X11)]
    public static partial int XPending(nint display);

    /// <summary>Events queued, by <paramref name="mode"/>.</summary>
    [LibraryImport(X11)]
    public static partial int XEventsQueued(nint display, int mode);

    /// <summary>Takes the next event off the queue (blocks when there is none).</summary>
    [LibraryImport(X11)]
    public static partial int XNextEvent(nint display, XEvent* ev);

    /// <summary>Copies the next event without taking it off the queue (blocks when there is none).</summary>
    [LibraryImport(X11)]
    public static partial int XPeekEvent(nint display, XEvent* ev);

    /// <summary>Fetches the data of a generic event.</summary>
    [LibraryImport(X11)]
    public static partial int XGetEventData(nint display, XGenericEventCookie* cookie);

    /// <summary>Frees what <see cref="XGetEventData"/> fetched.</summary>
    [LibraryImport(X11)]
    public static partial void XFreeEventData(nint display, XGenericEventCookie* cookie);

    /// <summary>Forgets the cached keyboard or modifier mapping after a <see cref="MappingNotify"/>.</summary>
    [LibraryImport(X11)]
    public static partial int XRefreshKeyboardMapping(XMappingEvent* ev);

    /// <summary>The key symbol and Latin-1 text of a key event, with Shift, Lock and the group applied.</summary>
    [LibraryImport(X11)]
    public static partial int XLookupString(XKeyEvent* ev, byte* buffer, int bufferLength, out nuint keysym, nint composeStatus);

    /// <summary>The key symbol at <paramref name="index"/> of the event's keycode (0 is the first group's plain level).</summary>
    [LibraryImport(X11)]
    public static partial nuint XLookupKeysym(XKeyEvent* ev, int index);

    /// <summary>The pointer's position relative to <paramref name="window"/>, the child under it and the modifier mask.</summary>
    [LibraryImport(X11)]
    public static partial int XQueryPointer(
        nint display, nuint window, out nuint root, out nuint child, out int rootX, out int rootY, out int windowX, out int windowY, out uint mask);

    /// <summary>A window's geometry.</summary>
    [LibraryImport(X11)]
    public static partial int XGetGeometry(
        nint display, nuint drawable, out nuint root, out int x, out int y, out uint width, out uint height, out uint borderWidth, out uint depth);

    /// <summary>A window's root, parent and children.</summary>
    [LibraryImport(X11)]
    public static partial int XQueryTree(nint display, nuint window, out nuint root, out nuint parent, out nuint* children, out uint count);

    /// <summary>The logical button of each physical button; returns how many buttons there are.</summary>
    [LibraryImport(X11)]
    public static partial int XGetPointerMapping(nint display, byte* map, int mapLength);

    /// <summary>Creates a window.</summary>
    [LibraryImport(X11)]
    public static partial nuint XCreateSimpleWindow(
        nint display, nuint parent, int x, int y, uint width, uint height, uint borderWidth, nuint border, nuint background);

    /// <summary>Destroys a window.</summary>
    [LibraryImport(X11)]
    public static partial int XDestroyWindow(nint display, nuint window);

    /// <summary>The window that owns a selection, or 0.</summary>
    [LibraryImport(X11)]
    public static partial nuint XGetSelectionOwner(nint display, nuint selection);

    /// <summary>Asks the owner of a selection to store it, as <paramref name="target"/>, in a property of <paramref name="requestor"/>.</summary>
    [LibraryImport(X11)]
    public static partial int XConvertSelection(nint display, nuint selection, nuint target, nuint property, nuint requestor, nuint time);

    /// <summary>Reads a window property, or a stretch of it; the data is freed with <see cref="XFree"/>.</summary>
    [LibraryImport(X11)]
    public static partial int XGetWindowProperty(
        nint display, nuint window, nuint property, nint offset, nint length, int delete, nuint requestedType,
        out nuint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out byte* data);

    /// <summary>Frees memory Xlib allocated.</summary>
    [LibraryImport(X11)]
    public static partial int XFree(void* data);

    /// <summary>
    /// Asks the server not to send this connection the release half of its autorepeat: a held key then comes as
    /// repeated presses only. Returns whether it is on.
    /// </summary>
    [LibraryImport(X11)]
    public static partial int XkbSetDetectableAutoRepeat(nint display, int detectable, out int supported);

    /// <summary>The keyboard's description with none of its components; 0 when XKB is missing.</summary>
    [LibraryImport(X11)]
    public static partial XkbDesc* XkbGetMap(nint display, uint which, uint device);

    /// <summary>Fetches the names <paramref name="which"/> selects into <paramref name="description"/>; 0 on success.</summary>
    [LibraryImport(X11)]
    public static partial int XkbGetNames(nint display, uint which, XkbDesc* description);

    /// <summary>Chooses which XKB events this connection gets: the events in <paramref name="affect"/> are set as in <paramref name="values"/>.</summary>
    [LibraryImport(X11)]
    public static partial int XkbSelectEvents(nint display, uint device, uint affect, uint values);

    /// <summary>Frees a keyboard description.</summary>
    [LibraryImport(X11)]
    public static partial void XkbFreeKeyboard(XkbDesc* description, uint which, int freeAll);

    /// <summary>The window with the keyboard focus, <see cref="PointerRoot"/> or 0 (None).</summary>
    [LibraryImport(X11)]
    public static partial int XGetInputFocus(nint display, out nuint focus, out int revertTo);

    /// <summary>Whether Xlib supports the process's current locale.</summary>
    [LibraryImport(X11)]
    public static partial int XSupportsLocale();

    /// <summary>Sets the locale modifiers (<c>@im=</c>); an empty string takes them from XMODIFIERS. Null on failure.</summary>
    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint XSetLocaleModifiers(string modifiers);

    /// <summary>Opens the input method the locale modifiers name; 0 when it does not open.</summary>
    [LibraryImport(X11)]
    public static partial nint XOpenIM(nint display, nint database, nint resourceName, nint resourceClass);

    /// <summary>Closes an input method.</summary>
    [LibraryImport(X11)]
    public static partial int XCloseIM(nint inputMethod);

    // The three calls below take any number of name and value pairs ended by a null. Each is declared here with
    // the pairs it is used with: on the 64-bit Linux calling conventions, arguments that are all integers and
    // pointers go in the same registers and stack slots whether the callee is variadic or not.

    /// <summary>Reads one value of an input method; null on success.</summary>
    [LibraryImport(X11)]
    public static partial nint XGetIMValues(nint inputMethod, byte* name, void* value, nint end);

    /// <summary>Sets one value of an input method; null on success.</summary>
    [LibraryImport(X11)]
    public static partial nint XSetIMValues(nint inputMethod, byte* name, void* value, nint end);

    /// <summary>Creates an input context from three name and value pairs; 0 on failure.</summary>
    [LibraryImport(X11)]
    public static partial nint XCreateIC(nint inputMethod, byte* name1, nuint value1, byte* name2, nuint value2, byte* name3, nuint value3, nint end);

    /// <summary>Reads one value of an input context; null on success.</summary>
    [LibraryImport(X11)]
    public static partial nint XGetICValues(nint inputContext, byte* name, void* value, nint end);

    /// <summary>Tells the input method the context's window has the focus.</summary>
    [LibraryImport(X11)]
    public static partial void XSetICFocus(nint inputContext);

    /// <summary>Tells the input method the context's window lost the focus.</summary>
    [LibraryImport(X11)]
    public static partial void XUnsetICFocus(nint inputContext);

    /// <summary>Destroys an input context.</summary>
    [LibraryImport(X11)]
    public static partial void XDestroyIC(nint inputContext);

    /// <summary>Gives an event to the input methods first; true when one of them took it.</summary>
    [LibraryImport(X11)]
    public static partial int XFilterEvent(XEvent* ev, nuint window);

    /// <summary>The UTF-8 text a key press types through an input context, its key symbol and what was returned.</summary>
    [LibraryImport(X11)]
    public static partial int Xutf8LookupString(nint inputContext, XKeyEvent* ev, byte* buffer, int bufferLength, out nuint keysym, out int status);

    /// <summary>Announces the XInput 2 version the client speaks and learns the server's; 0 on success.</summary>
    [LibraryImport(Xi)]
    public static partial int XIQueryVersion(nint display, ref int major, ref int minor);

    /// <summary>Chooses which XInput 2 events of a window this connection gets.</summary>
    [LibraryImport(Xi)]
    public static partial int XISelectEvents(nint display, nuint window, XIEventMask* masks, int count);

    /// <summary>setlocale(3); a null locale reads the category's current one.</summary>
    [LibraryImport(LibC, EntryPoint = "setlocale", StringMarshalling = StringMarshalling.Utf8)]
    public static partial nint SetLocale(int category, string? locale);

    /// <summary>poll(2).</summary>
    [LibraryImport(LibC, EntryPoint = "poll", SetLastError = true)]
    public static partial int Poll(PollFd* fds, nuint count, int timeoutMilliseconds);

    /// <summary>pipe2(2).</summary>
    [LibraryImport(LibC, EntryPoint = "pipe2", SetLastError = true)]
    public static partial int Pipe(int* fds, int flags);

    /// <summary>read(2).</summary>
    [LibraryImport(LibC, EntryPoint = "read", SetLastError = true)]
    public static partial nint Read(int fd, void* buffer, nuint count);

    /// <summary>write(2).</summary>
    [LibraryImport(LibC, EntryPoint = "write", SetLastError = true)]
    public static partial nint Write(int fd, void* buffer, nuint count);

    /// <summary>close(2).</summary>
    [LibraryImport(LibC, EntryPoint = "close", SetLastError = true)]
    public static partial int Close(int fd);
}

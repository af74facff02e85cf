using System.Runtime.InteropServices;

namespace Kalvex.Platform.Raylib;

/// <summary>
/// raylib keeps only the mouse buttons' state after each poll of the window's events, so a click
/// whose press and release arrive together (a touchpad tap, a quick click) never shows. On X11 a
/// second connection to the display listens to the pointer's raw button events (XInput 2, which
/// any client may select on the root window) and tells which buttons went down and up again since
/// the last frame. Raw events are not tied to a window: the caller checks that the click was ours.
/// </summary>
internal sealed unsafe class X11ButtonPresses : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    /// <summary>X numbers the buttons 1 left, 2 middle, 3 right; index 0 is unused.</summary>
    private const int Buttons = 4;

    private readonly nint _display;
    private readonly int _opcode;
    private readonly bool[] _pressed = new bool[Buttons];
    private readonly bool[] _released = new bool[Buttons];

    private X11ButtonPresses(nint display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>Null where there is no X11 display with XInput 2 (Windows, macOS, Wayland without X).</summary>
    public static X11ButtonPresses? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return null;
            int opcode, firstEvent, firstError, major = 2, minor = 2;
            int found;
            fixed (byte* name = "XInputExtension\0"u8) found = XQueryExtension(display, name, &opcode, &firstEvent, &firstError);
            if (found == 0 || XIQueryVersion(display, &major, &minor) != 0)
            {
                XCloseDisplay(display);
                return null;
            }
            var bits = stackalloc byte[3];
            bits[RawButtonPress >> 3] |= 1 << (RawButtonPress & 7);
            bits[RawButtonRelease >> 3] |= 1 << (RawButtonRelease & 7);
            var mask = new EventMask { DeviceId = AllMasterDevices, Length = 3, Bits = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new X11ButtonPresses(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Reads the events since the last call; then <see cref="Clicked"/> answers for them.</summary>
    public void Poll()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
        var ev = stackalloc byte[EventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (Cookie*)ev;
            if (cookie->Header.Type != GenericEvent || cookie->Header.Extension != _opcode || XGetEventData(_display, cookie) == 0) continue;
            var raw = (RawEvent*)cookie->Data;
            if ((uint)raw->Detail < Buttons)
            {
                if (cookie->Header.EvType == RawButtonPress) _pressed[raw->Detail] = true;
                else if (cookie->Header.EvType == RawButtonRelease && _pressed[raw->Detail]) _released[raw->Detail] = true;
            }
            XFreeEventData(_display, cookie);
        }
    }

    /// <summary>X button 1 (left), 2 (middle) or 3 (right) went down and up again since the previous poll.</summary>
    public bool Clicked(int xButton) => (uint)xButton < Buttons && _released[xButton];

    public void Dispose() => XCloseDisplay(_display);

    private const int EventSize = 192;

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int Length;
        public byte* Bits;
    }

    /// <summary>The fields every XInput 2 event starts with (the generic event's own).</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct EventHeader
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct Cookie
    {
        public EventHeader Header;
        public uint CookieId;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public EventHeader Header;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
    }

    [DllImport(X11)] private static extern nint XOpenDisplay(byte* name);
    [DllImport(X11)] private static extern int XCloseDisplay(nint display);
    [DllImport(X11)] private static extern int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [DllImport(X11)] private static extern nuint XDefaultRootWindow(nint display);
    [DllImport(X11)] private static extern int XFlush(nint display);
    [DllImport(X11)] private static extern int XPending(nint display);
    [DllImport(X11)] private static extern int XNextEvent(nint display, byte* ev);
    [DllImport(X11)] private static extern int XGetEventData(nint display, Cookie* cookie);
    [DllImport(X11)] private static extern void XFreeEventData(nint display, Cookie* cookie);
    [DllImport(Xi)] private static extern int XIQueryVersion(nint display, int* major, int* minor);
    [DllImport(Xi)] private static extern int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}

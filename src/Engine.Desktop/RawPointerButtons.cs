using System.Runtime.InteropServices;

namespace Avtopark.Engine.Desktop;

/// <summary>
/// Mouse button presses and releases read straight from the X server, in the order they happened. The
/// window library only keeps each button's state at the moment it reads its events, once a frame, so a
/// click whose press and release both come between two frames (a touchpad tap, a brisk click at a low
/// frame rate) would never show. This listens on a connection of its own for the X input extension's
/// raw button events, which every client may hear, and keeps the buttons' state from them. A press counts
/// only while the pointer is over the game's window; a release always counts.
/// Where there is no X server (or no input extension), <see cref="Open"/> returns null and the window
/// library's own state is used.
/// </summary>
internal sealed unsafe partial class RawPointerButtons : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xi = "libXi.so.6";
    private const int GenericEvent = 35;
    private const int RawButtonPress = 15;
    private const int RawButtonRelease = 16;
    private const int AllMasterDevices = 1;

    private readonly nint display;
    private readonly int opcode;
    private readonly bool[] down = new bool[3];
    private readonly List<(KeyCode button, bool down)> events = new();

    private RawPointerButtons(nint display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
    }

    /// <summary>Listens for the pointer's buttons, or returns null where they cannot be heard this way.</summary>
    public static RawPointerButtons? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var display = XOpenDisplay(null);
            if (display == 0) return null;
            int opcode = 0, firstEvent = 0, firstError = 0;
            int major = 2, minor = 2;
            bool found;
            fixed (byte* name = "XInputExtension\0"u8) found = XQueryExtension(display, name, &opcode, &firstEvent, &firstError) != 0;
            if (!found || XIQueryVersion(display, &major, &minor) != 0 || major < 2)
            {
                XCloseDisplay(display);
                return null;
            }
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            bits[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var mask = new EventMask { DeviceId = AllMasterDevices, MaskLength = 4, Mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), &mask, 1);
            XFlush(display);
            return new RawPointerButtons(display, opcode);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return null;
        }
    }

    /// <summary>Whether a button (0 left, 1 right, 2 middle) is down after the events read so far.</summary>
    public bool IsDown(int button) => down[button];

    /// <summary>
    /// Reads what happened since the last call: the presses and releases in order (a press only while
    /// <paramref name="overWindow"/>), each one that changed a button's state.
    /// </summary>
    public IReadOnlyList<(KeyCode button, bool down)> Read(bool overWindow)
    {
        events.Clear();
        var ev = stackalloc long[24];
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            var cookie = (EventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != opcode) continue;
            if (XGetEventData(display, cookie) == 0) continue;
            try
            {
                if (cookie->EvType is RawButtonPress or RawButtonRelease)
                {
                    var raw = (RawEvent*)cookie->Data;
                    // X numbers the buttons left 1, middle 2, right 3; 4 and up are the wheel.
                    int button = raw->Detail switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };
                    bool press = cookie->EvType == RawButtonPress;
                    if (button >= 0 && down[button] != press && (!press || overWindow))
                    {
                        down[button] = press;
                        events.Add((KeyCode.Mouse0 + button, press));
                    }
                }
            }
            finally
            {
                XFreeEventData(display, cookie);
            }
        }
        return events;
    }

    public void Dispose() => XCloseDisplay(display);

    [StructLayout(LayoutKind.Sequential)]
    private struct EventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct EventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct RawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport(X11)] private static partial nint XOpenDisplay(byte* name);
    [LibraryImport(X11)] private static partial int XCloseDisplay(nint display);
    [LibraryImport(X11)] private static partial nuint XDefaultRootWindow(nint display);
    [LibraryImport(X11)] private static partial int XQueryExtension(nint display, byte* name, int* opcode, int* firstEvent, int* firstError);
    [LibraryImport(X11)] private static partial int XPending(nint display);
    [LibraryImport(X11)] private static partial int XNextEvent(nint display, long* ev);
    [LibraryImport(X11)] private static partial int XFlush(nint display);
    [LibraryImport(X11)] private static partial int XGetEventData(nint display, EventCookie* cookie);
    [LibraryImport(X11)] private static partial void XFreeEventData(nint display, EventCookie* cookie);
    [LibraryImport(Xi)] private static partial int XIQueryVersion(nint display, int* major, int* minor);
    [LibraryImport(Xi)] private static partial int XISelectEvents(nint display, nuint window, EventMask* masks, int count);
}

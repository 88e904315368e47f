using System.Runtime.InteropServices;
using Wrenchwell.Engine;

namespace Wrenchwell.Desktop.Platform;

/// <summary>
/// Every press and release of the left mouse button, in order, however short: the window library only polls
/// the button once a frame, so a click that goes down and up between two frames would be lost. On Linux under
/// X11 this reads the X input extension's raw button events on a connection of its own (raw events come for
/// every device click, before any window sees it) and keeps those made while the pointer is over the game's
/// window. Where that is not possible <see cref="Open"/> returns null and logs why, once; the window then
/// polls the button as before.
/// </summary>
/// <remarks>
/// What counts is decided here over an <see cref="IRawButtonSource"/>; the X connection is one such source, and
/// tests hand in their own.
/// </remarks>
internal sealed class RawMouseButtons : IDisposable
{
    public const int LeftButton = 1;

    private readonly IRawButtonSource _source;
    private bool _held;

    internal RawMouseButtons(IRawButtonSource source) => _source = source;

    /// <summary>A press (true) or a release (false) of the left button, with the pointer in screen pixels.</summary>
    public readonly record struct ButtonEvent(bool Down, int RootX, int RootY);

    /// <summary>Opens the raw button stream, or returns null (with one log line saying why) where it cannot.</summary>
    public static RawMouseButtons? Open() => XRawButtons.Open() is { } source ? new RawMouseButtons(source) : null;

    /// <summary>
    /// Reads every raw button event since the last call and adds those that count: a left press while the pointer
    /// is inside <paramref name="over"/> (screen pixels of the game's window), and the release of a counted press.
    /// </summary>
    public void Drain(List<ButtonEvent> into, Func<int, int, bool> over)
    {
        into.Clear();
        while (_source.TryNext(out RawButton raw))
        {
            if (raw.Button != LeftButton)
            {
                continue;
            }

            if (raw.Press && !_held && over(raw.RootX, raw.RootY))
            {
                _held = true;
                into.Add(new ButtonEvent(true, raw.RootX, raw.RootY));
            }
            else if (!raw.Press && _held)
            {
                _held = false;
                into.Add(new ButtonEvent(false, raw.RootX, raw.RootY));
            }
        }
    }

    /// <summary>Forgets a press whose release will not be delivered (the window lost the pointer).</summary>
    public void Forget() => _held = false;

    public void Dispose() => _source.Dispose();
}

/// <summary>A raw button event: pressed or released, which button, and the pointer in screen pixels at the time.</summary>
internal readonly record struct RawButton(bool Press, int Button, int RootX, int RootY);

/// <summary>Where raw button events come from, in the order they happened.</summary>
internal interface IRawButtonSource : IDisposable
{
    /// <summary>The next event not read yet; false when there is none for now.</summary>
    bool TryNext(out RawButton next);
}

/// <summary>The X input extension's raw button events, on a connection of their own.</summary>
internal sealed unsafe class XRawButtons : IRawButtonSource
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;

    private readonly IntPtr _display;
    private readonly int _opcode;
    private readonly IntPtr _root;

    private XRawButtons(IntPtr display, int opcode, IntPtr root)
    {
        _display = display;
        _opcode = opcode;
        _root = root;
    }

    public static XRawButtons? Open()
    {
        if (!OperatingSystem.IsLinux())
        {
            Debug.Log("Input: raw mouse buttons are read only under X11; quick clicks shorter than a frame may be missed.");
            return null;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Debug.Log("Input: no X display (DISPLAY is not set); mouse buttons are polled once a frame.");
            return null;
        }

        try
        {
            IntPtr display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero)
            {
                Debug.Log("Input: could not open a second X connection; mouse buttons are polled once a frame.");
                return null;
            }

            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                XCloseDisplay(display);
                Debug.Log("Input: the X server has no input extension; mouse buttons are polled once a frame.");
                return null;
            }

            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0)
            {
                XCloseDisplay(display);
                Debug.Log("Input: the X input extension is older than 2.0; mouse buttons are polled once a frame.");
                return null;
            }

            IntPtr root = XDefaultRootWindow(display);
            byte* bits = stackalloc byte[4];
            new Span<byte>(bits, 4).Clear();
            bits[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            bits[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var mask = new XIEventMask { deviceid = XIAllMasterDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, root, &mask, 1);
            XFlush(display);
            Debug.Log("Input: mouse buttons come from the X input extension's raw events.");
            return new XRawButtons(display, opcode, root);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Debug.Log("Input: libX11/libXi not available (" + e.Message + "); mouse buttons are polled once a frame.");
            return null;
        }
    }

    public bool TryNext(out RawButton next)
    {
        XEvent ev;
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, &ev);
            XGenericEventCookie* cookie = (XGenericEventCookie*)&ev;
            if (cookie->type != GenericEvent || cookie->extension != _opcode || XGetEventData(_display, cookie) == 0)
            {
                continue;
            }

            try
            {
                int kind = cookie->evtype;
                XIRawEvent* raw = (XIRawEvent*)cookie->data;
                if (raw is null || (kind != XIRawButtonPress && kind != XIRawButtonRelease))
                {
                    continue;
                }

                XQueryPointer(_display, _root, out _, out _, out int x, out int y, out _, out _, out _);
                next = new RawButton(kind == XIRawButtonPress, raw->detail, x, y);
                return true;
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }

        next = default;
        return false;
    }

    public void Dispose() => XCloseDisplay(_display);

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int deviceid;
        public int mask_len;
        public byte* mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public uint cookie;
        public void* data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int type;
        public nuint serial;
        public int send_event;
        public IntPtr display;
        public int extension;
        public int evtype;
        public nuint time;
        public int deviceid;
        public int sourceid;
        public int detail;
        public int flags;
    }

    /// <summary>The X event union: 24 longs.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct XEvent
    {
        public int type;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XDefaultRootWindow(IntPtr display);

    [DllImport("libX11.so.6", CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    [DllImport("libX11.so.6")]
    private static extern int XPending(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XNextEvent(IntPtr display, XEvent* ev);

    [DllImport("libX11.so.6")]
    private static extern int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(IntPtr display);

    [DllImport("libX11.so.6")]
    private static extern int XQueryPointer(IntPtr display, IntPtr window, out IntPtr root, out IntPtr child, out int rootX, out int rootY, out int winX, out int winY, out uint mask);

    [DllImport("libXi.so.6")]
    private static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [DllImport("libXi.so.6")]
    private static extern int XISelectEvents(IntPtr display, IntPtr window, XIEventMask* masks, int count);
}

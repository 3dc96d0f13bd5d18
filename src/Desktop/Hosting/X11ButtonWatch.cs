using System.Runtime.InteropServices;
using Farmline.Engine.Diagnostics;

namespace Farmline.Desktop.Hosting;

/// <summary>
/// Reads the left button's presses and releases as the X server reports them, on a connection of our own.
/// raylib looks at the button once a frame, so a press and release that arrive between two looks (a quick
/// tap on a touchpad, a scripted click) leave no trace there; the server's raw button events keep every
/// change in order. Raw events carry no window, so the host decides which presses were on its window.
/// </summary>
internal sealed unsafe partial class X11ButtonWatch
{
    private const int GenericEvent = 35;
    private const int XIAllMasterDevices = 1;
    private const int XIRawButtonPress = 15;
    private const int XIRawButtonRelease = 16;
    private const int LeftButton = 1;
    private const int WheelUp = 4;
    private const int WheelDown = 5;

    private readonly IntPtr _display;
    private readonly int _opcode;

    private X11ButtonWatch(IntPtr display, int opcode)
    {
        _display = display;
        _opcode = opcode;
    }

    /// <summary>A watch on the probe's X connection, or null where raw button events are not available.</summary>
    public static X11ButtonWatch? TryStart()
    {
        IntPtr display = DisplayCheck.Connection;
        if (display == IntPtr.Zero) return null;
        try
        {
            if (XQueryExtension(display, "XInputExtension", out int opcode, out _, out _) == 0)
            {
                Log.Warning("X server has no input extension: clicks shorter than a frame may be missed");
                return null;
            }

            int major = 2, minor = 2;
            if (XIQueryVersion(display, ref major, ref minor) != 0 || major < 2)
            {
                Log.Warning("X input extension is older than 2.0: clicks shorter than a frame may be missed");
                return null;
            }

            byte* mask = stackalloc byte[4];
            mask[XIRawButtonPress >> 3] |= (byte)(1 << (XIRawButtonPress & 7));
            mask[XIRawButtonRelease >> 3] |= (byte)(1 << (XIRawButtonRelease & 7));
            var selection = new XIEventMask { DeviceId = XIAllMasterDevices, MaskLength = 4, Mask = mask };

            // Xlib's default error handler ends the process; a server that refuses the selection must only
            // cost the quick clicks. Wait for the server's answer with a handler of our own in place.
            _selectionRefused = false;
            var previous = XSetErrorHandler(&OnXError);
            int status = XISelectEvents(display, XDefaultRootWindow(display), &selection, 1);
            XSync(display, 0);
            XSetErrorHandler(previous);
            if (status != 0 || _selectionRefused)
            {
                Log.Warning("The X server refused raw button events: clicks shorter than a frame may be missed");
                return null;
            }

            return new X11ButtonWatch(display, opcode);
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Warning("libXi is not installed: clicks shorter than a frame may be missed");
            return null;
        }
    }

    /// <summary>
    /// Adds the left button's changes since the last call, oldest first (true = pressed), and returns the
    /// wheel notches since then (positive = away from the user). The window hears every notch too, but keeps
    /// only the last one of a frame.
    /// </summary>
    public float Drain(List<bool> changes)
    {
        float wheel = 0;
        var ev = stackalloc byte[XEventSize];
        while (XPending(_display) > 0)
        {
            XNextEvent(_display, ev);
            var cookie = (XGenericEventCookie*)ev;
            if (cookie->Type != GenericEvent || cookie->Extension != _opcode) continue;
            if (XGetEventData(_display, cookie) == 0) continue;
            try
            {
                var raw = (XIRawEvent*)cookie->Data;
                bool press = cookie->EvType == XIRawButtonPress;
                if (raw->Detail == LeftButton) changes.Add(press);
                else if (press && raw->Detail == WheelUp) wheel += 1;
                else if (press && raw->Detail == WheelDown) wheel -= 1;
            }
            finally
            {
                XFreeEventData(_display, cookie);
            }
        }

        if (wheel != 0) SawWheel = true;
        return wheel;
    }

    /// <summary>Whether a wheel notch has come through here: from then on these counts replace the window's.</summary>
    public bool SawWheel { get; private set; }

    private static bool _selectionRefused;

    [UnmanagedCallersOnly(CallConvs = [typeof(System.Runtime.CompilerServices.CallConvCdecl)])]
    private static int OnXError(IntPtr display, IntPtr error)
    {
        _selectionRefused = true;
        return 0;
    }

    /// <summary>XEvent is a union padded to 24 longs.</summary>
    private const int XEventSize = 24 * 8;

    [StructLayout(LayoutKind.Sequential)]
    private struct XIEventMask
    {
        public int DeviceId;
        public int MaskLength;
        public byte* Mask;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XGenericEventCookie
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public uint Cookie;
        public void* Data;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct XIRawEvent
    {
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public IntPtr Display;
        public int Extension;
        public int EvType;
        public nuint Time;
        public int DeviceId;
        public int SourceId;
        public int Detail;
        public int Flags;
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);

    [LibraryImport("libX11.so.6")]
    private static partial nuint XDefaultRootWindow(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XSync(IntPtr display, int discard);

    [LibraryImport("libX11.so.6")]
    private static partial delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport("libX11.so.6")]
    private static partial int XPending(IntPtr display);

    [LibraryImport("libX11.so.6")]
    private static partial int XNextEvent(IntPtr display, byte* ev);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libX11.so.6")]
    private static partial void XFreeEventData(IntPtr display, XGenericEventCookie* cookie);

    [LibraryImport("libXi.so.6")]
    private static partial int XIQueryVersion(IntPtr display, ref int major, ref int minor);

    [LibraryImport("libXi.so.6")]
    private static partial int XISelectEvents(IntPtr display, nuint window, XIEventMask* masks, int count);
}

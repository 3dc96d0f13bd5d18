using System.Runtime.InteropServices;

namespace Farmline.Desktop.Hosting;

/// <summary>
/// raylib crashes inside InitWindow when it cannot reach a display, so look first. The bundled raylib
/// talks to X11 only (Wayland sessions provide it through XWayland), so the X server is what is probed.
/// The probe's connection stays open for the life of the process: on a bare X server (no window manager)
/// the server resets when its last client leaves, and a window opened during that reset fails or crashes
/// inside raylib. The same connection then watches the mouse buttons (<see cref="X11ButtonWatch"/>).
/// </summary>
internal static partial class DisplayCheck
{
    public const string NoDisplayMessage = "No display available: set DISPLAY or run with --headless";

    private static readonly Lock Gate = new();
    private static IntPtr _connection;

    private static bool UnixDesktop => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD();

    /// <summary>The probe's open X connection, or zero when there is none (not X11, or not probed yet).</summary>
    public static IntPtr Connection
    {
        get { lock (Gate) return _connection; }
    }

    /// <summary>Null when a window can be opened, else the reason, as a log line.</summary>
    public static string? Problem()
    {
        if (!HasDisplay(Environment.GetEnvironmentVariable, UnixDesktop)) return NoDisplayMessage;
        if (!UnixDesktop) return null;

        string name = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        lock (Gate)
        {
            if (_connection != IntPtr.Zero) return null;
            try
            {
                IntPtr display = XOpenDisplay(IntPtr.Zero);
                if (display == IntPtr.Zero)
                    return name.Length == 0
                        ? NoDisplayMessage
                        : $"Cannot open display '{name}': is the X server running? Or run with --headless";
                // Without these the window library fails deep inside its start-up, and raylib then crashes.
                if (XQueryExtension(display, "GLX", out _, out _, out _) == 0)
                {
                    XCloseDisplay(display);
                    return $"Cannot open a window: the X server on '{name}' has no OpenGL (GLX) support. Or run with --headless";
                }

                if (!NativeLibrary.TryLoad("libGL.so.1", out IntPtr gl))
                {
                    XCloseDisplay(display);
                    return "Cannot open a window: OpenGL (libGL.so.1) is not installed. Install it or run with --headless";
                }

                NativeLibrary.Free(gl);
                _connection = display;
                return null;
            }
            catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException)
            {
                return "Cannot open a window: libX11 is not installed. Install it or run with --headless";
            }
        }
    }

    /// <param name="unixDesktop">True where windows come from X11 or Wayland; elsewhere a display always exists.</param>
    public static bool HasDisplay(Func<string, string?> environment, bool unixDesktop) =>
        !unixDesktop
        || !string.IsNullOrWhiteSpace(environment("DISPLAY"))
        || !string.IsNullOrWhiteSpace(environment("WAYLAND_DISPLAY"));

    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
}

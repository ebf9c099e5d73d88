using System.Runtime.InteropServices;

namespace Zorblat.Engine.Desktop.Platform;

/// <summary>
/// Checks before the window opens that it can: the bundled window library speaks X11 only, and it
/// does not survive a display it cannot open, so the check must come first.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>
    /// Null when a window can be opened, else why not (for the user). On success the probe's display connection
    /// stays open in <paramref name="held"/> until the window is up: a bare X server with no other client resets
    /// when the last one leaves, and a window opened during that reset fails.
    /// </summary>
    public static string? Problem(out IDisposable? held)
    {
        held = null;
        if (!OperatingSystem.IsLinux()) return null;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display is available (DISPLAY and WAYLAND_DISPLAY are not set)."
                : "No X display is available (DISPLAY is not set; the window needs X11 or XWayland).";
        }
        if (!NativeLibrary.TryLoad("libGL.so.1", out var gl)) return "OpenGL is not installed (libGL.so.1 is missing; install libgl1 and libgl1-mesa-dri).";
        NativeLibrary.Free(gl);
        try
        {
            var handle = XOpenDisplay(null);
            if (handle == IntPtr.Zero) return $"The X display '{display}' could not be opened.";
            held = new Connection(handle);
            return null;
        }
        catch (DllNotFoundException)
        {
            return "The X11 client library is not installed (libX11.so.6 is missing; install libx11-6).";
        }
    }

    private sealed class Connection(IntPtr handle) : IDisposable
    {
        private IntPtr handle = handle;

        public void Dispose()
        {
            if (handle == IntPtr.Zero) return;
            XCloseDisplay(handle);
            handle = IntPtr.Zero;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string? name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}

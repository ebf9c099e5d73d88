/*
 * Sends a close request to an X11 window through Xlib. Send opens a connection of its own to the
 * display, looks up the two atoms, sends one client message and closes the connection even on
 * failure. The structs are passed to native code as they lie in memory, so their field order and
 * sizes must match Xlib's.
 */
using System.Runtime.InteropServices;

namespace Zorblat.EndToEnd;

/// <summary>Asks an X11 window to close as a window manager does: a WM_PROTOCOLS client message carrying WM_DELETE_WINDOW.</summary>
public static class CloseRequest
{
    private const int ClientMessage = 33;
    private const long NoEventMask = 0;

    [StructLayout(LayoutKind.Sequential)]
    private struct XClientMessageEvent
    {
        /// <summary>
        /// Padding follows C: in a 64-bit process Type takes 4 bytes and Serial starts at offset 8.
        /// </summary>
        public int Type;
        public nuint Serial;
        public int SendEvent;
        public nint Display;
        public nuint Window;
        public nuint MessageType;
        public int Format;
        public nint Data0, Data1, Data2, Data3, Data4;
    }

    /// <summary>XEvent is a union of 24 longs; the client message is sent inside one of that size.</summary>
    [StructLayout(LayoutKind.Sequential, Size = 24 * 8)]
    private struct XEvent
    {
        public XClientMessageEvent Message;
    }

    public static void Send(string display, ulong window)
    {
        var dpy = XOpenDisplay(display);
        if (dpy == 0) throw new InvalidOperationException($"The display {display} could not be opened.");
        try
        {
            // The 0 for onlyIfExists makes X create an atom that is missing, instead of returning
            // none.
            var protocols = XInternAtom(dpy, "WM_PROTOCOLS", 0);
            var delete = XInternAtom(dpy, "WM_DELETE_WINDOW", 0);
            // Format 32 has the data read as longs, so Data0 carries the whole atom; Data1 is the
            // time, where 0 stands for the current time.
            var e = new XEvent
            {
                Message = new XClientMessageEvent
                {
                    Type = ClientMessage, Window = (nuint)window, MessageType = protocols, Format = 32, Data0 = (nint)delete, Data1 = 0,
                },
            };
            // With an empty event mask, X delivers the event to the client that created the
            // window. A zero result means the event could not be encoded.
            if (XSendEvent(dpy, (nuint)window, 0, (nint)NoEventMask, ref e) == 0) throw new InvalidOperationException("XSendEvent failed.");
            XFlush(dpy);
        }
        finally { XCloseDisplay(dpy); }
    }

    [DllImport("libX11.so.6")]
    private static extern nint XOpenDisplay(string name);

    [DllImport("libX11.so.6")]
    private static extern nuint XInternAtom(nint display, string name, int onlyIfExists);

    [DllImport("libX11.so.6")]
    private static extern int XSendEvent(nint display, nuint window, int propagate, nint mask, ref XEvent e);

    [DllImport("libX11.so.6")]
    private static extern int XFlush(nint display);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(nint display);
}

using System.Runtime.InteropServices;

namespace LapRacer.Engine.Raylib;

/// <summary>
/// Raylib only tells whether a mouse button is down when a frame starts, so a click whose press and release fall
/// between two frames is invisible to it. On X11 a second connection hears every button release of the pointer
/// (XInput 2 raw events, which no grab holds back): a release with no press seen was such a click. Without X11
/// or XInput 2 it hears nothing.
/// </summary>
internal sealed class X11ReleaseWatch : IDisposable
{
    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    const int GenericEvent = 35, RawButtonRelease = 16, AllDevices = 0;
    // XGenericEventCookie on 64-bit: extension at 32, evtype at 36, data at 48; XIRawEvent's detail (the button) at 56.
    const int EventSize = 192, ExtensionOffset = 32, EvtypeOffset = 36, DataOffset = 48, DetailOffset = 56;

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public IntPtr mask; }

    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr ev);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, IntPtr window, ref XIEventMask mask, int count);

    IntPtr display;
    int opcode;
    readonly IntPtr ev = Marshal.AllocHGlobal(EventSize);

    /// <summary>Starts listening; quietly listens to nothing without an X display or XInput 2.</summary>
    public static X11ReleaseWatch Open()
    {
        var watch = new X11ReleaseWatch();
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return watch;
        try { watch.Listen(); }
        catch (DllNotFoundException) { watch.Close(); }
        catch (EntryPointNotFoundException) { watch.Close(); }
        return watch;
    }

    void Listen()
    {
        display = XOpenDisplay(IntPtr.Zero);
        if (display == IntPtr.Zero) return;
        int major = 2, minor = 0;
        if (XQueryExtension(display, "XInputExtension", out opcode, out _, out _) == 0 || XIQueryVersion(display, ref major, ref minor) != 0)
        {
            Close();
            return;
        }
        var bits = Marshal.AllocHGlobal(4);
        try
        {
            Marshal.WriteInt32(bits, 1 << RawButtonRelease);
            var mask = new XIEventMask { deviceid = AllDevices, mask_len = 4, mask = bits };
            XISelectEvents(display, XDefaultRootWindow(display), ref mask, 1);
            XFlush(display);
        }
        finally { Marshal.FreeHGlobal(bits); }
    }

    /// <summary>Fills <paramref name="released"/> with every button (our numbering) released since the last call.</summary>
    public void Drain(HashSet<MouseButton> released)
    {
        released.Clear();
        if (display == IntPtr.Zero) return;
        while (XPending(display) > 0)
        {
            XNextEvent(display, ev);
            if (Marshal.ReadInt32(ev) != GenericEvent || Marshal.ReadInt32(ev, ExtensionOffset) != opcode) continue;
            if (XGetEventData(display, ev) == 0) continue;
            try
            {
                if (Marshal.ReadInt32(ev, EvtypeOffset) != RawButtonRelease) continue;
                // X numbers the buttons left 1, middle 2, right 3 (4 and up are the wheel).
                switch (Marshal.ReadInt32(Marshal.ReadIntPtr(ev, DataOffset), DetailOffset))
                {
                    case 1: released.Add(MouseButton.Left); break;
                    case 2: released.Add(MouseButton.Middle); break;
                    case 3: released.Add(MouseButton.Right); break;
                }
            }
            finally { XFreeEventData(display, ev); }
        }
    }

    void Close()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
    }

    public void Dispose()
    {
        Close();
        Marshal.FreeHGlobal(ev);
    }
}

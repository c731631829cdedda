using System.Runtime.InteropServices;

namespace Nestward.Platform.Desktop;

/// <summary>
/// Mouse button presses and releases as the X server saw them, in order, from the XInput2 raw
/// events of a second connection. The window library keeps only the last state of a button per
/// frame, so a click whose press and release arrive between two frames (a touchpad tap, a quick
/// click) never shows as pressed; counting the raw events finds it. Raw events are the whole
/// desktop's, so the caller counts them only while the game's window has the pointer and focus.
/// Raw key presses and pointer motion are asked for too, not counted: that any came is what
/// wakes a window that rests between slow frames (see <see cref="Pending"/>).
/// Where libX11 or libXi is missing, or the server has no XInput2, nothing is reported.
/// </summary>
public sealed unsafe class X11RawButtons : IDisposable
{
    public const int ButtonCount = 3;
    private const int GenericEvent = 35, RawKeyPress = 13, RawKeyRelease = 14, RawButtonPress = 15, RawButtonRelease = 16, RawMotion = 17, AllMasterDevices = 1, MaskBytes = 4;
    // Offsets in the x86_64 layout of XGenericEventCookie and XIRawEvent.
    private const int CookieExtension = 32, CookieEvtype = 36, CookieData = 48, RawDetail = 56;

    private readonly IntPtr x11, xi, display;
    private readonly int opcode;
    private readonly delegate* unmanaged<IntPtr, int> pending;
    private readonly delegate* unmanaged<IntPtr, byte*, int> nextEvent;
    private readonly delegate* unmanaged<IntPtr, byte*, int> getEventData;
    private readonly delegate* unmanaged<IntPtr, byte*, void> freeEventData;
    private readonly delegate* unmanaged<IntPtr, int> closeDisplay;
    private readonly byte[] eventBuffer = new byte[192];
    private readonly int[] presses = new int[ButtonCount];
    private readonly int[] releases = new int[ButtonCount];

    private X11RawButtons(IntPtr x11, IntPtr xi, IntPtr display, int opcode)
    {
        this.x11 = x11; this.xi = xi; this.display = display; this.opcode = opcode;
        pending = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XPending");
        nextEvent = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XNextEvent");
        getEventData = (delegate* unmanaged<IntPtr, byte*, int>)NativeLibrary.GetExport(x11, "XGetEventData");
        freeEventData = (delegate* unmanaged<IntPtr, byte*, void>)NativeLibrary.GetExport(x11, "XFreeEventData");
        closeDisplay = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
    }

    /// <summary>A listener on the display in DISPLAY, or null when raw events cannot be had.</summary>
    public static X11RawButtons? TryOpen()
    {
        if (!OperatingSystem.IsLinux() || !Environment.Is64BitProcess || RuntimeInformation.ProcessArchitecture != Architecture.X64) return null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var x11)) return null;
        if (!NativeLibrary.TryLoad("libXi.so.6", out var xi)) { NativeLibrary.Free(x11); return null; }
        IntPtr display = IntPtr.Zero;
        try
        {
            var open = (delegate* unmanaged<IntPtr, IntPtr>)NativeLibrary.GetExport(x11, "XOpenDisplay");
            display = open(IntPtr.Zero);
            if (display == IntPtr.Zero) throw new InvalidOperationException();
            var query = (delegate* unmanaged<IntPtr, byte*, int*, int*, int*, int>)NativeLibrary.GetExport(x11, "XQueryExtension");
            int opcode, firstEvent, firstError;
            fixed (byte* name = "XInputExtension\0"u8)
                if (query(display, name, &opcode, &firstEvent, &firstError) == 0) throw new InvalidOperationException();
            var version = (delegate* unmanaged<IntPtr, int*, int*, int>)NativeLibrary.GetExport(xi, "XIQueryVersion");
            // From 2.1 on, raw events reach every client that asks even while another holds a grab,
            // as the window does between a press and its release.
            int major = 2, minor = 2;
            if (version(display, &major, &minor) != 0) throw new InvalidOperationException();
            var root = (delegate* unmanaged<IntPtr, nuint>)NativeLibrary.GetExport(x11, "XDefaultRootWindow");
            var select = (delegate* unmanaged<IntPtr, nuint, byte*, int, int>)NativeLibrary.GetExport(xi, "XISelectEvents");
            byte* bits = stackalloc byte[MaskBytes];
            for (int i = 0; i < MaskBytes; i++) bits[i] = 0;
            foreach (int type in new[] { RawKeyPress, RawKeyRelease, RawButtonPress, RawButtonRelease, RawMotion })
                bits[type >> 3] |= (byte)(1 << (type & 7));
            // XIEventMask: int deviceid, int mask_len, unsigned char* mask.
            byte* mask = stackalloc byte[16];
            *(int*)mask = AllMasterDevices;
            *(int*)(mask + 4) = MaskBytes;
            *(byte**)(mask + 8) = bits;
            select(display, root(display), mask, 1);
            var flush = (delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XFlush");
            flush(display);
            return new X11RawButtons(x11, xi, display, opcode);
        }
        catch (Exception e) when (e is InvalidOperationException or EntryPointNotFoundException)
        {
            if (display != IntPtr.Zero) ((delegate* unmanaged<IntPtr, int>)NativeLibrary.GetExport(x11, "XCloseDisplay"))(display);
            NativeLibrary.Free(xi);
            NativeLibrary.Free(x11);
            return null;
        }
    }

    /// <summary>Reads every raw event since the last poll; <paramref name="count"/> false drops them (the window is not the player's target).</summary>
    public void Poll(bool count)
    {
        Array.Clear(presses);
        Array.Clear(releases);
        fixed (byte* ev = eventBuffer)
        {
            while (pending(display) > 0)
            {
                nextEvent(display, ev);
                if (*(int*)ev != GenericEvent || *(int*)(ev + CookieExtension) != opcode) continue;
                if (getEventData(display, ev) == 0) continue;
                int type = *(int*)(ev + CookieEvtype);
                byte* raw = *(byte**)(ev + CookieData);
                int button = *(int*)(raw + RawDetail) - 1; // X buttons: 1 left, 2 middle, 3 right
                freeEventData(display, ev);
                if (!count || button < 0 || button >= ButtonCount) continue;
                if (type == RawButtonPress) presses[button]++;
                else if (type == RawButtonRelease) releases[button]++;
            }
        }
    }

    /// <summary>Whether any input event (a key, a button, a move of the pointer) has come since the last <see cref="Poll"/>.</summary>
    public bool Pending => pending(display) > 0;

    /// <summary>Presses of the button (0 left, 1 right, 2 middle as the game numbers them) in the last poll.</summary>
    public int Presses(int gameButton) => presses[ToX(gameButton)];
    public int Releases(int gameButton) => releases[ToX(gameButton)];

    // The game numbers buttons left, right, middle; X numbers them left, middle, right.
    private static int ToX(int gameButton) => gameButton switch { 1 => 2, 2 => 1, _ => 0 };

    public void Dispose()
    {
        closeDisplay(display);
        NativeLibrary.Free(xi);
        NativeLibrary.Free(x11);
    }
}

using System.Runtime.InteropServices;

namespace Icewake.Render.Tests;

/// <summary>
/// Real pointer input through the X server's XTest extension (libXtst): the server treats these events as
/// a physical mouse, so motion with a button held reaches the game as drag motion. (xdotool's mousemove
/// warps the pointer instead, which a held button does not turn into a drag.)
/// </summary>
internal sealed partial class XTest : IDisposable
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private readonly IntPtr display;

    private XTest(IntPtr display) => this.display = display;

    public static bool Available => NativeLibrary.TryLoad(Xtst, out _) && NativeLibrary.TryLoad(X11, out _);

    public static XTest Open(string displayName)
    {
        IntPtr d = XOpenDisplay(displayName);
        if (d == IntPtr.Zero) throw new InvalidOperationException($"cannot open X display {displayName}");
        if (!XTestQueryExtension(d, out _, out _, out _, out _))
        {
            XCloseDisplay(d);
            throw new InvalidOperationException($"X display {displayName} has no XTest extension");
        }
        return new XTest(d);
    }

    /// <summary>The top-left corner of <paramref name="window"/>'s inside, in screen pixels.</summary>
    public (int X, int Y) WindowOrigin(long window)
    {
        if (!XTranslateCoordinates(display, (IntPtr)window, XDefaultRootWindow(display), 0, 0, out int x, out int y, out _))
            throw new InvalidOperationException($"window {window} is not on this screen");
        return (x, y);
    }

    public void MoveTo(int x, int y)
    {
        XTestFakeMotionEvent(display, -1, x, y, 0);
        XSync(display, false);
    }

    public void Button(bool press)
    {
        XTestFakeButtonEvent(display, 1, press, 0);
        XSync(display, false);
    }

    public void Dispose() => XCloseDisplay(display);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport(X11)]
    private static partial int XSync(IntPtr display, [MarshalAs(UnmanagedType.Bool)] bool discard);

    [LibraryImport(X11)]
    private static partial IntPtr XDefaultRootWindow(IntPtr display);

    [LibraryImport(X11)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTranslateCoordinates(IntPtr display, IntPtr source, IntPtr destination, int x, int y, out int destX, out int destY, out IntPtr child);

    [LibraryImport(Xtst)]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool XTestQueryExtension(IntPtr display, out int eventBase, out int errorBase, out int major, out int minor);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, ulong delay);

    [LibraryImport(Xtst)]
    private static partial int XTestFakeButtonEvent(IntPtr display, uint button, [MarshalAs(UnmanagedType.Bool)] bool press, ulong delay);
}

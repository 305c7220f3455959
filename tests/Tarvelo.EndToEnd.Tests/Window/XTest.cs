using System.Runtime.InteropServices;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// Real input events for the virtual screen through the X server's test extension: the game
/// receives them as it would a player's mouse and keys, through its window system.
/// </summary>
internal static partial class XTest
{
    private const string X11 = "libX11.so.6";
    private const string Xtst = "libXtst.so.6";

    private static IntPtr _display;

    private static IntPtr Display
    {
        get
        {
            if (_display == IntPtr.Zero)
            {
                _display = XOpenDisplay(IntPtr.Zero);
                if (_display == IntPtr.Zero)
                {
                    throw new InvalidOperationException("No X display to send input to.");
                }
            }

            return _display;
        }
    }

    public static void MoveTo(int x, int y)
    {
        Sent(XTestFakeMotionEvent(Display, -1, x, y, 0));
    }

    public static void Button(bool down)
    {
        Sent(XTestFakeButtonEvent(Display, 1, down ? 1 : 0, 0));
    }

    /// <param name="keysym">An X key name: "Tab", "Shift_L", "Return", "1", "a".</param>
    public static void Key(string keysym, bool down)
    {
        var code = XKeysymToKeycode(Display, XStringToKeysym(keysym));
        if (code == 0)
        {
            throw new ArgumentException("No key for " + keysym, nameof(keysym));
        }

        Sent(XTestFakeKeyEvent(Display, code, down ? 1 : 0, 0));
    }

    // Waits until the server has taken the event, so that the game's next look at its queue finds it.
    private static void Sent(int ok)
    {
        if (ok == 0)
        {
            throw new InvalidOperationException("The X server has no test extension to send input with.");
        }

        _ = XSync(Display, 0);
    }

    [DllImport(X11)]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport(X11)]
    private static extern int XSync(IntPtr display, int discard);

    [DllImport(X11, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern nuint XStringToKeysym(string name);

    [DllImport(X11)]
    private static extern byte XKeysymToKeycode(IntPtr display, nuint keysym);

    [DllImport(Xtst)]
    private static extern int XTestFakeMotionEvent(IntPtr display, int screen, int x, int y, nuint delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeButtonEvent(IntPtr display, uint button, int isPress, nuint delay);

    [DllImport(Xtst)]
    private static extern int XTestFakeKeyEvent(IntPtr display, uint keycode, int isPress, nuint delay);
}

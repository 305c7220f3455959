using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;

namespace Tarvelo.Desktop.Platform;

/// <summary>
/// The few calls into the window system (SDL, which MonoGame's desktop build runs on) that
/// MonoGame does not offer: the window's smallest size, mouse buttons as their events arrive, and
/// the window's own events (an expose asks for the frame again).
/// </summary>
/// <remarks>
/// MonoGame reads the mouse buttons as they are at the moment it asks, once a frame; a press
/// and release between two frames (a touchpad tap) never shows there. The events show it.
/// </remarks>
internal static class Sdl
{
    private const int WindowEvent = 0x200;
    private const int MouseButtonDown = 0x401;
    private const int MouseButtonUp = 0x402;
    private const int LeftButton = 1;

    private static readonly IntPtr Library = Load();

    // Held for as long as the process runs: SDL keeps the pointer to it.
    private static EventFilter? _watch;
    private static Action<bool, Point>? _onLeftButton;
    private static Action? _onWindowEvent;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userdata, IntPtr sdlEvent);

    // SDL_AddEventWatch and SDL_DelEventWatch take the same arguments.
    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void AddEventWatchFn(EventFilter filter, IntPtr userdata);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowMinimumSizeFn(IntPtr window, int width, int height);

    /// <summary>Keeps the window at least this large, whatever the player or the program asks.</summary>
    public static void SetMinimumSize(IntPtr window, int width, int height)
    {
        if (Function<SetWindowMinimumSizeFn>("SDL_SetWindowMinimumSize") is { } set && window != IntPtr.Zero)
        {
            set(window, width, height);
        }
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate IntPtr CreateSurfaceFromFn(IntPtr pixels, int width, int height, int depth, int pitch, uint format);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void SetWindowIconFn(IntPtr window, IntPtr surface);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void FreeSurfaceFn(IntPtr surface);

    // Bytes R, G, B, A in memory order.
    private const uint PixelFormatAbgr8888 = 0x16762004;

    /// <summary>Gives the window the icon <paramref name="rgba"/> (straight RGBA, <paramref name="size"/> pixels square); SDL keeps a copy.</summary>
    public static void SetIcon(IntPtr window, byte[] rgba, int size)
    {
        if (window == IntPtr.Zero
            || Function<CreateSurfaceFromFn>("SDL_CreateRGBSurfaceWithFormatFrom") is not { } create
            || Function<SetWindowIconFn>("SDL_SetWindowIcon") is not { } set
            || Function<FreeSurfaceFn>("SDL_FreeSurface") is not { } free)
        {
            return;
        }

        var pinned = GCHandle.Alloc(rgba, GCHandleType.Pinned);
        try
        {
            var surface = create(pinned.AddrOfPinnedObject(), size, size, 32, size * 4, PixelFormatAbgr8888);
            if (surface != IntPtr.Zero)
            {
                set(window, surface);
                free(surface);
            }
        }
        finally
        {
            pinned.Free();
        }
    }

    /// <summary>
    /// Calls <paramref name="onLeftButton"/> with every press (true) and release of the left
    /// button, and where it happened in the window, as SDL takes the event in, and
    /// <paramref name="onWindowEvent"/> for every event of the window itself (shown, exposed,
    /// resized, focus gained or lost); they replace the ones given before (a window made after
    /// another in the same process).
    /// </summary>
    /// <returns>False when SDL could not be reached; the buttons are then only polled.</returns>
    public static bool Watch(Action<bool, Point> onLeftButton, Action onWindowEvent)
    {
        if (Function<AddEventWatchFn>("SDL_AddEventWatch") is not { } add || Function<AddEventWatchFn>("SDL_DelEventWatch") is not { } remove)
        {
            return false;
        }

        _onLeftButton = onLeftButton;
        _onWindowEvent = onWindowEvent;
        _watch ??= (_, e) =>
        {
            // SDL_MouseButtonEvent: type at 0, button at 16, x and y at 20 and 24.
            var type = Marshal.ReadInt32(e, 0);
            if ((type == MouseButtonDown || type == MouseButtonUp) && Marshal.ReadByte(e, 16) == LeftButton)
            {
                _onLeftButton?.Invoke(type == MouseButtonDown, new Point(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24)));
            }
            else if (type == WindowEvent)
            {
                _onWindowEvent?.Invoke();
            }

            return 1;
        };

        // SDL forgets its watchers when it shuts down with a window; a later window adds it again.
        remove(_watch, IntPtr.Zero);
        add(_watch, IntPtr.Zero);
        return true;
    }

    private static T? Function<T>(string name) where T : Delegate =>
        Library != IntPtr.Zero && NativeLibrary.TryGetExport(Library, name, out var f) ? Marshal.GetDelegateForFunctionPointer<T>(f) : null;

    // The library MonoGame already loaded, found by the names its package ships it under.
    private static IntPtr Load()
    {
        foreach (var name in (string[])["libSDL2-2.0.so.0", "SDL2.dll", "libSDL2-2.0.0.dylib", "SDL2"])
        {
            if (NativeLibrary.TryLoad(name, typeof(Game).Assembly, null, out var handle))
            {
                return handle;
            }
        }

        return IntPtr.Zero;
    }
}

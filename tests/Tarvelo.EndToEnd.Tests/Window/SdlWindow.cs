using System.Runtime.InteropServices;
using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The part of starting the game window that its own run loop does and running it frame by frame
/// skips: showing the window and giving it the keyboard, so that it receives the virtual screen's input.
/// </summary>
internal static class SdlWindow
{
    private const string Library = "libSDL2-2.0.so.0";
    private const uint WindowEvent = 0x200;
    private const byte WindowExposed = 3;

    public static void Show(TarveloGame game)
    {
        SDL_ShowWindow(game.Window.Handle);
        _ = SDL_SetWindowInputFocus(game.Window.Handle);
    }

    /// <summary>Tells the game its window was exposed (uncovered), as the window system does: the window's content has to be drawn again.</summary>
    public static void Expose(TarveloGame game)
    {
        // SDL_WindowEvent within an SDL_Event: type at 0, window id at 8, which event at 12.
        var e = new byte[56];
        BitConverter.TryWriteBytes(e.AsSpan(0), WindowEvent);
        BitConverter.TryWriteBytes(e.AsSpan(8), SDL_GetWindowID(game.Window.Handle));
        e[12] = WindowExposed;
        Assert.Equal(1, SDL_PushEvent(e));
    }

    /// <summary>Sizes the window as a player dragging its border would, through the window system.</summary>
    public static void SetSize(TarveloGame game, int width, int height) => SDL_SetWindowSize(game.Window.Handle, width, height);

    /// <summary>Minimises the window and restores it, as a player would from the task bar.</summary>
    public static void MinimiseAndRestore(TarveloGame game, Action whileMinimised)
    {
        SDL_MinimizeWindow(game.Window.Handle);
        whileMinimised();
        SDL_RestoreWindow(game.Window.Handle);
        Show(game);
    }

    public static void Minimise(TarveloGame game) => SDL_MinimizeWindow(game.Window.Handle);

    public static void Restore(TarveloGame game) => SDL_RestoreWindow(game.Window.Handle);

    [DllImport(Library)]
    private static extern void SDL_ShowWindow(IntPtr window);

    [DllImport(Library)]
    private static extern void SDL_MinimizeWindow(IntPtr window);

    [DllImport(Library)]
    private static extern void SDL_RestoreWindow(IntPtr window);

    [DllImport(Library)]
    private static extern void SDL_SetWindowSize(IntPtr window, int width, int height);

    [DllImport(Library)]
    private static extern int SDL_SetWindowInputFocus(IntPtr window);

    [DllImport(Library)]
    private static extern uint SDL_GetWindowID(IntPtr window);

    [DllImport(Library)]
    private static extern int SDL_PushEvent(byte[] sdlEvent);
}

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

    public static void Show(TarveloGame game)
    {
        SDL_ShowWindow(game.Window.Handle);
        _ = SDL_SetWindowInputFocus(game.Window.Handle);
    }

    /// <summary>Sizes the window as a player dragging its border would, through the window system.</summary>
    public static void SetSize(TarveloGame game, int width, int height) => SDL_SetWindowSize(game.Window.Handle, width, height);

    [DllImport(Library)]
    private static extern void SDL_ShowWindow(IntPtr window);

    [DllImport(Library)]
    private static extern void SDL_SetWindowSize(IntPtr window, int width, int height);

    [DllImport(Library)]
    private static extern int SDL_SetWindowInputFocus(IntPtr window);
}

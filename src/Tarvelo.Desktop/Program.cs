/*
 * Turns the command line into options, starts start-up profiling if a folder for it results, then
 * runs the game window until it closes.
 */
namespace Tarvelo.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        GameOptions options;
        try
        {
            options = GameOptions.Parse(args);
        }
        catch (ArgumentException ex)
        {
            // A switch with a missing or unreadable value, such as "--seed x", also ends here,
            // before any window is made.
            Console.Error.WriteLine(ex.Message);
            return 2;
        }

        if (Platform.StartupProfile.Folder(options) is { } profiles)
        {
            Platform.StartupProfile.Start(profiles);
        }

        // High-DPI aware: the window gets the display's real pixels and the screens scale themselves to them.
        if (Environment.GetEnvironmentVariable("SDL_WINDOWS_DPI_AWARENESS") is null)
        {
            // Must come before the game is made, as SDL reads it when it starts; a value the user
            // has set is kept.
            Environment.SetEnvironmentVariable("SDL_WINDOWS_DPI_AWARENESS", "permonitorv2");
        }

        using var game = new TarveloGame(options);
        game.Run();
        return 0;
    }
}

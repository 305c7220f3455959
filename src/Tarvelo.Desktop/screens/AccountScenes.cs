namespace Tarvelo.Desktop.Screens;

/// <summary>The screens of the account flow, by the scene names the client's controllers load them with; the lobby and past it are the shell's.</summary>
internal static class AccountScenes
{
    /// <summary>The flow starts on the loading screen; its start-up chain decides where to go next.</summary>
    public const string First = "loading";

    public static void Register(SceneLoader scenes, ScreenKit kit, AccountServices account)
    {
        scenes.Register("loading", () => new LoadingScreen(kit, account));
        scenes.Register("Splash", () => new LoadingScreen(kit, account));
        scenes.Register("login", () => new LoginScreen(kit, account));
        scenes.Register("signup", () => new SignUpScreen(kit, account));
    }
}

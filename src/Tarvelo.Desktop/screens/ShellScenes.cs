/*
 * Connects scene names to the screens that show them. Register hands the scene loader one factory
 * per name: the lobby and the bet selection get screens of their own, and each entry of Coming
 * gets a ComingScreen that is given that entry's words. Coming is therefore both the text and the
 * list of the scenes registered this way, so adding an entry is enough to register another one.
 */
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>The screens past sign-in, by their scene names: the lobby, the stake selection, the board, and those still to come.</summary>
internal static class ShellScenes
{
    /// <summary>The screens not built yet, and what each will hold.</summary>
    public static readonly IReadOnlyDictionary<string, ScreenWords> Coming = new Dictionary<string, ScreenWords>(StringComparer.Ordinal)
    {
        [Scenes.Profile] = new("Profile", "P", "Your name, e-mail address, date of birth, state and avatar, with the mobile number you sign in with, and the way to change them."),
        [Scenes.Kyc] = new("Verify your identity", "ID", "The identity checks for real-money play: your Aadhaar and PAN cards and the bank account your winnings go to, each reviewed before cash tables open to you."),
        [Scenes.AddCash] = new("Add cash", "₹", "Deposits to your cash balance through the secure payment page, with the offers that add bonus cash to a deposit."),
        [Scenes.AddCashLimit] = new("Deposit limits", "≤", "Daily, weekly and monthly limits on what you deposit, so that your play stays within a budget you set yourself."),
        [Scenes.Redeem] = new("Withdraw winnings", "↗", "Withdrawals of your winnings to your verified bank account, with the tax deducted shown before you confirm."),
        [Scenes.Wallet] = new("Wallet", "₹", "Your deposit, winnings and bonus balances in one place, and the ways to add cash and to withdraw."),
        [Scenes.TransactionHistory] = new("Transaction history", "≡", "Every deposit, withdrawal, table entry and win on your account, with its date, amount and state."),
        [Scenes.Offers] = new("Offers", "%", "The deposit and bonus offers open to you now, with their codes and the terms of each."),
        [Scenes.Refer] = new("Refer & earn", "+", "Your referral code to share with friends, and the bonus you earn once they join and play."),
        [Scenes.Rewards] = new("Loyalty rewards", "★", "Your loyalty points, the levels they lead to and the bonus each level brings."),
        [Scenes.TournamentHistory] = new("Your tournaments", "T", "The tournaments you joined, where you finished and the prizes you won."),
        [Scenes.LobiScene] = new("Tournaments", "T", "The tournament lobby: the tournaments about to start, their entry fees, prize pools and seats left."),
        [Scenes.WebView] = new("Web page", "www", "Pages of the Tarvelo web site. On this computer they open in your own browser instead."),
    };

    /// <summary>
    /// No screen is built here, as only factories are passed on. That matters because a Screen's
    /// constructor opens a task scope and a widget layer, which its Exit disposes, so an exited
    /// screen cannot be shown again and a new one is needed.
    /// </summary>
    public static void Register(SceneLoader scenes, ScreenKit kit, AccountServices account, ShellServices shell)
    {
        scenes.Register(Scenes.Lobby, () => new LobbyScreen(kit, account, shell));
        scenes.Register(Scenes.BetSelection, () => new BetSelectionScreen(kit, account, shell));
        // A scene that gets its own screen must leave Coming, or its name would be registered
        // twice.
        foreach (var (scene, words) in Coming)
        {
            // The loop variables are new in each pass, so each factory keeps its own scene and
            // words.
            scenes.Register(scene, () => new ComingScreen(kit, shell, scene, words));
        }

    }
}

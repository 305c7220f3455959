namespace Tarvelo.Shell;

/// <summary>The app's screens by the names they are loaded with, and their list in index order.</summary>
public static class Scenes
{
    public const string Splash = "Splash";
    public const string Login = "login";
    public const string SignUp = "signup";
    public const string Lobby = "NewLobbyScene";
    public const string Board = "Board";
    public const string BetSelection = "betselection";
    public const string Profile = "profile";
    public const string Kyc = "KYCManager";
    public const string AddCash = "addcash";
    public const string AddCashLimit = "addcashlimit";
    public const string Redeem = "redeemcoins";
    public const string Wallet = "WalletSceneNew";
    public const string TransactionHistory = "transactionhistory";
    public const string Offers = "offers";
    public const string Refer = "refer";
    public const string Rewards = "Rewards";
    public const string TournamentHistory = "TournamentHistory";
    public const string LobiScene = "LobiScene";
    public const string WebView = "WEbviewScene";

    /// <summary>Every screen, in the order an index names it (the web-view screen returns by index).</summary>
    public static IReadOnlyList<string> All { get; } =
    [
        Splash, Login, SignUp, Lobby, Board, BetSelection, Profile, Kyc, AddCash, AddCashLimit, Redeem, Wallet,
        TransactionHistory, Offers, Refer, Rewards, TournamentHistory, LobiScene, WebView,
    ];

    /// <summary>The index of screen <paramref name="name"/>; -1 for a name not in the list.</summary>
    public static int IndexOf(string name)
    {
        for (var i = 0; i < All.Count; i++)
        {
            if (All[i] == name)
            {
                return i;
            }
        }

        return -1;
    }
}

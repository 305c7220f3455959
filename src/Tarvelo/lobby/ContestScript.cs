using System.Globalization;
using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Wire;

namespace Tarvelo.Lobby;

/// <summary>
/// One card of the lobby's contest grid: a ready-made table (contest code, seats, stake) joined with
/// one press, and how many players sit at tables of its kind right now.
/// </summary>
/// <remarks>
/// The count is the server's ("TABLE_PLAYERS"), never made up: a card tells players who is really
/// there. Until a count arrives, and when the server cannot give one, the card shows none. Only the
/// answer to the latest question is shown, so a slow old answer cannot replace a newer one.
/// </remarks>
public sealed class ContestScript
{
    public const string NoCoinsTitle = "Alert";
    public const string NoCoinsText = "You Do Not Have Enough Coin To Join The Contest";

    private readonly APIManager _api;
    private readonly UserController _user;
    private readonly GameManager _session;
    private readonly PopController _pop;
    private readonly TableStart _start;
    private int _asked;

    /// <param name="gameType">The contest code, 1 to 5.</param>
    /// <param name="player">Seats, 2 or 6.</param>
    /// <param name="amount">The stake; 0 makes the card a free table.</param>
    /// <param name="api">The request layer, for the count.</param>
    /// <param name="user">The user record: coins and the refresh.</param>
    /// <param name="session">The game session a press writes.</param>
    /// <param name="pop">The coin pop-up.</param>
    /// <param name="start">The lobby's start steps.</param>
    public ContestScript(int gameType, int player, decimal amount, APIManager api, UserController user, GameManager session, PopController pop, TableStart start)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(pop);
        ArgumentNullException.ThrowIfNull(start);
        game_type = gameType;
        this.player = player;
        Amount = amount;
        _api = api;
        _user = user;
        _session = session;
        _pop = pop;
        _start = start;
        Root = new View("Contest");
        People = Root.Add(new View("People"));
        Root.Clicked += click;
    }

    public View Root { get; }

    public int game_type { get; }

    public int player { get; }

    public decimal Amount { get; }

    /// <summary>Players seated now at tables of this card's kind, as the server counted them; empty while unknown.</summary>
    public View People { get; }

    /// <summary>The coins a press asks for: the stake, and 80 times it on a Points card; 0 on a free card.</summary>
    public decimal CoinsNeeded => game_type == 1 ? PointsGamePanelController.SeatFactor * Amount : Amount;

    /// <summary>False while the user's coins are below <see cref="CoinsNeeded"/>, so a press would only show the coin pop-up.</summary>
    public bool Affordable => _user.Coin >= CoinsNeeded;

    /// <summary>Seats last given by the filter.</summary>
    public int play { get; private set; } = 2;

    /// <summary>Contest code last given by the filter; 0 until then.</summary>
    public int game { get; private set; }

    /// <summary>The kind of table this card starts, as room properties; null for a code outside 1 to 5.</summary>
    public IReadOnlyDictionary<string, string>? RoomKind =>
        ContestCode.TryKind(game_type, out var verient, out var value)
            ? RoomProperties.Of(Reciever.OrdinaryRoomName, Amount == 0 ? GameType.Practice : GameType.Cash, verient, value, player, _session.Mode, Amount)
            : null;

    /// <summary>The filter shows this card for <paramref name="seats"/> and contest <paramref name="code"/>.</summary>
    public void Filtered(int seats, int code)
    {
        play = seats;
        game = code;
    }

    /// <summary>Asks the server how many players sit at tables of this kind, in the background.</summary>
    public void CountPlayers()
    {
        if (RoomKind is not { } kind)
        {
            People.Text = "";
            return;
        }

        var asked = ++_asked;
        _api.StartBackgroundRequest(Requests.TablePlayers(kind), (_, text) =>
        {
            if (asked == _asked)
            {
                People.Text = TryCount(text, out var count) ? count.ToString(CultureInfo.InvariantCulture) : "";
            }
        });
    }

    /// <summary>The card's press: the session takes the card's table, the coins are checked, and the table is started.</summary>
    /// <remarks>A refusal for coins leaves what was written before it (type, seats, stake) in the session.</remarks>
    public void click()
    {
        if (!_start.CanStart)
        {
            return;
        }

        _user.RefreshData();
        _session.Type = Amount == 0 ? GameType.Practice : GameType.Cash;
        _session.NumberOfUser = play;
        _session.Price = Amount;
        if (Amount > _user.Coin)
        {
            _pop.ShowPopUp(NoCoinsTitle, NoCoinsText);
            return;
        }

        if (!ContestCode.TryKind(game, out var verient, out var value))
        {
            return;
        }

        if (game == 1 && _user.Coin < PointsGamePanelController.SeatFactor * Amount)
        {
            _pop.ShowPopUp(NoCoinsTitle, NoCoinsText);
            return;
        }

        _session.Verient = verient;
        _session.VerientValue = value;
        _start.Run();
    }

    // "data": {"players": "N"} with "OK"; anything else is no count.
    private static bool TryCount(string text, out int count)
    {
        count = 0;
        return ApiReply.TryParse(text, out var reply) && reply.IsOk
            && WireValue.TryInt(reply.Data, "players", out count) && count >= 0;
    }
}

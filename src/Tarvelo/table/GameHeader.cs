using System.Globalization;
using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>The table header: what kind of game this is, its stake and id, and the player's balances.</summary>
public sealed class GameHeader
{
    private readonly ITableSession _session;
    private readonly Func<(decimal Bonus, decimal Coins)>? _balances;

    /// <summary>
    /// The header of one table; <paramref name="balances"/> reads the signed-in user's bonus and coin
    /// balances when the header is enabled (null leaves those texts as they are).
    /// </summary>
    public GameHeader(ITableSession session, Func<(decimal Bonus, decimal Coins)>? balances = null)
    {
        ArgumentNullException.ThrowIfNull(session);
        _session = session;
        _balances = balances;
        Root = new View("GameHeader");
        Details = Root.Add(new View("Details"));
        Bonus = Root.Add(new View("Bonus"));
        Coins = Root.Add(new View("Coins"));
        GameId = Root.Add(new View("GameId"));
    }

    public View Root { get; }

    /// <summary>The game description line.</summary>
    public View Details { get; }

    public View Bonus { get; }

    public View Coins { get; }

    public View GameId { get; }

    public void OnEnable()
    {
        Details.Text = "";
        if (_balances is not null)
        {
            var (bonus, coins) = _balances();
            Bonus.Text = bonus.ToString(CultureInfo.InvariantCulture);
            Coins.Text = coins.ToString(CultureInfo.InvariantCulture);
        }

        GameId.Text = _session.CurrentTournamentID;
    }

    /// <summary>Called with every "ROOM_INFO": stores the kind of table in the session and fills the header.</summary>
    /// <returns>False when a value did not convert; what was stored before it stays, the header is left as it was.</returns>
    public bool init(RoomInfoMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (!message.GameType.TryGet(out var type))
        {
            return false;
        }

        _session.Type = type;
        if (!message.Verient.TryGet(out var verient))
        {
            return false;
        }

        _session.Verient = verient;
        if (!message.VerientType.TryGet(out var value))
        {
            return false;
        }

        _session.VerientValue = value;
        if (!message.TotalPlayer.TryGet(out var seats))
        {
            return false;
        }

        _session.NumberOfUser = seats;

        var id = _session.CurrentTournamentID;
        string? details = type switch
        {
            GameType.Cash => Prefixed("Cash Game", CashGame(message)),
            GameType.Private => Prefixed("Private Game", CashGame(message)),
            GameType.Practice => Prefixed("Practice Game", PracticeGame(message)),
            GameType.Tournament => "Tournament ID : " + id + " | Deal",
            _ => Details.Text,
        };
        if (details is null)
        {
            return false;
        }

        Details.Text = details;
        GameId.Text = "ID:" + id;
        return true;
    }

    /// <summary>The variant text of a cash or private table, from the session's variant; null when "Price" does not convert.</summary>
    public string? CashGame(RoomInfoMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var tail = " | Round : " + message.Round + " | Price : " + message.Price.Text;
        switch (_session.Verient)
        {
            case Variant.Points:
                return message.Price.TryGet(out var price)
                    ? "Point : " + price.ToString("F2", CultureInfo.InvariantCulture)
                    : null;
            case Variant.Deal:
                return "Deal : " + message.VerientType.Text + tail;
            case Variant.Pool:
                return "Pool : " + message.VerientType.Text + tail;
            default:
                return "";
        }
    }

    /// <summary>The variant text of a practice table, from the session's variant, ending with the room id.</summary>
    public string PracticeGame(RoomInfoMessage message)
    {
        ArgumentNullException.ThrowIfNull(message);
        var variant = _session.Verient switch
        {
            Variant.Pool => "Pool : " + message.VerientType.Text,
            Variant.Deal => "Deal : " + (_session.VerientValue == DealCount.BestOfTwo ? "Best of 2" : "Best of 3"),
            Variant.Points => "Point : Free",
            _ => "",
        };
        return variant + " | ID : " + message.RoomId;
    }

    private static string? Prefixed(string kind, string? variant) => variant is null ? null : kind + " | " + variant;
}

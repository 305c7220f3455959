using System.Text.Json;
using Tarvelo.Engine;
using Tarvelo.Table;
using Tarvelo.Wire;

namespace Tarvelo.Realtime;

/// <summary>
/// The game session: who the local player is at the room server and which kind of table is
/// wanted or played. One instance lives for the whole run (see <see cref="SessionRegistry"/>).
/// </summary>
public sealed class GameManager : ITableSession
{
    /// <summary>Wakes the session with the signed-in user's id (the user record's ID).</summary>
    /// <remarks>
    /// The id is taken here once and not refreshed, so the session must wake after the user
    /// record has been filled. A missing id gives the empty text, which names nobody at the table.
    /// </remarks>
    public GameManager(string? userId)
    {
        UserName = userId ?? "";
        JoinningPanel.Hide();
        info.Hide();
    }

    /// <summary>The user's id: "PLAYER" in table messages, the name the client connects with, and "me" when reading them.</summary>
    public string UserName { get; set; }

    /// <summary>Declared connection status; no step maintains it yet.</summary>
    public ConnectionState connectionState { get; set; }

    /// <summary>The tournament being entered or played; outside tournaments the room of the shown table.</summary>
    public string CurrentTournamentID { get; set; } = "";

    /// <summary>Tournament records the player has joined, each with at least "tournament_id", "joined", "start_time".</summary>
    public List<JsonElement> JoinedTournamentList { get; } = [];

    /// <summary>Filter of the lobby tournament list: 0 all, 1 joined only, 2 not joined only.</summary>
    public int TournamentListType { get; set; }

    /// <summary>The panel shown while a tournament is being entered.</summary>
    public View JoinningPanel { get; } = new("JoinningPanel");

    /// <summary>Game type (<see cref="GameType"/>): 1 cash, 2 private, 3 practice, 4 tournament.</summary>
    public int Type { get; set; } = GameType.Practice;

    /// <summary>Variant (<see cref="Variant"/>): 1 Points, 2 Deal, 3 Pool.</summary>
    public int Verient { get; set; } = Variant.Pool;

    /// <summary>Pool limit for Pool (51, 101, 201), number of deals for Deal, 0 for Points.</summary>
    public int VerientValue { get; set; } = PoolLimit.Points101;

    /// <summary>Seats at the table: 2 or 6.</summary>
    public int NumberOfUser { get; set; } = 2;

    /// <summary>Game mode, always 1.</summary>
    public int Mode { get; set; } = 1;

    /// <summary>Stake: the point value for Points, the entry fee for Pool and Deal; 0 on free tables.</summary>
    public decimal Price { get; set; } = 1;

    /// <summary>The tournament start timer is armed.</summary>
    public bool isTimerWork { get; set; } = true;

    /// <summary>Record of a selected tournament, for the tournament detail views.</summary>
    public JsonElement TournamentInfo { get; set; }

    /// <summary>The game and prize information dialog.</summary>
    public View info { get; } = new("info");

    /// <summary>This player creates the room when no matching room exists.</summary>
    public bool RoomCreator { get; set; }

    /// <summary>The information dialog is hidden whenever the session is enabled.</summary>
    public void OnEnable() => info.Hide();

    /// <summary>An amount as Indian-rupee currency without decimals: "150000" gives "₹1,50,000", "1500.75" gives "₹1,501".</summary>
    /// <remarks>
    /// The text is read as an invariant decimal (full stop as decimal mark). Text that is not a
    /// number is returned as it stands, so a server word such as "Free" still shows; null gives "".
    /// </remarks>
    public static string getStringCoin(string? text)
    {
        if (text is null)
        {
            return "";
        }

        return WireValue.TryDecimal(text, out var amount) ? RupeeFormat.Format(amount) : text;
    }
}

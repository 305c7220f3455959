using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>
/// The results of a deal: one row per player in arrival order, the cut joker, and the split and
/// rejoin buttons. Rows live while the board is shown and are destroyed when it is hidden.
/// </summary>
public sealed class ScoreBoard
{
    private readonly CardStore _store;
    private readonly ITableSession _session;
    private readonly ITableLink _link;
    private readonly List<ScoreCell> _rows = [];

    public ScoreBoard(CardStore store, ITableSession session, ITableLink link, RoomManager roomManager)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(link);
        ArgumentNullException.ThrowIfNull(roomManager);
        _store = store;
        _session = session;
        _link = link;
        this.roomManager = roomManager;
        Root = new View("ScoreBoard", shown: false);
        TotalScoreText = Root.Add(new View("TotalScoreText"));
        JokerCard = Root.Add(new View("JokerCard") { Picture = store.Fold });
        CellContainer = Root.Add(new View("CellContainer"));
        Timer = Root.Add(new View("Timer"));
        SplitButton = Root.Add(new View("SplitButton", shown: false));
        ReJoinButton = Root.Add(new View("ReJoinButton", shown: false));
        SplitButton.Clicked += SplitRequest;
    }

    public View Root { get; }

    /// <summary>Heading of the score column.</summary>
    public View TotalScoreText { get; }

    /// <summary>The cut joker's face.</summary>
    public View JokerCard { get; }

    /// <summary>The rows' views, in arrival order.</summary>
    public View CellContainer { get; }

    /// <summary>The server's result message ("RESULT_MESSAGE").</summary>
    public View Timer { get; }

    public View SplitButton { get; }

    /// <summary>Opens the rejoin pop-up; the table binds it.</summary>
    public View ReJoinButton { get; }

    public RoomManager roomManager { get; }

    public IReadOnlyList<ScoreCell> Rows => _rows;

    /// <summary>Shows the board, running <see cref="OnEnable"/> only when it was hidden.</summary>
    /// <remarks>The table tick shows the board every second while results stand; re-running the enable step each time would keep hiding the buttons.</remarks>
    public void Show()
    {
        if (Root.Shown)
        {
            return;
        }

        Root.Show();
        OnEnable();
    }

    /// <summary>Hides the board, running <see cref="OnDisable"/> only when it was shown.</summary>
    public void Hide()
    {
        if (!Root.Shown)
        {
            return;
        }

        Root.Hide();
        OnDisable();
    }

    /// <summary>Buttons hidden, the table's joker shown, and the score heading for the kind of table.</summary>
    public void OnEnable()
    {
        SplitButton.Hide();
        ReJoinButton.Hide();
        if (roomManager.JokerCard is { } joker)
        {
            JokerCard.Picture = _store.getCard(joker.index);
        }

        TotalScoreText.Text = ScoreHeading(_session.Verient, _session.Type);
    }

    /// <summary>Every row is destroyed.</summary>
    public void OnDisable()
    {
        CellContainer.ClearChildren();
        _rows.Clear();
    }

    /// <summary>"Total Score" for Pool and Deal; for Points, "Coins" at practice tables and "Amount(Rs)" otherwise.</summary>
    public static string ScoreHeading(int verient, int gameType) =>
        verient != Variant.Points ? "Total Score" : gameType == GameType.Practice ? "Coins" : "Amount(Rs)";

    /// <summary>Adds the row of one "RESULT" message, once per player seated by the last "ROOM_INFO".</summary>
    /// <returns>
    /// False when the row's player is not seated here or "WINNER" or "SCORE" does not convert: no row
    /// is added and the message stops there.
    /// </returns>
    /// <remarks>The values are converted before the row is made, so a bad message never leaves a half-filled row without its player id.</remarks>
    public bool InitRow(ResultRow row)
    {
        if (isRecordExist(row.Player))
        {
            return true;
        }

        // A row for someone not seated at this table, or for nobody, has no place on the board.
        if (!roomManager.SeatedPlayers.Contains(row.Player, StringComparer.Ordinal))
        {
            return false;
        }

        if (row.Winner is not { } winner || !row.Score.TryGet(out var score))
        {
            return false;
        }

        var cell = new ScoreCell(_store, _session);
        cell.init(row.DisplayName, winner, row.Point, score, row.PackState, row.Player);
        cell.assginCards(row.Value.Select(c => new CardSet(c)).ToList());
        _rows.Add(cell);
        CellContainer.Add(cell.Root);
        return true;
    }

    public bool isRecordExist(string id) => _rows.Any(r => r.getID() == id);

    public void ShowSplitButton() => SplitButton.Show();

    public void HideSplitButton() => SplitButton.Hide();

    public void ShowReJoinButton() => ReJoinButton.Show();

    /// <summary>The split button: asks the server for the split amounts ("CHECK_SPLIT_AMOUNT").</summary>
    public void SplitRequest() => _link.AskSplit();
}

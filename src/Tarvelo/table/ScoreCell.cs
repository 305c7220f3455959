using System.Globalization;
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>One row of the score board: a player's name, points, score, status and final hand.</summary>
public sealed class ScoreCell
{
    /// <summary>
    /// Card slots of a row: room for 14 cards in seven groups (six gaps of <see cref="GapSlots"/>),
    /// the most a hand can be arranged into, so no real hand is cut short.
    /// </summary>
    public const int SlotCount = 32;

    /// <summary>Empty slots left between two groups.</summary>
    public const int GapSlots = 3;

    /// <summary>Opacity of the row background on the local player's own row.</summary>
    public const float OwnRowOpacity = 0.1f;

    private readonly CardStore _store;
    private readonly ITableSession _session;

    public ScoreCell(CardStore store, ITableSession session)
    {
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(session);
        _store = store;
        _session = session;
        Root = new View("ScoreCell") { Scale = 1 };
        Background = Root.Add(new View("Background") { Alpha = 0 });
        Name = Root.Add(new View("Name"));
        Point = Root.Add(new View("Point"));
        Score = Root.Add(new View("Score"));
        result_text = Root.Add(new View("result_text"));
        Cup = Root.Add(new View("Cup", shown: false));
        Panel = Root.Add(new View("Panel"));
        var slots = new View[SlotCount];
        for (var i = 0; i < slots.Length; i++)
        {
            slots[i] = Panel.Add(new View("Slot") { Alpha = 0 });
        }

        Slots = slots;
    }

    public View Root { get; }

    /// <summary>The row background; its colour stays, its opacity marks the local player's row.</summary>
    public View Background { get; }

    public View Name { get; }

    public View Point { get; }

    public View Score { get; }

    /// <summary>Status for a non-winner, in the server's words.</summary>
    public View result_text { get; }

    /// <summary>Winner badge.</summary>
    public View Cup { get; }

    /// <summary>The row of card slots.</summary>
    public View Panel { get; }

    /// <summary>The card slots; transparent until a card is put on one.</summary>
    public IReadOnlyList<View> Slots { get; }

    public string PlayerID { get; private set; } = "";

    /// <summary>Fills the row; every text is shown as the server sent it except the score, written with two decimals.</summary>
    public void init(string name, bool winner, string point, decimal score, string status, string id)
    {
        Name.Text = name ?? "";
        Cup.Shown = winner;
        result_text.Text = winner ? "" : status ?? "";
        Point.Text = point ?? "";
        Score.Text = score.ToString("F2", CultureInfo.InvariantCulture);
        PlayerID = id ?? "";
        Background.Alpha = WireRecord.IsUser(PlayerID, _session.UserName) ? OwnRowOpacity : 0f;
    }

    /// <summary>Lays the final hand on the slots, leaving <see cref="GapSlots"/> empty slots at each group gap.</summary>
    /// <remarks>Entries and cards beyond the last slot are dropped.</remarks>
    public void assginCards(IReadOnlyList<CardSet> array)
    {
        ArgumentNullException.ThrowIfNull(array);
        var slot = 0;
        for (var k = 0; k < array.Count && k < Slots.Count; k++)
        {
            var card = array[k];
            if (card.index == CardRecord.GapPicture)
            {
                slot += GapSlots;
                continue;
            }

            if (slot < Slots.Count)
            {
                Slots[slot].Picture = _store.getCard(card.index);
                Slots[slot].Alpha = 1;
            }

            slot++;
        }
    }

    public string getID() => PlayerID;
}

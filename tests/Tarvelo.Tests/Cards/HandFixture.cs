using System.Text.Json;
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Table;
using Tarvelo.Tests.Realtime;

namespace Tarvelo.Tests.Cards;

/// <summary>
/// One hand on a manual clock, at a table in play, with a fake room link. Cards are written as in
/// <see cref="Hands"/> ("7H", "10D", "9S*" a joker, "PJ" the printed joker); rows are written left to
/// right with "|" for a shown separator.
/// </summary>
internal sealed class HandFixture
{
    public const int Practice = 3;

    private int _nextId = 101;

    public HandFixture(int gameType = Practice, bool active = true, int gameState = 4)
    {
        Clock = new ManualClock();
        Loop = new GameLoop(Clock);
        Scope = Loop.Root.CreateChild();
        Room = new RoomManager { gameState = gameState, Active = active };
        Session = new GameManager("1042") { Type = gameType };
        Realtime = new RealtimeController(Session, () => "Asha", Client);
        Messages = new MessageController();
        Table = new HandTable(Room, Session, Realtime, Messages);
        Hand = new CardHolderScript(Scope, Store, Selections, Table, Points, Drag, Events);
        Hand.DropZones.Add(OpenPile);
        Hand.DropZones.Add(Finish);
    }

    public ManualClock Clock { get; }

    public GameLoop Loop { get; }

    public Scope Scope { get; }

    public CardStore Store { get; } = new();

    public SelectionCounter Selections { get; } = new();

    public DragState Drag { get; } = new();

    public HandEvents Events { get; } = new();

    public RoomManager Room { get; }

    public GameManager Session { get; }

    public FakeRoomClient Client { get; } = new();

    public RealtimeController Realtime { get; }

    public MessageController Messages { get; }

    /// <summary>The table as the hand sees it, over <see cref="Room"/>, <see cref="Session"/> and <see cref="Realtime"/>.</summary>
    public HandTable Table { get; }

    public PointsSpy Points { get; } = new();

    public CardHolderScript Hand { get; }

    public openDeckScript OpenPile { get; } = new();

    public DeclareCard Finish { get; } = new();

    public static CardSet Record(string word, int id)
    {
        if (word == "PJ")
        {
            return new CardSet(0, CardCodes.PrintedJoker, 0, id, true);
        }

        var (rank, suit, joker) = Hands.Parse(word);
        return new CardSet(rank, CardCodes.PictureCode(rank, suit), suit, id, joker);
    }

    /// <summary>Deals the cards as a deal does, one by one over fixed steps; "|" puts a separator there.</summary>
    public List<Card> Deal(string row, bool ready = true)
    {
        var dealt = new List<Card>();
        var splitBefore = new List<int>();
        foreach (var word in row.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "|")
            {
                splitBefore.Add(dealt.Count);
                continue;
            }

            var record = Record(word, _nextId++);
            Hand.AddCard(record, false);
            FixedStep();
            dealt.Add(Hand.CardArray.Single(c => c.Shown && c.cardSet == record));
        }

        foreach (var at in splitBefore)
        {
            Assert.True(Hand.addSpaceAtPosition(dealt[at].SiblingIndex));
        }

        Hand.isReady = ready;
        Frame();
        return dealt;
    }

    /// <summary>Draws a card as the table does: it becomes the pending drawn card and lands at the row's end.</summary>
    public Card Draw(string word)
    {
        var record = Record(word, _nextId++);
        Room.PickCard = record;
        Hand.AddCard(record, false);
        Frame();
        return Hand.CardArray.Single(c => c.Shown && c.cardSet == record);
    }

    /// <summary>The shown card with this face; the leftmost in the row when there are copies.</summary>
    public Card Find(string word)
    {
        var record = Record(word, 0);
        return Hand.Container.Children.OfType<Card>().Concat(Hand.CardArray)
            .First(c => c.Shown && c.Index == record.index && c.Joker == record.joker);
    }

    public static string Face(Card c)
    {
        if (c.Index == CardCodes.PrintedJoker)
        {
            return "PJ";
        }

        var rank = c.Number switch
        {
            1 => "A",
            11 => "J",
            12 => "Q",
            13 => "K",
            var n => n.ToString(System.Globalization.CultureInfo.InvariantCulture),
        };
        return rank + "?DHCS"[c.family] + (c.Joker ? "*" : "");
    }

    /// <summary>The row as the player sees it.</summary>
    public string Row() => string.Join(" ", Hand.Container.Children.Where(v => v.Shown).Select(Describe).Where(s => s.Length > 0));

    /// <summary>The card ids of the row, "-1" for a separator, as a report writes them.</summary>
    public string RowIds() => string.Join(" ", Hand.Container.Children.Where(v => v.Shown && (v is Card || HandTags.IsSpace(v)))
        .Select(v => v is Card c ? c.CardID.ToString(System.Globalization.CultureInfo.InvariantCulture) : "-1"));

    public void FixedStep() => Clock.Advance(GameLoop.FixedStep);

    /// <summary>One frame without moving time: layout, then end-of-frame work.</summary>
    public void Frame() => Clock.RunFrame();

    /// <summary>The hand's part of a table tick.</summary>
    public void Tick()
    {
        Hand.ManagerGroup();
        Hand.CalculatePoint();
        Frame();
    }

    public void Press(params string[] words)
    {
        foreach (var word in words)
        {
            Assert.True(Hand.OnCardPressed(Find(word)));
        }
    }

    public List<JsonElement> Sent(string tag) => Client.Sent
        .Select(t => JsonDocument.Parse(t).RootElement)
        .Where(e => e.GetProperty("TAG").GetString() == tag)
        .ToList();

    /// <summary>Every hand report sent, each as its list of texts.</summary>
    public List<string[]> Reports() => Sent("UPDATE_CARD")
        .Select(e => e.GetProperty("VALUE").EnumerateArray().Select(v => v.GetString()!).ToArray())
        .ToList();

    /// <summary>A report written back as faces, for reading.</summary>
    public string Faces(string[] report) => string.Join(" ", report.Select(id => id == "-1"
        ? "|"
        : Face(Hand.CardArray.Single(c => c.CardID.ToString(System.Globalization.CultureInfo.InvariantCulture) == id))));

    /// <summary>Lifts a card; the row must have been laid out.</summary>
    public Draggable Lift(string word)
    {
        Frame();
        var drag = Hand.GetDraggable(Find(word))!;
        Assert.True(drag.OnBeginDrag());
        return drag;
    }

    /// <summary>A point on the row halfway between two cards.</summary>
    public Vec2 Between(string left, string right)
    {
        var a = Find(left).Position;
        var b = Find(right).Position;
        return new Vec2((a.X + b.X) / 2, a.Y);
    }

    public IEnumerable<CardGroupScript> ShownBadges => Hand._cardManager.GroupArray.Where(b => b.Shown);

    private static string Describe(View v) => v switch
    {
        Card c => Face(c),
        _ when HandTags.IsSpace(v) => "|",
        _ => "",
    };
}

/// <summary>Keeps every points value the hand shows.</summary>
internal sealed class PointsSpy : IPointsView
{
    public List<int> Shown { get; } = [];

    public int? Last => Shown.Count == 0 ? null : Shown[^1];

    public void setPoint(int point) => Shown.Add(point);
}

using System.Globalization;
using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>
/// The local player's hand on one table: a row of pooled card objects split into groups by pooled
/// separators. The table adds and removes cards; the player groups, sorts, selects and drags them.
/// </summary>
/// <remarks>
/// <see cref="Container"/>'s children are the row in order, hidden elements included: the 6
/// separators (named "Space"), the 14 card objects (named "card"), a dragged card's placeholder and,
/// kept last, the <see cref="CardPosition"/> anchor. A dragged card, or one lying on a pile after
/// it was released there, is a child of <see cref="Root"/> instead, so it belongs to no group.
/// Every frame the row is laid out in board units (see <see cref="Layout"/>); every fixed step the
/// separator rules tidy it.
/// </remarks>
public sealed partial class CardHolderScript
{
    public const int PoolSize = 14;
    public const int SeparatorCount = 6;

    /// <summary>Cards in a hand between turns.</summary>
    public const int HandSize = 13;

    private readonly Scope _scope;
    private readonly SelectionCounter _selections;
    private readonly DragState _drag;
    private readonly HandEvents _events;
    private readonly IHandTable _table;
    private readonly Card[] _cards = new Card[PoolSize];
    private readonly Draggable[] _draggables = new Draggable[PoolSize];
    private readonly Dictionary<Card, int> _poolIndex = new(PoolSize);
    private readonly string?[] _idTexts = new string?[PoolSize];
    private readonly int[] _idValues = new int[PoolSize];

    /// <param name="scope">The board's scope: the hand's frame, fixed-step and end-of-frame work and its tasks run on it.</param>
    /// <param name="store">Card pictures.</param>
    /// <param name="selections">The app's one selection counter.</param>
    /// <param name="table">The table the hand lies on: its state, and where the hand report and dragged moves go.</param>
    /// <param name="mainPlayer">The local seat, which shows the points.</param>
    /// <param name="drag">The app's one drag flag.</param>
    /// <param name="events">The app's one hub of hand events.</param>
    public CardHolderScript(
        Scope scope,
        CardStore store,
        SelectionCounter selections,
        IHandTable table,
        IPointsView mainPlayer,
        DragState drag,
        HandEvents events)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(selections);
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(mainPlayer);
        ArgumentNullException.ThrowIfNull(drag);
        ArgumentNullException.ThrowIfNull(events);
        _scope = scope;
        _selections = selections;
        _table = table;
        this.mainPlayer = mainPlayer;
        _drag = drag;
        _events = events;

        Root = new View("CardHolder");
        Container = Root.Add(new View("Hand"));
        _cardManager = Root.Add(new CardGroupManager());
        maxGroup = Root.Add(new View("maxGroup", shown: false) { Text = "No more groups can be made" });

        for (var i = 0; i < SeparatorCount; i++)
        {
            SpaceArray[i] = Container.Add(new View(HandTags.Space, shown: false) { Scale = 1 });
        }

        for (var i = 0; i < PoolSize; i++)
        {
            var card = Container.Add(new Card(store, selections, HandTags.Card, shown: false) { Scale = 1 });
            _cards[i] = card;
            _poolIndex[card] = i;
            _draggables[i] = new Draggable(card, this, drag, scope.Loop.Log);
            card.Clicked += () => OnCardPressed(card);
        }

        CardPosition = Container.Add(new View(HandTags.Anchor));
        _reportBuffer = new List<string>(PoolSize + SeparatorCount);
        _snapshot = new List<View>(Container.Children.Count + 2);

        scope.OnFixedStep(RunSeparatorRules);
        scope.OnFrame(Layout);
        scope.OnEndOfFrame(RunPendingBadges);
    }

    /// <summary>The hand area: the row, the badges, the group-limit notice and any card lifted out of the row.</summary>
    public View Root { get; }

    /// <summary>The row: its children in order are the hand's elements.</summary>
    public View Container { get; }

    /// <summary>Separator slots; six separators, the seventh slot stays empty, so a hand has at most seven groups.</summary>
    public View?[] SpaceArray { get; } = new View?[SeparatorCount + 1];

    /// <summary>The card pool.</summary>
    public IReadOnlyList<Card> CardArray => _cards;

    /// <summary>The card object filled most recently.</summary>
    public Card? lastCard { get; private set; }

    /// <summary>The hand's group badges.</summary>
    public CardGroupManager _cardManager { get; }

    /// <summary>Notice shown for 2 seconds when a new group cannot be made.</summary>
    public View maxGroup { get; }

    /// <summary>Kept last in the row; its position is where cards flying into the hand land.</summary>
    public View CardPosition { get; }

    /// <summary>The card last sent as a discard or finishing card; flights out of the hand start from it.</summary>
    public Card? SelectedCard { get; set; }

    public IPointsView mainPlayer { get; }

    /// <summary>The hand has been dealt and may be arranged, judged and reported.</summary>
    public bool isReady { get; set; }

    /// <summary>A deal is running; emptying the hand waits for it.</summary>
    public bool HandAnimationRunning { get; set; }

    /// <summary>Drop zones checked on every drag move (the table's open pile and finish slot).</summary>
    public List<DropZone> DropZones { get; } = [];

    /// <summary>The drag behaviour of one of this hand's cards; null for a card of another hand.</summary>
    public Draggable? GetDraggable(Card card) =>
        card is not null && _poolIndex.TryGetValue(card, out var i) ? _draggables[i] : null;

    // ---- counting and lookup: a card is in the hand when shown, in the row or not ----

    public int NumberOfCard()
    {
        var n = 0;
        for (var i = 0; i < _cards.Length; i++)
        {
            if (_cards[i].Shown)
            {
                n++;
            }
        }

        return n;
    }

    public int NumberOfSelectedCard()
    {
        var n = 0;
        for (var i = 0; i < _cards.Length; i++)
        {
            if (_cards[i].Shown && _cards[i].isSelected)
            {
                n++;
            }
        }

        return n;
    }

    /// <summary>The shown card objects, in pool order.</summary>
    public List<Card> getCard()
    {
        var shown = new List<Card>(PoolSize);
        for (var i = 0; i < _cards.Length; i++)
        {
            if (_cards[i].Shown)
            {
                shown.Add(_cards[i]);
            }
        }

        return shown;
    }

    /// <summary>The first shown selected card in pool order, or null.</summary>
    public Card? getSelectedCard()
    {
        for (var i = 0; i < _cards.Length; i++)
        {
            if (_cards[i].Shown && _cards[i].isSelected)
            {
                return _cards[i];
            }
        }

        return null;
    }

    public bool isCardExist(int id)
    {
        for (var i = 0; i < _cards.Length; i++)
        {
            if (_cards[i].Shown && _cards[i].cardSet?.ID == id)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Where cards flying into the hand land: the anchor after the row, not the last card.</summary>
    public Vec2 getLastCardPosition() => CardPosition.Position;

    private bool InRow(View element) => ReferenceEquals(element.Parent, Container);

    // The row ends before the anchor, so a card put at the end sits where the flight landed.
    private void InsertAtRowEnd(View element)
    {
        if (InRow(element))
        {
            Container.Remove(element);
        }

        var at = InRow(CardPosition) ? CardPosition.SiblingIndex : Container.Children.Count;
        Container.Insert(at, element);
    }

    // The card id as the report writes it, made once per fill rather than once a second.
    private string IdText(Card card)
    {
        if (!_poolIndex.TryGetValue(card, out var i))
        {
            return card.CardID.ToString(CultureInfo.InvariantCulture);
        }

        if (_idTexts[i] is null || _idValues[i] != card.CardID)
        {
            _idTexts[i] = card.CardID.ToString(CultureInfo.InvariantCulture);
            _idValues[i] = card.CardID;
        }

        return _idTexts[i]!;
    }

    // A card leaving a zone's area by being put back in the row or refilled: the zone can no longer
    // see it, so its flags must not outlive it (a stale flag would discard the next drag of that card).
    private static void ClearDropFlags(Card card)
    {
        if (card.isInOpenDropArea)
        {
            card.UpdateDropArea(false);
        }

        if (card.isInDeclareArea)
        {
            card.UpdateDeclareArea(false);
        }
    }
}

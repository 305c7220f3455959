using Tarvelo.Cards;
using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>
/// The first screen: a dealt hand from two packs with a cut joker, sorted into suit groups that
/// the meld rules judge, plus the message box, overlay and countdown services at work.
/// </summary>
/// <remarks>
/// The dealing here only feeds the screen; at a real table the room server deals and flags the
/// jokers, and the hand takes the cards as sent.
/// </remarks>
public sealed class Showcase
{
    public const int HandSize = 13;

    private static readonly Rgba PureColour = new(0.20f, 0.72f, 0.36f, 1f);
    private static readonly Rgba ImpureColour = new(0.16f, 0.62f, 0.78f, 1f);
    private static readonly Rgba SetColour = new(0.36f, 0.42f, 0.90f, 1f);
    private static readonly Rgba InvalidColour = new(0.86f, 0.26f, 0.24f, 1f);

    private readonly Scope _scope;
    private readonly CardStore _store;
    private readonly PopController _pop;
    private readonly AppLoading _loading;
    private readonly NewAnimation _countdown;
    private readonly Random _random;
    private readonly Card[] _cards;
    private readonly View[] _separators;
    private readonly List<CardSuit> _verdicts = [];

    public Showcase(Scope scope, CardStore store, PopController pop, AppLoading loading, NewAnimation countdown, Random random)
    {
        _scope = scope;
        _store = store;
        _pop = pop;
        _loading = loading;
        _countdown = countdown;
        _random = random;

        Root = new View("Showcase");
        Title = Root.Add(new View("Title") { Text = "Tarvelo Rummy" });
        Hand = Root.Add(new View("Hand"));
        Badges = Root.Add(new View("Badges"));
        Points = Root.Add(new View("Points"));
        CutJoker = Root.Add(new View("CutJoker"));
        Specials = Root.Add(new View("Specials"));
        Buttons = Root.Add(new View("Buttons"));

        var counter = new SelectionCounter();
        _cards = new Card[HandSize];
        for (var i = 0; i < _cards.Length; i++)
        {
            _cards[i] = new Card(store, counter);
        }

        // Four suits give at most three gaps.
        _separators = [new View("separator"), new View("separator"), new View("separator")];

        Specials.Add(new View("PrintedJoker") { Picture = store.getCard(CardCodes.PrintedJoker), Text = "Printed joker" });
        Specials.Add(new View("Back") { Picture = store.getCard(-2), Text = "Closed pile" });
        Specials.Add(new View("Blank") { Picture = store.getCard(CardCodes.BlankPlace), Text = "Empty place" });

        AddButton("Deal", "Deal again", Deal);
        AddButton("Message", "Message box", () => _pop.ShowPopUp("Notification", "Welcome to Tarvelo! Arrange your 13 cards into sequences and sets."));
        AddButton("Loading", "Loading overlay", ShowLoadingFor3Seconds);
        AddButton("Quit", "Quit", _pop.ShowQuit);

        DealCards();
    }

    public View Root { get; }

    public View Title { get; }

    /// <summary>Cards and "separator" views in row order.</summary>
    public View Hand { get; }

    /// <summary>Child i is the badge over group i of <see cref="Hand"/>.</summary>
    public View Badges { get; }

    public View Points { get; }

    /// <summary>The cut joker of this deal, face up beside the closed pile.</summary>
    public View CutJoker { get; }

    public View Specials { get; }

    public View Buttons { get; }

    /// <summary>Deals a new hand behind the 3-2-1 countdown; the deal button rests until the hand is down.</summary>
    public void Deal()
    {
        var button = DealButton;
        if (!button.Interactable)
        {
            return;
        }

        button.Interactable = false;
        _countdown.StartAnimation();
        Hand.Hide();
        Badges.Hide();
        _scope.After(3, () =>
        {
            DealCards();
            Hand.Show();
            Badges.Show();
            button.Interactable = true;
        });
    }

    private View DealButton => Buttons.Children[0];

    private void ShowLoadingFor3Seconds()
    {
        _loading.Show();
        _scope.After(3, _loading.Hide);
    }

    private void AddButton(string name, string label, Action press)
    {
        var button = Buttons.Add(new View(name) { Text = label });
        button.Clicked += press;
    }

    private void DealCards()
    {
        // Two packs: every picture code twice, each copy with its own id.
        var deck = new List<int>(CardCodes.FaceCount * 2);
        for (var code = 0; code < CardCodes.FaceCount * 2; code++)
        {
            deck.Add(code);
        }

        var cut = deck[_random.Next(deck.Count)] % CardCodes.FaceCount;
        var jokerRank = CardCodes.RankOf(cut);
        CutJoker.Picture = _store.getCard(cut);
        CutJoker.Text = "Cut joker";

        var dealt = new List<CardSet>(HandSize);
        for (var i = 0; i < HandSize; i++)
        {
            var at = _random.Next(deck.Count);
            var id = deck[at];
            deck.RemoveAt(at);
            var code = id % CardCodes.FaceCount;
            var rank = CardCodes.RankOf(code);
            dealt.Add(new CardSet(rank, code, CardCodes.SuitOf(code), id + 1, rank == jokerRank));
        }

        dealt.Sort((a, b) => a.index != b.index ? a.index.CompareTo(b.index) : a.ID.CompareTo(b.ID));
        Arrange(dealt);
    }

    private void Arrange(List<CardSet> sorted)
    {
        Hand.ClearChildren();
        Badges.ClearChildren();
        _verdicts.Clear();

        var group = new List<Card>();
        var gaps = 0;
        for (var i = 0; i < sorted.Count; i++)
        {
            if (i > 0 && sorted[i].suit != sorted[i - 1].suit)
            {
                CloseGroup(group);
                Hand.Add(_separators[gaps++]);
            }

            var card = _cards[i];
            card.resetCard();
            card.setCardValue(sorted[i]);
            Hand.Add(card);
            group.Add(card);
        }

        CloseGroup(group);
        Points.Text = "Points: " + GameRules.HandPoints(_verdicts);
    }

    private void CloseGroup(List<Card> group)
    {
        var verdict = GameRules.GroupValidation(group);
        _verdicts.Add(verdict);
        var (word, colour) = verdict.getType() switch
        {
            CardSuit.PURE => ("Pure", PureColour),
            CardSuit.IMPURE => ("Impure", ImpureColour),
            CardSuit.SET => ("Set", SetColour),
            _ => ("Invalid", InvalidColour),
        };
        Badges.Add(new View("Badge") { Text = word, Tint = colour });
        foreach (var c in group)
        {
            c.Strip.Tint = colour;
        }

        group.Clear();
    }
}

namespace Tarvelo.Server.Game;

/// <summary>One deal: its committed deck, the piles, and whose turn it is.</summary>
internal sealed class DealState
{
    public DealState(int number, Card[] order, string saltText, IReadOnlyList<TablePlayer> players, int firstIndex)
    {
        Number = number;
        Order = order;
        SaltText = saltText;
        OrderText = FairShuffle.OrderText(order);
        Commit = FairShuffle.Commit(OrderText, saltText);
        Players = players;
        FirstIndex = firstIndex;
    }

    /// <summary>The deal's number at the table, from 1 ("DEAL" of the commit and the reveal).</summary>
    public int Number { get; }

    /// <summary>The shuffled deck, top first.</summary>
    public Card[] Order { get; }

    public string OrderText { get; }

    public string SaltText { get; }

    public string Commit { get; }

    /// <summary>The players dealt in, in seat order.</summary>
    public IReadOnlyList<TablePlayer> Players { get; }

    /// <summary>Index in <see cref="Players"/> of the one who plays first; the deal starts with him.</summary>
    public int FirstIndex { get; }

    public TablePlayer Dealer => Players[(FirstIndex + Players.Count - 1) % Players.Count];

    public Card Cut { get; set; }

    public int Wild { get; set; }

    public Queue<Card> Closed { get; } = new();

    /// <summary>The open pile, its top last.</summary>
    public List<Card> Open { get; } = [];

    /// <summary>The first open card is still on top: it may be taken even when it is a joker.</summary>
    public bool FirstOpenOnTop { get; set; } = true;

    public int Refills { get; private set; }

    /// <summary>The card laid on the finish slot by the one who shows.</summary>
    public Card? Finish { get; set; }

    public TablePlayer? Current { get; set; }

    public int TurnCount { get; set; }

    public string TurnId { get; set; } = "";

    public bool Drawn { get; set; }

    /// <summary>The card the current player drew this turn; discarded for him when his time runs out.</summary>
    public Card? DrawnCard { get; set; }

    /// <summary>His time ran out and the card drawn for him waits to be discarded: his own moves are refused.</summary>
    public bool AutoPlaying { get; set; }

    public int SecondsLeft { get; set; }

    public bool InExtra { get; set; }

    public TablePlayer? Shower { get; set; }

    public TablePlayer? Winner { get; set; }

    public string DeclareTurnId => Number.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".declare";

    /// <summary>
    /// The open pile less its top becomes the closed pile, shuffled by the refill rule of
    /// <see cref="FairShuffle.RefillShuffle"/>; false when there is nothing under the top.
    /// </summary>
    public bool Refill()
    {
        if (Open.Count <= 1)
        {
            return false;
        }

        var top = Open[^1];
        var cards = Open.GetRange(0, Open.Count - 1).ToArray();
        Refills++;
        FairShuffle.RefillShuffle(cards, SaltText, Refills);
        foreach (var card in cards)
        {
            Closed.Enqueue(card);
        }

        Open.Clear();
        Open.Add(top);
        return true;
    }
}

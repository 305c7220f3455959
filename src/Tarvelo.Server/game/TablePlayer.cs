namespace Tarvelo.Server.Game;

/// <summary>One seated player and what the table knows of him: his seat, his game and his deal.</summary>
internal sealed class TablePlayer(string userId, string name, int avatar, int seat, bool isBot)
{
    public string UserId { get; } = userId;

    public string Name { get; set; } = name;

    public int Avatar { get; set; } = avatar;

    /// <summary>1 to the table's seats; play goes round in this order.</summary>
    public int Seat { get; } = seat;

    public bool IsBot { get; } = isBot;

    public bool Connected { get; set; } = true;

    /// <summary>The game state last sent to him; -1 before the first.</summary>
    public int SentState { get; set; } = -1;

    // The game (Pool and Deal run over several deals).
    public bool InGame { get; set; }

    /// <summary>Pool: points so far.</summary>
    public int Score { get; set; }

    /// <summary>Deal: chips held.</summary>
    public int Chips { get; set; }

    /// <summary>Pool: reached the limit; he may rejoin while the rules allow.</summary>
    public bool Eliminated { get; set; }

    /// <summary>Left during the game: out of it for good.</summary>
    public bool LeftGame { get; set; }

    public int Rejoins { get; set; }

    // The deal.
    public bool InDeal { get; set; }

    public List<Card> Hand { get; } = new(14);

    public DealStatus Status { get; set; }

    /// <summary>Has drawn a card this deal: a drop now costs the middle drop.</summary>
    public bool HasDrawn { get; set; }

    public int MissedTurns { get; set; }

    /// <summary>Extra seconds left in his bank this deal.</summary>
    public int ExtraLeft { get; set; }

    /// <summary>The arrangement he reported last ("UPDATE_CARD"), card ids and "-1" gaps.</summary>
    public IReadOnlyList<string>? Report { get; set; }

    /// <summary>What this deal costs him, once known.</summary>
    public int DealPoints { get; set; }

    /// <summary>After another's valid show: he has still to confirm his hand.</summary>
    public bool MustDeclare { get; set; }

    /// <summary>His hand as it ends the deal, in group order; set by his declaration.</summary>
    public List<List<Card>>? Groups { get; set; }

    /// <summary>The picture codes of his discards this deal.</summary>
    public List<int> Discards { get; } = [];

    /// <summary>The card of his last discard or show, so that a resent move changes nothing.</summary>
    public int? LastMoveCard { get; set; }

    /// <summary>A bot decides once a deal whether to drop its opening hand.</summary>
    public bool DropConsidered { get; set; }

    /// <summary>Pool: his answer to the split on offer; null while unanswered.</summary>
    public bool? SplitAnswer { get; set; }

    /// <summary>Plays in the current deal and has not dropped, shown wrongly or left.</summary>
    public bool IsActive => InDeal && Status == DealStatus.Playing;

    /// <summary>Pool and Deal: still in the game.</summary>
    public bool IsRemaining => InGame && !Eliminated && !LeftGame;

    public void StartDeal(int extraSeconds)
    {
        InDeal = true;
        Hand.Clear();
        Status = DealStatus.Playing;
        HasDrawn = false;
        MissedTurns = 0;
        ExtraLeft = extraSeconds;
        Report = null;
        DealPoints = 0;
        MustDeclare = false;
        Groups = null;
        Discards.Clear();
        LastMoveCard = null;
        DropConsidered = false;
    }

    public int IndexInHand(int cardId) => Hand.FindIndex(c => c.Id == cardId);

    public override string ToString() => $"{UserId}@{Seat}";
}

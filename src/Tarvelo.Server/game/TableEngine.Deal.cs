using Tarvelo.Wire;

namespace Tarvelo.Server.Game;

// A game's start, each deal's countdown, the toss, and the deal itself.
public sealed partial class TableEngine
{
    private const int HandSize = ArrangementScore.ShowCards;

    private List<TablePlayer> _participants = [];
    private int _game;
    private int _dealInGame;
    private int _dealNumber;
    private int? _lastFirstSeat;
    private TablePlayer? _tossWinner;
    private bool _gameOver;

    /// <summary>Everyone seated now plays the new game.</summary>
    private void StartGame()
    {
        if (_seats.Count < Settings.MinPlayers || !_seats.Exists(p => !p.IsBot))
        {
            Phase = TablePhase.Waiting;
            ConsiderStart();
            return;
        }

        _game++;
        _dealInGame = 0;
        _gameOver = false;
        _pot = 0;
        _rows.Clear();
        _lastToLeave = null;
        if (!Kind.IsPoints)
        {
            // Every Pool and Deal game opens with a toss; Points deals go round the table.
            _lastFirstSeat = null;
        }

        foreach (var p in _seats)
        {
            p.InGame = true;
            p.Score = 0;
            p.Chips = Kind.IsDeal ? Settings.DealChipsPerDeal * Kind.VariantValue : 0;
            p.Eliminated = false;
            p.LeftGame = false;
            p.Rejoins = 0;
            p.SplitAnswer = null;
        }

        StartDeal();
    }

    /// <summary>"START_DEAL" for the game's next deal, with the players still in it.</summary>
    private void StartDeal()
    {
        _participants = Kind.IsPoints ? [.. _seats] : [.. _seats.Where(p => p.IsRemaining)];
        if (_participants.Count < Settings.MinPlayers)
        {
            GameCannotGoOn();
            return;
        }

        _dealInGame++;
        foreach (var p in _seats)
        {
            p.InDeal = false;
            p.MustDeclare = false;
        }

        Deal = null;
        _splitOffered = false;
        _splitDeclined = false;
        Phase = TablePhase.Countdown;
        ToTable(RoomInfo(null));
        SyncStates();
        ToTable(new RoomLineMessage(InboundTag.START_DEAL, TableTexts.DealStarts(_dealInGame)));
        SetTimer(TableTimer, _now + Settings.StartCountdown);
    }

    private void AfterCountdown()
    {
        if (_participants.Count < Settings.MinPlayers)
        {
            GameCannotGoOn();
        }
        else if (_lastFirstSeat is null)
        {
            Toss();
        }
        else
        {
            DealCards();
        }
    }

    /// <summary>One card each from a shuffled pack without jokers; the highest (Ace high, then spades, hearts, clubs, diamonds) plays first.</summary>
    private void Toss()
    {
        Phase = TablePhase.Toss;
        SyncStates();
        var pack = Deck.Build(1).Where(c => !c.IsPrintedJoker).ToArray();
        FairShuffle.Shuffle(pack, _random);
        TablePlayer? winner = null;
        var best = -1;
        for (var i = 0; i < _participants.Count; i++)
        {
            var p = _participants[i];
            var card = pack[i];
            ToTable(new CardMoveMessage(InboundTag.TOSS_CARD, p.UserId, card.ToRecord(0)));
            var value = (card.Rank == Card.Ace ? 14 : card.Rank) * 8 + TossSuitOrder(card.Suit);
            if (value > best)
            {
                best = value;
                winner = p;
            }
        }

        _tossWinner = winner;
        ToTable(new TossWinnerMessage(winner!.Name));
        SetTimer(TableTimer, _now + Settings.TossShow);
    }

    private static int TossSuitOrder(int suit) => suit switch
    {
        Card.Spade => 4,
        Card.Heart => 3,
        Card.Club => 2,
        _ => 1,
    };

    /// <summary>
    /// Shuffles and commits the deck, deals 13 cards each one at a time from the first player on,
    /// cuts the next card for the wild rank and turns the one after it up as the first open card.
    /// </summary>
    private void DealCards()
    {
        if (_participants.Count < Settings.MinPlayers)
        {
            GameCannotGoOn();
            return;
        }

        var players = _participants.ToArray();
        var first = _tossWinner is { } tossed && players.Contains(tossed) ? tossed : NextFirst(players);
        _tossWinner = null;
        _lastFirstSeat = first.Seat;
        var firstIndex = Array.IndexOf(players, first);

        var order = Deck.Build(Kind.Packs);
        FairShuffle.Shuffle(order, _random);
        Span<byte> salt = stackalloc byte[FairShuffle.SaltBytes];
        _salt.Fill(salt);
        _dealNumber++;
        var deal = new DealState(_dealNumber, order, FairShuffle.SaltText(salt), players, firstIndex);
        Deal = deal;

        foreach (var p in players)
        {
            p.StartDeal(Settings.ExtraSeconds);
        }

        var n = players.Length;
        var k = 0;
        for (; k < HandSize * n; k++)
        {
            players[(firstIndex + k) % n].Hand.Add(order[k]);
        }

        deal.Cut = order[k++];
        deal.Wild = WildRank.Of(deal.Cut);
        deal.Open.Add(order[k++]);
        for (; k < order.Length; k++)
        {
            deal.Closed.Enqueue(order[k]);
        }

        if (_dealInGame == 1 && Kind.IsCash && !Kind.IsPoints)
        {
            SettleEntry(players);
        }

        Phase = TablePhase.Dealing;
        ToTable(new SignalMessage(InboundTag.REMOVE_ALL_CARDS));
        ToTable(new PlayerMessage(InboundTag.DEALER, deal.Dealer.UserId));
        ToTable(new DealCommitMessage(deal.Number, deal.Commit));
        SyncStates();
        foreach (var p in players)
        {
            ToPlayer(p, new CardsInfoMessage(p.UserId, Records(p.Hand)));
        }

        ToTable(new CardMessage(InboundTag.JOKER_CARD, Record(deal.Cut)));
        ToTable(new CardMessage(InboundTag.OPEN_CARD, Record(deal.Open[^1])));
        foreach (var p in players)
        {
            ToTable(DiscardsOf(p));
        }

        if (!Kind.IsPoints)
        {
            foreach (var p in players)
            {
                ToTable(new TotalPointMessage(p.UserId, Standing(p), ""));
            }
        }

        SetTimer(TableTimer, _now + Settings.DealShow);
    }

    // Deals after the first go round the table: the next seat after the last first player.
    private TablePlayer NextFirst(TablePlayer[] players)
    {
        if (_lastFirstSeat is { } last)
        {
            foreach (var p in players)
            {
                if (p.Seat > last)
                {
                    return p;
                }
            }
        }

        return players[0];
    }

    private void BeginPlay()
    {
        Phase = TablePhase.Play;
        SyncStates();
        var deal = Deal!;
        BeginTurn(deal.Players[deal.FirstIndex]);
    }

    /// <summary>Too few players for the next deal: an unstarted game is called off, a running one ends with those left.</summary>
    private void GameCannotGoOn()
    {
        CancelTimer(TableTimer);
        _participants.Clear();
        Deal = null;
        if (Kind.IsPoints || (_dealInGame <= 1 && _pot == 0))
        {
            foreach (var p in _seats)
            {
                p.InGame = false;
                p.InDeal = false;
            }

            Phase = TablePhase.Waiting;
            ConsiderStart();
            return;
        }

        Phase = TablePhase.Result;
        FinishGame(GameWinners());
        SyncStates();
        StartResultCountdown();
    }

    private PlayerDiscardMessage DiscardsOf(TablePlayer p) =>
        new(p.UserId, WireList<DiscardEntry>.Of(p.Discards.Select(picture => new DiscardEntry(picture, 1))));

    /// <summary>What a seat's score shows: Pool points so far, Deal chips held; Points deals show none.</summary>
    private int Standing(TablePlayer p) => Kind.IsPool ? p.Score : Kind.IsDeal ? p.Chips : 0;
}

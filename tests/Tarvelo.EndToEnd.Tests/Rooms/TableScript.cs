using Tarvelo.Engine;
using Tarvelo.Server.Game;
using Tarvelo.Table;
using Tarvelo.Wire;
using BoardCard = Tarvelo.Cards.Card;
using ServerCard = Tarvelo.Server.Game.Card;

namespace Tarvelo.EndToEnd.Tests.Rooms;

/// <summary>
/// A scripted player at the shown table. It decides from what its board shows (the hand's cards, whose
/// turn it is, the game state, the cut joker) and what it was told (the open card), and acts through
/// the board's own controls: taps on the piles, a card pressed and the discard or show button, the
/// group control to arrange a hand for its declaration, the declare confirmation. It never drops,
/// rejoins or answers a split.
/// </summary>
internal sealed class TableScript(Player player)
{
    private readonly MeldSolver _solver = new();
    private readonly Arrangement _arrangement = new();
    private int _read;
    private CardRecord? _openTop;
    private string _drewIn = "";
    private string _movedIn = "";
    private string? _declared;
    private Queue<int[]>? _groups;

    public Player Player { get; } = player;

    /// <summary>Every table message the player's room client passed on, decoded, in order.</summary>
    public List<InboundMessage> Got { get; } = [];

    /// <summary>The deals begun ("DEAL_COMMIT") so far.</summary>
    public int Deals { get; private set; }

    /// <summary>A game's result ("GAME_STATE" 10) has reached this player.</summary>
    public bool SawGameEnd { get; private set; }

    /// <summary>Reads what arrived, then does at most one thing; true when it did.</summary>
    public bool Step()
    {
        Read();
        if (Player.Dispatcher is not { } table || !table.roomManager.Active)
        {
            return false;
        }

        var hand = table.Hand;
        if (!hand.isReady || hand.HandAnimationRunning || table.cardStack.Busy > 0)
        {
            return false;
        }

        return table.roomManager.gameState switch
        {
            GameStates.Play => Play(table),
            GameStates.MustDeclare or GameStates.OthersDeclare => Declare(table),
            _ => false,
        };
    }

    private void Read()
    {
        for (; _read < Player.Heard.Count; _read++)
        {
            if (!InboundMessage.TryRead(Player.Heard[_read].Text, out var message))
            {
                continue;
            }

            Got.Add(message);
            switch (message)
            {
                case DealCommitMessage:
                    Deals++;
                    _openTop = null;
                    break;
                case CardMessage { Tag: InboundTag.OPEN_CARD } m:
                    _openTop = m.Card.IsGap ? null : m.Card;
                    break;
                case CardMoveMessage { Tag: InboundTag.DROP_CARD } m:
                    _openTop = m.Card;
                    break;
                case GameStateMessage { Value.Value: GameStates.GameResult }:
                    SawGameEnd = true;
                    break;
            }
        }
    }

    private bool Play(PlayerManager table)
    {
        var room = table.roomManager;
        if (!room.isMyTurn)
        {
            return false;
        }

        var turn = room.CurrentTurn.TurnID;
        var hand = table.Hand;
        var held = hand.getCard();
        if (held.Count == 13 && _drewIn != turn)
        {
            var cards = Cards(held);
            var wild = Wild(room);
            var open = _openTop is { Joker: false } top && LowersPoints(cards, ToServer(top), wild);
            if ((open ? table.Deck.OpenDeckImage : table.Deck.CloseDeck).Click())
            {
                _drewIn = turn;
            }

            return true;
        }

        if (held.Count != 14 || _movedIn == turn)
        {
            return false;
        }

        var best = _solver.Solve(Cards(held), Wild(room));
        var card = held.First(c => c.cardSet!.ID == best.Discard!.Value.Id);
        if (!SelectOnly(hand, [card]))
        {
            // The button stands from the next fixed step on.
            return true;
        }

        var button = best.IsValidShow ? table.buttonManager.Show : table.buttonManager.Discard;
        if (button.Click())
        {
            _movedIn = turn;
        }

        return true;
    }

    /// <summary>One group made per step, the last group first (each new group goes to the left end); then the report and the confirmation.</summary>
    private bool Declare(PlayerManager table)
    {
        var room = table.roomManager;
        var key = room.gameState + "/" + Deals;
        var hand = table.Hand;
        var held = hand.getCard();
        if (_declared == key || held.Count != 13)
        {
            return false;
        }

        if (_groups is null)
        {
            _solver.Solve(Cards(held), Wild(room), _arrangement);
            var groups = new List<int[]>();
            for (var g = _arrangement.GroupCount - 1; g >= 0; g--)
            {
                groups.Add([.. _arrangement.Group(g).ToArray().Select(c => c.Id)]);
            }

            _groups = new Queue<int[]>(groups);
        }

        if (_groups.TryDequeue(out var ids))
        {
            // Pressed in the group's order: the oldest selection ends up leftmost.
            foreach (var id in ids)
            {
                var card = held.First(c => c.cardSet!.ID == id);
                if (!card.isSelected)
                {
                    card.Click();
                }
            }

            foreach (var other in held.Where(c => c.isSelected && !ids.Contains(c.cardSet!.ID)))
            {
                other.Click();
            }

            table.MakeGroup();
            return true;
        }

        // The hand reports itself every second; this report is the one the declaration is judged by.
        hand.onSendGroupData();
        table.DeclarePanel();
        Assert.True(ConfirmOf(table.resultPanel.DeclarePanel).Click(), Player.Name + ": the declare confirmation takes no press");
        _declared = key;
        _groups = null;
        return true;
    }

    // True when exactly these cards are selected; presses what is needed to get there.
    private static bool SelectOnly(Tarvelo.Cards.CardHolderScript hand, IReadOnlyList<BoardCard> wanted)
    {
        var done = true;
        foreach (var card in hand.getCard())
        {
            if (card.isSelected != wanted.Contains(card))
            {
                card.Click();
                done = false;
            }
        }

        return done;
    }

    private bool LowersPoints(ServerCard[] hand, ServerCard open, int wild)
    {
        var now = _solver.Solve(hand, wild).Points;
        return _solver.Solve([.. hand, open], wild).Points < now;
    }

    private static View ConfirmOf(View panel) => panel.Children.First(c => c.Name == "Confirm");

    private static int Wild(RoomManager room) => room.JokerCard is { } cut ? (cut.rank == 0 ? ServerCard.Ace : cut.rank) : 0;

    private static ServerCard[] Cards(List<BoardCard> held) => [.. held.Select(c => ToServer(c.cardSet!.ToRecord()))];

    private static ServerCard ToServer(CardRecord r) => r.Rank == 0 ? ServerCard.PrintedJoker(r.Id) : ServerCard.Face(r.Id, r.Rank, r.Suit);
}

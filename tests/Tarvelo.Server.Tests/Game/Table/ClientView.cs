/*
 * Rebuilds one player's picture of the table by folding each inbound message into a few
 * properties. Take logs the message, then updates what that kind of message changes, handing card
 * moves to TakeMove. Messages about another player's hand or prompt leave this player's untouched,
 * while turns, state, joker and open card are shared by the table. AutoClient decides its moves
 * from these properties, and tests read them or search Received.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>What one player's client knows of the table, from the messages it received and nothing else.</summary>
internal sealed class ClientView(string me)
{
    public string Me { get; } = me;

    public List<CardRecord> Hand { get; } = [];

    public CardRecord? OpenTop { get; private set; }

    public CardRecord? Joker { get; private set; }

    /// <summary>
    /// Stays -1 until the first state message that carries a value.
    /// </summary>
    public int State { get; private set; } = -1;

    public string? TurnPlayer { get; private set; }

    public string TurnId { get; private set; } = "";

    /// <summary>"REQUEST_SHOW_CARD" or "GAME_FINISH" for me, not yet closed.</summary>
    public string? Prompt { get; private set; }

    public List<InboundMessage> Received { get; } = [];

    /// <summary>
    /// A printed joker (rank 0) turned up as the joker makes aces wild; a turned-up 5C gives 5. It
    /// is 0 while no joker is known.
    /// </summary>
    public int Wild => Joker is { } j ? (j.Rank == 0 ? Card.Ace : j.Rank) : 0;

    public bool SplitOffered { get; private set; }

    public bool RejoinOffered { get; private set; }

    /// <summary>The split panel as last sent, until "ROUND_FINISH" closes it.</summary>
    public SplitResultMessage? SplitPanel { get; private set; }

    public void Take(InboundMessage message)
    {
        // Logged before the switch, so a message that matches no case is still there for tests to
        // find.
        Received.Add(message);
        switch (message)
        {
            case RoomInfoMessage m:
                var own = m.RoomData.FirstOrDefault(s => s.PlayerId == Me);
                // Room messages that list no cards for this player leave the hand as it is, rather
                // than emptying it.
                if (own is { Cards.Count: > 0 })
                {
                    Hand.Clear();
                    Hand.AddRange(own.Cards);
                }

                break;
            case CardsInfoMessage m when m.Player == Me:
                Hand.Clear();
                Hand.AddRange(m.Cards);
                break;
            case GameStateMessage m:
                State = m.Value.Value ?? State;
                break;
            case SignalMessage { Tag: InboundTag.REMOVE_ALL_CARDS }:
                Hand.Clear();
                break;
            case SignalMessage { Tag: InboundTag.SHOW_SPLIT_BUTTON }:
                SplitOffered = true;
                break;
            case SignalMessage { Tag: InboundTag.HIDE_SPLIT_BUTTON }:
                SplitOffered = false;
                break;
            case SplitResultMessage m:
                SplitPanel = m;
                break;
            case SignalMessage { Tag: InboundTag.ROUND_FINISH }:
                SplitPanel = null;
                break;
            case ShowRejoinButtonMessage:
                RejoinOffered = true;
                break;
            case PlayerMessage { Tag: InboundTag.REJOIN_CONFIRM } m when m.Player == Me:
                RejoinOffered = false;
                break;
            case CardMessage { Tag: InboundTag.JOKER_CARD } m:
                Joker = m.Card;
                break;
            case CardMessage { Tag: InboundTag.OPEN_CARD } m:
                // A gap picture stands for an empty open pile, so it becomes null and not a card.
                OpenTop = m.Card.Picture == CardRecord.GapPicture ? null : m.Card;
                break;
            case TurnMessage m:
                TurnPlayer = m.Player;
                TurnId = m.TurnId;
                break;
            case CardMoveMessage m:
                TakeMove(m);
                break;
            case DeclarePromptMessage m when m.Player == Me:
                Prompt = m.Tag;
                break;
            // The prompt closes only on the table's word, not when the client sends its answer;
            // AutoClient keeps its own note of what it has sent until then.
            case PlayerMessage { Tag: InboundTag.FINAL_CARD or InboundTag.FINAL_CARD_DONE } m when m.Player == Me:
                Prompt = null;
                break;
            case VerdictMessage m when m.Player == Me:
                Prompt = null;
                break;
        }
    }

    private void TakeMove(CardMoveMessage m)
    {
        var mine = m.Player == Me;
        switch (m.Tag)
        {
            case InboundTag.YOUR_NEW_CARD or InboundTag.YOUR_DEAL_CARD when mine:
                Hand.Add(m.Card);
                break;
            case InboundTag.DROP_CARD:
                // A discard by anyone changes the open card, but only this player's own discard
                // shortens the hand.
                OpenTop = m.Card;
                if (mine)
                {
                    // Matched by id, since with two packs the same rank and suit can be held
                    // twice.
                    Hand.RemoveAll(c => c.Id == m.Card.Id);
                }

                break;
            // The card laid down to finish leaves the hand but, unlike a discard, does not become
            // the open card.
            case InboundTag.FINISH_CARD when mine:
                Hand.RemoveAll(c => c.Id == m.Card.Id);
                break;
        }
    }

    public static Card ToCard(CardRecord r) => r.Rank == 0 ? Card.PrintedJoker(r.Id) : Card.Face(r.Id, r.Rank, r.Suit);

    public Card[] HandCards() => [.. Hand.Select(ToCard)];

    /// <summary>
    /// Throws when no message of that type has come, which fails the test at that point.
    /// </summary>
    public T Last<T>()
        where T : InboundMessage => Received.OfType<T>().Last();
}

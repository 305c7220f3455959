/*
 * Applies the room server's table messages to the board: text is decoded, Dispatch picks a step by
 * message type, and types that serve several tags go through a second switch on the tag. The steps
 * share the room record (game state, drawn card, joker, roster), the local hand and the seats, and
 * most of them split on whether the named player is the local user. OnRoomInfo gives the seats
 * their ids and numbers, which the later steps build on. Steps often stop at a value that does not
 * convert, and what they changed before that point stays.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

// One step per table message, in the order the table takes them.
public sealed partial class PlayerManager
{
    private const string WaitingForPlayers = "Please wait for other players";
    private const string WonTheToss = " won the toss.";

    /// <summary>One table message for this table, as the room server sent it.</summary>
    /// <remarks>Never throws: text that is not a table message and unknown tags are ignored; a failing step is logged and counted.</remarks>
    public void chatRecived(string? sender, string? message)
    {
        // Nothing below depends on the sender; the player a message concerns is named inside the
        // message itself.
        _ = sender;
        if (!InboundMessage.TryRead(message, out var decoded))
        {
            return;
        }

        // The argument is an InboundMessage, so this picks the overload below, whose catch covers
        // the step.
        chatRecived(decoded);
    }

    /// <summary>One decoded table message for this table.</summary>
    public void chatRecived(InboundMessage message)
    {
        if (message is null)
        {
            return;
        }

        try
        {
            Dispatch(message);
        }
        catch (Exception e)
        {
            // The exception ends here so that the next message is still handled. Nothing is rolled
            // back: changes the step made before it threw remain on the board.
            FaultCount++;
            LastFault = e;
            _log.Error("table message " + message.Tag + " failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private void Dispatch(InboundMessage message)
    {
        // Types with one tag go straight to their step. SignalMessage, PlayerMessage,
        // RoomLineMessage, CardMessage, CardMoveMessage and DeclarePromptMessage each carry
        // several tags, so a new tag on one of them also needs a case in its own switch, or it is
        // silently ignored.
        switch (message)
        {
            case RoomInfoMessage m: OnRoomInfo(m); break;
            case TableInfoMessage m: OnTableInfo(m); break;
            case GameStateMessage m: OnGameState(m); break;
            case TossWinnerMessage m: OnTossWinner(m); break;
            case CardsInfoMessage m: OnCardsInfo(m); break;
            case TurnMessage m: OnTurn(m); break;
            case TimeMessage m: OnTime(m); break;
            case PlayerDiscardMessage m: OnPlayerDiscard(m); break;
            case TotalPointMessage m: OnTotalPoint(m); break;
            case ResultMessage m: OnResult(m); break;
            case WinnerMessage m: OnWinner(m); break;
            case SplitResultMessage m: OnSplitResult(m); break;
            case ShowRejoinButtonMessage m: OnShowRejoinButton(m); break;
            case NotificationMessage m: OnNotification(m); break;
            case TournamentTimerMessage m: Loading.ShowCountDown(m.Value); break;
            case SignalMessage m: OnSignal(m); break;
            case PlayerMessage m: OnPlayer(m); break;
            case RoomLineMessage m: OnRoomLine(m); break;
            case CardMessage m: OnCard(m); break;
            case CardMoveMessage m: OnCardMove(m); break;
            case DeclarePromptMessage m: OnDeclarePrompt(m); break;
            case VerdictMessage m: OnVerdict(m); break;
            case DealCommitMessage m: Shuffle.Commit(m); break;
            case DealRevealMessage m: Shuffle.Reveal(m); break;

            // "NEW_CELL" (the room connection's) and "GROUP_INFO": nothing.
            default: break;
        }
    }

    private void OnSignal(SignalMessage m)
    {
        switch (m.Tag)
        {
            case InboundTag.WAITING_FOR_PLAYER: messagePanel.ShowRoomUpdate(WaitingForPlayers); break;
            case InboundTag.NEW_GAME_WAITING: OnNewGameWaiting(); break;
            case InboundTag.REMOVE_ALL_CARDS: OnRemoveAllCards(); break;
            case InboundTag.SHOW_SPLIT_BUTTON: resultPanel.ShowSplitButton(); break;
            case InboundTag.HIDE_SPLIT_BUTTON: resultPanel.HideSplitButton(); break;
            case InboundTag.ROUND_FINISH: splitResult.Hide(); break;
            case InboundTag.TROUND_FINISH: OnTournamentRoundFinish(); break;
            case InboundTag.TOURNAMENT_RESULT: OnTournamentResult(); break;

            // "SORT_BTN": nothing.
            default: break;
        }
    }

    private void OnPlayer(PlayerMessage m)
    {
        switch (m.Tag)
        {
            case InboundTag.DEALER: OnDealer(m); break;
            case InboundTag.LEAVE_EXTRA_CARD: OnLeaveExtraCard(m); break;
            // Both declaration tags end the same way, by closing my declare bar, so they share a
            // step.
            case InboundTag.FINAL_CARD:
            case InboundTag.FINAL_CARD_DONE: OnFinalCard(m); break;
            case InboundTag.REJOIN_CONFIRM: OnRejoinConfirm(m); break;
            case InboundTag.LEAVE_TABLE: OnLeaveTable(m); break;
        }
    }

    private void OnRoomLine(RoomLineMessage m)
    {
        switch (m.Tag)
        {
            case InboundTag.PLAYER_WAITING: messagePanel.ShowRoomUpdate(m.RoomMessage); break;
            case InboundTag.START_DEAL: OnStartDeal(m); break;
            // This text goes to the score board's timer view, not to the room line as
            // PLAYER_WAITING does.
            case InboundTag.RESULT_MESSAGE: resultPanel.ScoreResult.Timer.Text = m.RoomMessage; break;
            case InboundTag.SPLIT_MESSAGE: splitResult.MessageUpdate(m.RoomMessage); break;
        }
    }

    private void OnCard(CardMessage m)
    {
        switch (m.Tag)
        {
            case InboundTag.JOKER_CARD: OnJokerCard(m); break;
            case InboundTag.OPEN_CARD: Deck.SetOpenDeck(new CardSet(m.Card)); break;
        }
    }

    private void OnCardMove(CardMoveMessage m)
    {
        switch (m.Tag)
        {
            case InboundTag.TOSS_CARD: OnTossCard(m); break;
            case InboundTag.YOUR_NEW_CARD: OnYourNewCard(m); break;
            case InboundTag.YOUR_DEAL_CARD: OnYourDealCard(m); break;
            case InboundTag.DROP_CARD: OnDropCard(m); break;
            case InboundTag.FINISH_CARD: OnFinishCard(m); break;
        }
    }

    private void OnDeclarePrompt(DeclarePromptMessage m)
    {
        switch (m.Tag)
        {
            case InboundTag.REQUEST_SHOW_CARD: OnRequestShowCard(m); break;
            case InboundTag.GAME_FINISH: OnGameFinish(m); break;
        }
    }

    private void OnVerdict(VerdictMessage m)
    {
        // Both verdicts arrive as one type; only this flag separates them.
        if (m.IsValid)
        {
            OnValidDeclaration(m);
        }
        else
        {
            OnInvalidDeclaration(m);
        }
    }

    /// <summary>
    /// The user name is read from the session on each call, so a change of user takes effect with
    /// the next message.
    /// </summary>
    private bool IsMe(string player) => WireRecord.IsUser(player, _session.UserName);

    /// <summary>
    /// Runs in two passes over the seats: first my own entry, which fixes the local seat number,
    /// then the others, whose places on the board are worked out from that number.
    /// </summary>
    private void OnRoomInfo(RoomInfoMessage m)
    {
        var seats = m.RoomData;
        // An incomplete seat list changes nothing, so the table keeps the seating it had.
        if (!seats.IsWhole)
        {
            return;
        }

        // Stored before any seat number is read, so the new roster stays even when a later value
        // does not convert and the step returns early.
        roomManager.SeatedPlayers = Roster(m);

        var me = _session.UserName;
        foreach (var entry in seats)
        {
            if (!WireRecord.IsUser(entry.PlayerId, me))
            {
                continue;
            }

            if (!entry.TableNumber.TryGet(out var mySeat))
            {
                // Returns before the other seats are hidden, so they keep showing the previous
                // seating and the open panels stay open.
                return;
            }

            mainPlayer.SetSeatNumber(mySeat);
            mainPlayer.initName(entry.PlayerId, entry.Image.Text);
            // A repeated ROOM_INFO does not deal twice: DistributeCard leaves a running deal alone
            // and only marks a hand of 13 or more ready. It also refuses fewer than 13 cards, so a
            // short list here is logged, not dealt.
            if (entry.Cards.IsWhole && entry.Cards.Count > 0 && _table.IsObjectActive)
            {
                DistributeCard(ToCardSets(entry.Cards));
            }

            // Only the first entry with my id counts; the second pass skips every entry of mine.
            break;
        }

        // Hiding a seat also clears its toss card.
        foreach (var seat in players)
        {
            // Every seat is cleared before the second pass, which shows just the occupied ones.
            // Without this, a player missing from the new list would stay on the board and keep
            // matching by id.
            seat.Hide();
            seat.resetPlayerID();
        }

        // Read from the seat, not from the message: when no entry is mine, the number from an
        // earlier message is used.
        var localSeat = mainPlayer.GetSeatNumber();
        foreach (var entry in seats)
        {
            if (WireRecord.IsUser(entry.PlayerId, me))
            {
                continue;
            }

            if (!entry.TableNumber.TryGet(out var theirSeat))
            {
                // Seats placed so far stay shown and the rest stay hidden; the panels and the
                // header are not touched.
                return;
            }

            // The third argument is the number of entries in the list, not the message's
            // TotalPlayer. No slot means the player is left off the board, while the others are
            // still placed.
            var slot = SeatPlacement.Slot(localSeat, theirSeat, seats.Count);
            if (slot is not { } s)
            {
                continue;
            }

            var seat = players[s];
            seat.initName(entry.DisplayName, entry.PlayerId, entry.Image.Text);
            seat.SetSeatNumber(theirSeat);
            seat.Show();
        }

        resultPanel.Hide();
        Loading.Hide();
        if (!header.init(m))
        {
            // The header may already have stored part of the table kind in the session; the
            // tournament status list then stays as it is.
            return;
        }

        TournamentStatus.Hide();
    }

    private void OnTableInfo(TableInfoMessage m)
    {
        Loading.Hide();
        _link.OnTableInfo(m);
    }

    private void OnNewGameWaiting()
    {
        ResetPlayer();
        TournamentStatus.Hide();
    }

    private void OnStartDeal(RoomLineMessage m)
    {
        messagePanel.ShowRoomUpdate(m.RoomMessage);
        ResetPlayer();
        StartCountdown();
        TournamentStatus.Hide();
    }

    private void OnGameState(GameStateMessage m)
    {
        if (m.Value.TryGet(out var state))
        {
            // ConfirmDeclare reads this state to choose its message (6 or 7), and a deal plays its
            // sound or effect through PlayDeal only at 3 or below. A value that does not convert
            // keeps the old state.
            roomManager.gameState = state;
        }
    }

    private void OnTossCard(CardMoveMessage m)
    {
        messagePanel.HideMessageBar();
        CardPickSound();
        var card = new CardSet(m.Card);
        if (IsMe(m.Player))
        {
            FlyIntoHand(CardFlight.TossToHand, Deck.CloseDeck.Position, Hand.getLastCardPosition(), card);
        }
        else if (SeatOf(m.Player) is { } seat)
        {
            // The card is set on the seat at once, while its flight from the closed deck is still
            // to run.
            seat.ShowTossCard(card);
            FlyFaceUp(CardFlight.TossToSeat, Deck.CloseDeck.Position, seat.CardPosition(), card);
        }

        Hand.Refresh();
    }

    private void OnTossWinner(TossWinnerMessage m)
    {
        Hand.RemoveAllCard();
        messagePanel.ShowRoomUpdate(m.DisplayName + WonTheToss);
        ResetPlayer();
    }

    private void OnDealer(PlayerMessage m)
    {
        foreach (var seat in players)
        {
            // Taking the mark off every seat, and off mine below, before giving it to one keeps a
            // single dealer on the board, even when the named player has no seat.
            seat.HideDealer();
        }

        mainPlayer.HideDealer();
        if (IsMe(m.Player))
        {
            mainPlayer.ShowDealer();
        }
        else
        {
            SeatOf(m.Player)?.ShowDealer();
        }
    }

    private void OnRemoveAllCards()
    {
        foreach (var seat in players)
        {
            seat.ResetCard();
        }

        Hand.RemoveAllCard();
    }

    private void OnCardsInfo(CardsInfoMessage m)
    {
        if (!IsMe(m.Player))
        {
            return;
        }

        // Refused here because a list cut short could still hold 13 cards and pass the count check
        // in DistributeCard.
        if (!m.Cards.IsWhole)
        {
            _log.Error("Cards are not 13 " + Clip(m.Cards.ToString()));
            return;
        }

        // A table whose object is not active gets no deal from this message.
        if (_table.IsObjectActive)
        {
            DistributeCard(ToCardSets(m.Cards));
        }
    }

    private void OnJokerCard(CardMessage m)
    {
        var card = new CardSet(m.Card);
        roomManager.JokerCard = card;
        Deck.SetJoker(card);
    }

    private void OnYourNewCard(CardMoveMessage m)
    {
        CardPickSound();
        var card = new CardSet(m.Card);
        if (IsMe(m.Player))
        {
            // Makes HandTable.HasDrawnCard true until a discard or finish message, or a reset of
            // the table, clears it. It is set only for my own draws.
            roomManager.PickCard = card;
            FlyIntoHand(CardFlight.DrawClosedToHand, Deck.CloseDeck.Position, Hand.getLastCardPosition(), card);
        }
        else if (SeatOf(m.Player) is { } seat)
        {
            var flight = CardFlight.DrawClosedToSeat;
            // Unlike a draw from the open deck, no card is passed on here, so the flight cannot
            // show what the other player drew.
            cardStack.MoveCloseCard(Deck.CloseDeck.Position, seat.CardPosition(), flight.InitialScale, flight.FinalScale, flight.Seconds);
        }

        Hand.Refresh();
    }

    private void OnYourDealCard(CardMoveMessage m)
    {
        CardPickSound();
        var card = new CardSet(m.Card);
        if (IsMe(m.Player))
        {
            roomManager.PickCard = card;
            FlyIntoHand(CardFlight.DrawOpenToHand, Deck.OpenDeckImage.Position, Hand.getLastCardPosition(), card);
        }
        else if (SeatOf(m.Player) is { } seat)
        {
            FlyFaceUp(CardFlight.DrawOpenToSeat, Deck.OpenDeckImage.Position, seat.CardPosition(), card);
        }

        Hand.Refresh();
    }

    private void OnDropCard(CardMoveMessage m)
    {
        CardPickSound();
        // Cleared whoever discarded, before the player is checked.
        roomManager.PickCard = null;
        var card = new CardSet(m.Card);
        if (IsMe(m.Player))
        {
            // The start position must be taken before RemoveCard, because LeavingCardPosition may
            // look the card up among those shown in the hand.
            FlyFaceUp(CardFlight.FromHand, LeavingCardPosition(card), Deck.OpenDeckImage.Position, card);
            Hand.RemoveCard(card);
            MoveTaken();
        }
        else if (SeatOf(m.Player) is { } seat)
        {
            FlyFaceUp(CardFlight.FromSeat, seat.CardPosition(), Deck.OpenDeckImage.Position, card);
        }

        Hand.Refresh();
        ResetPlayer();
    }

    private void OnLeaveExtraCard(PlayerMessage m)
    {
        if (!IsMe(m.Player))
        {
            return;
        }

        Hand.ReturnCardInHand();
        Hand.removeLastCard();
    }

    private void OnPlayerDiscard(PlayerDiscardMessage m)
    {
        if (!m.Cards.IsArray)
        {
            return;
        }

        // A list cut short at an entry that does not convert is kept up to that entry: drawing ends there anyway.
        var entries = m.Cards;

        var id = m.PlayerId;
        if (IsMe(id))
        {
            mainPlayer.SetDiscard(entries);
        }
        else
        {
            SeatOf(id)?.SetDiscard(entries);
        }
    }

    private void OnFinishCard(CardMoveMessage m)
    {
        var card = new CardSet(m.Card);
        Deck.FinishDeck(card);
        roomManager.PickCard = null;
        CardPickSound();
        if (IsMe(m.Player))
        {
            // As with a discard, the position is read while the card is still in the hand; only
            // the target differs, the finish slot instead of the open deck.
            FlyFaceUp(CardFlight.FromHand, LeavingCardPosition(card), Deck.ShowImage.Position, card);
            Hand.RemoveCard(card);
            MoveTaken();
        }
        else if (SeatOf(m.Player) is { } seat)
        {
            FlyFaceUp(CardFlight.FromSeat, seat.CardPosition(), Deck.ShowImage.Position, card);
        }

        Hand.Refresh();
    }

    private void OnRequestShowCard(DeclarePromptMessage m)
    {
        // Without a readable number of seconds there is nothing to count down, so the bar is not
        // shown.
        if (IsMe(m.Player) && m.Time.TryGet(out var seconds))
        {
            messagePanel.ShowDeclareBar(m.Value, seconds);
        }
    }

    private void OnGameFinish(DeclarePromptMessage m)
    {
        if (IsMe(m.Player))
        {
            if (!m.Time.TryGet(out var seconds))
            {
                // Leaves before ResetPlayer. This applies only when the message names me; for
                // another player the time is not read and ResetPlayer always follows.
                return;
            }

            messagePanel.ShowDeclareBar(m.Value, seconds);
        }

        ResetPlayer();
    }

    private void OnFinalCard(PlayerMessage m)
    {
        if (IsMe(m.Player))
        {
            messagePanel.HideDeclareBar();
        }
    }

    private void OnValidDeclaration(VerdictMessage m)
    {
        // The sound plays for any player's valid declaration, the notification only for mine.
        ShowSound();
        if (IsMe(m.Player))
        {
            messagePanel.ShowNotification(m.Value);
            messagePanel.HideDeclareBar();
        }
    }

    private void OnInvalidDeclaration(VerdictMessage m)
    {
        if (!IsMe(m.Player))
        {
            return;
        }

        messagePanel.ShowNotification(m.Value);
        messagePanel.HideDeclareBar();
        // Undoes the ready mark that a finished deal set; the next deal sets it again.
        Hand.isReady = false;
    }

    private void OnTotalPoint(TotalPointMessage m)
    {
        Seat? seat = IsMe(m.Player) ? mainPlayer : SeatOf(m.Player);
        // An unknown player or an unreadable score leaves both score and status alone, so the two
        // do not drift apart.
        if (seat is null || !m.Score.TryGet(out var score))
        {
            return;
        }

        seat.setScore(score);
        seat.setStatus(m.StateString);
    }

    private void OnResult(ResultMessage m)
    {
        if (!resultPanel.initResult(m.Row))
        {
            // A row the panel does not take leaves the declare bar up and skips ResetPlayer.
            return;
        }

        messagePanel.HideDeclareBar();
        ResetPlayer();
    }

    private void OnWinner(WinnerMessage m)
    {
        if (IsMe(m.Player))
        {
            // Only the winner sees the pop-up, but the hand stops being ready for everyone at the
            // table.
            resultPopUp.ShowPopUp(m);
        }

        ResetPlayer();
        Hand.isReady = false;
    }

    private void OnSplitResult(SplitResultMessage m)
    {
        if (!m.Data.IsWhole)
        {
            return;
        }

        splitResult.Init(m.Data);
        // A flag that does not convert counts as not final, so the split controls stay available.
        // Init comes first, so the hiding acts on the filled panel.
        if (m.Final.TryGet(out var final) && final)
        {
            splitResult.HideControls();
        }
    }

    private void OnShowRejoinButton(ShowRejoinButtonMessage m)
    {
        resultPanel.ScoreResult.ShowReJoinButton();
        rejoinPopUp.ShowPopUp(m);
    }

    private void OnRejoinConfirm(PlayerMessage m)
    {
        if (IsMe(m.Player))
        {
            rejoinPopUp.Hide();
        }
    }

    private void OnLeaveTable(PlayerMessage m)
    {
        if (IsMe(m.Player))
        {
            LeaveGame();
        }
    }

    private void OnNotification(NotificationMessage m)
    {
        var text = m.Message;
        if (IsMe(m.Player))
        {
            messagePanel.ShowRoomUpdate(text);
        }

        // Independent of the check above: one message can both write my room line and send the
        // whole table out. Without an Exit only the pop-up appears.
        if (m.IsForWholeTable)
        {
            _pop.ShowPopUp(NotificationTitle, text);
            Exit?.DisConnectedAndLeave();
        }
    }

    private void OnTournamentRoundFinish()
    {
        TournamentStatus.Show();
        // "0" stands for no cell, so the link no longer holds the cell of the finished round; a
        // later TABLE_INFO listing the player assigns a new one.
        _link.CELL = "0";
    }

    private void OnTournamentResult()
    {
        TournamentResult.Show();
        _link.CELL = "0";
    }

    // Where a card of mine leaving the hand flies from: the card last sent as the move, else the
    // hand's card with that id (a move the server made for me), else the hand's landing point.
    private Vec2 LeavingCardPosition(CardSet card)
    {
        // DisCard and CompleteGame set SelectedCard before they send, so it is taken without
        // comparing its id with the card in the message.
        if (Hand.SelectedCard is { } selected)
        {
            return selected.Position;
        }

        var pool = Hand.CardArray;
        for (var i = 0; i < pool.Count; i++)
        {
            // Hidden cards are skipped because the pool also holds unused ones. A card without a
            // record compares as null and does not match.
            if (pool[i].Shown && pool[i].cardSet?.ID == card.ID)
            {
                return pool[i].Position;
            }
        }

        return Hand.getLastCardPosition();
    }

    /// <summary>
    /// Passes _addToHand along with the flight, which is what sets it apart from FlyFaceUp.
    /// </summary>
    private void FlyIntoHand(CardFlight flight, Vec2 from, Vec2 to, CardSet card) =>
        cardStack.StartAnimation(from, to, flight.InitialScale, flight.FinalScale, flight.Seconds, card, _addToHand);

    private void FlyFaceUp(CardFlight flight, Vec2 from, Vec2 to, CardSet card) =>
        cardStack.MoveOpenCard(from, to, flight.InitialScale, flight.FinalScale, flight.Seconds, card.index);

    // At most one table's worth of ids: a message listing thousands must not grow the score board.
    private static List<string> Roster(RoomInfoMessage m)
    {
        // A seat total of 2 gives a limit of 2; zero, a negative number, one above MaxSeats or
        // unreadable text gives MaxSeats.
        var seats = m.TotalPlayer.TryGet(out var n) && n is > 0 and <= MaxSeats ? n : MaxSeats;
        // Empty and repeated ids go before the limit is applied, so they use up no place: "a", "",
        // "a", "b" with a limit of 2 gives "a", "b".
        return m.RoomData.Select(e => e.PlayerId).Where(id => id.Length > 0).Distinct(StringComparer.Ordinal).Take(seats).ToList();
    }

    private static List<CardSet> ToCardSets(WireList<CardRecord> records) => records.Select(r => new CardSet(r)).ToList();

    /// <summary>
    /// Bounds the log line: 512 characters pass unchanged, 600 become the first 512 plus three
    /// dots, 515 in all.
    /// </summary>
    private static string Clip(string text) => text.Length <= 512 ? text : text[..512] + "...";
}

using Tarvelo.Cards;
using Tarvelo.Engine;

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
        if (!TableMessage.TryParse(message, sender, out var parsed))
        {
            return;
        }

        chatRecived(parsed);
    }

    /// <summary>One parsed table message for this table.</summary>
    public void chatRecived(TableMessage message)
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
            FaultCount++;
            LastFault = e;
            _log.Error("table message " + message.Tag + " failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    private void Dispatch(TableMessage m)
    {
        switch (m.Tag)
        {
            case InboundTag.ROOM_INFO: OnRoomInfo(m); break;
            case InboundTag.TABLE_INFO: OnTableInfo(m); break;
            case InboundTag.WAITING_FOR_PLAYER: messagePanel.ShowRoomUpdate(WaitingForPlayers); break;
            case InboundTag.PLAYER_WAITING: messagePanel.ShowRoomUpdate(m.Text("ROOM_MESSAGE")); break;
            case InboundTag.NEW_GAME_WAITING: OnNewGameWaiting(); break;
            case InboundTag.START_DEAL: OnStartDeal(m); break;
            case InboundTag.GAME_STATE: OnGameState(m); break;
            case InboundTag.TOSS_CARD: OnTossCard(m); break;
            case InboundTag.TOSS_WINNER: OnTossWinner(m); break;
            case InboundTag.DEALER: OnDealer(m); break;
            case InboundTag.REMOVE_ALL_CARDS: OnRemoveAllCards(); break;
            case InboundTag.CARDS_INFO: OnCardsInfo(m); break;
            case InboundTag.JOKER_CARD: OnJokerCard(m); break;
            case InboundTag.OPEN_CARD: Deck.SetOpenDeck(m.Card()); break;
            case InboundTag.TURN: OnTurn(m); break;
            case InboundTag.TIME: OnTime(m); break;
            case InboundTag.YOUR_NEW_CARD: OnYourNewCard(m); break;
            case InboundTag.YOUR_DEAL_CARD: OnYourDealCard(m); break;
            case InboundTag.DROP_CARD: OnDropCard(m); break;
            case InboundTag.LEAVE_EXTRA_CARD: OnLeaveExtraCard(m); break;
            case InboundTag.PLAYER_DISCARD: OnPlayerDiscard(m); break;
            case InboundTag.FINISH_CARD: OnFinishCard(m); break;
            case InboundTag.REQUEST_SHOW_CARD: OnRequestShowCard(m); break;
            case InboundTag.GAME_FINISH: OnGameFinish(m); break;
            case InboundTag.FINAL_CARD:
            case InboundTag.FINAL_CARD_DONE: OnFinalCard(m); break;
            case InboundTag.VALID_DACLARATION: OnValidDeclaration(m); break;
            case InboundTag.INVALID_DACLARATION: OnInvalidDeclaration(m); break;
            case InboundTag.TOTAL_POINT: OnTotalPoint(m); break;
            case InboundTag.RESULT: OnResult(m); break;
            case InboundTag.RESULT_MESSAGE: resultPanel.ScoreResult.Timer.Text = m.Text("ROOM_MESSAGE"); break;
            case InboundTag.WINNER: OnWinner(m); break;
            case InboundTag.SHOW_SPLIT_BUTTON: resultPanel.ShowSplitButton(); break;
            case InboundTag.HIDE_SPLIT_BUTTON: resultPanel.HideSplitButton(); break;
            case InboundTag.SPLIT_RESULT: OnSplitResult(m); break;
            case InboundTag.SPLIT_MESSAGE: splitResult.MessageUpdate(m.Text("ROOM_MESSAGE")); break;
            case InboundTag.ROUND_FINISH: splitResult.Hide(); break;
            case InboundTag.SHOW_REJOIN_BUTTON: OnShowRejoinButton(m); break;
            case InboundTag.REJOIN_CONFIRM: OnRejoinConfirm(m); break;
            case InboundTag.LEAVE_TABLE: OnLeaveTable(m); break;
            case InboundTag.NOTIFICATION: OnNotification(m); break;
            case InboundTag.TOURNAMENT_TIMER: Loading.ShowCountDown(m.Text("VALUE")); break;
            case InboundTag.TROUND_FINISH: OnTournamentRoundFinish(); break;
            case InboundTag.TOURNAMENT_RESULT: OnTournamentResult(); break;

            // "SORT_BTN", "GROUP_INFO", "NEW_CELL" (the realtime controller's) and any other tag: nothing.
            default: break;
        }
    }

    private bool IsMe(TableMessage m) => m.IsMe("PLAYER", _session);

    private void OnRoomInfo(TableMessage m)
    {
        if (!m.TryRoomData(out var seats))
        {
            return;
        }

        var me = _session.UserName;
        foreach (var entry in seats)
        {
            if (!WireRecord.IsUser(entry.PlayerId, me))
            {
                continue;
            }

            if (!entry.TryTableNumber(out var mySeat))
            {
                return;
            }

            mainPlayer.SetSeatNumber(mySeat);
            mainPlayer.initName(entry.PlayerId, entry.Image);
            if (entry.TryCards(out var cards) && cards.Count > 0 && _table.IsObjectActive)
            {
                DistributeCard(cards);
            }

            break;
        }

        // Hiding a seat also clears its toss card.
        foreach (var seat in players)
        {
            seat.Hide();
            seat.resetPlayerID();
        }

        var m0 = mainPlayer.GetSeatNumber();
        foreach (var entry in seats)
        {
            if (WireRecord.IsUser(entry.PlayerId, me))
            {
                continue;
            }

            if (!entry.TryTableNumber(out var theirSeat))
            {
                return;
            }

            var slot = SeatPlacement.Slot(m0, theirSeat, seats.Count);
            if (slot is not { } s)
            {
                continue;
            }

            var seat = players[s];
            seat.initName(entry.DisplayName, entry.PlayerId, entry.Image);
            seat.SetSeatNumber(theirSeat);
            seat.Show();
        }

        resultPanel.Hide();
        Loading.Hide();
        if (!header.init(m))
        {
            return;
        }

        TournamentStatus.Hide();
    }

    private void OnTableInfo(TableMessage m)
    {
        Loading.Hide();
        _realtime.OnTableInfo(m);
    }

    private void OnNewGameWaiting()
    {
        ResetPlayer();
        TournamentStatus.Hide();
    }

    private void OnStartDeal(TableMessage m)
    {
        messagePanel.ShowRoomUpdate(m.Text("ROOM_MESSAGE"));
        ResetPlayer();
        StartCountdown();
        TournamentStatus.Hide();
    }

    private void OnGameState(TableMessage m)
    {
        if (m.TryInt("VALUE", out var state))
        {
            roomManager.gameState = state;
        }
    }

    private void OnTossCard(TableMessage m)
    {
        messagePanel.HideMessageBar();
        CardPickSound();
        var card = m.Card();
        if (IsMe(m))
        {
            Fly(CardFlight.TossToHand, Deck.CloseDeck.Position, Hand.getLastCardPosition(), card);
        }
        else if (SeatOf(m.Text("PLAYER")) is { } seat)
        {
            seat.ShowTossCard(card);
            FlyOpen(CardFlight.TossToSeat, Deck.CloseDeck.Position, seat.CardPosition(), card);
        }

        Hand.Refresh();
    }

    private void OnTossWinner(TableMessage m)
    {
        Hand.RemoveAllCard();
        messagePanel.ShowRoomUpdate(m.Text("DISPLAY_NAME") + WonTheToss);
        ResetPlayer();
    }

    private void OnDealer(TableMessage m)
    {
        foreach (var seat in players)
        {
            seat.HideDealer();
        }

        mainPlayer.HideDealer();
        if (IsMe(m))
        {
            mainPlayer.ShowDealer();
        }
        else
        {
            SeatOf(m.Text("PLAYER"))?.ShowDealer();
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

    private void OnCardsInfo(TableMessage m)
    {
        if (!IsMe(m))
        {
            return;
        }

        if (!m.TryCards(out var cards))
        {
            _log.Error("Cards are not 13 " + Clip(m.Text("CARDS")));
            return;
        }

        if (_table.IsObjectActive)
        {
            DistributeCard(cards);
        }
    }

    private void OnJokerCard(TableMessage m)
    {
        var card = m.Card();
        roomManager.JokerCard = card;
        Deck.SetJoker(card);
    }

    private void OnYourNewCard(TableMessage m)
    {
        CardPickSound();
        var card = m.Card();
        if (IsMe(m))
        {
            roomManager.PickCard = card;
            Fly(CardFlight.DrawClosedToHand, Deck.CloseDeck.Position, Hand.getLastCardPosition(), card);
        }
        else if (SeatOf(m.Text("PLAYER")) is { } seat)
        {
            var f = CardFlight.DrawClosedToSeat;
            cardStack.MoveCloseCard(Deck.CloseDeck.Position, seat.CardPosition(), f.InitialScale, f.FinalScale, f.Seconds);
        }

        Hand.Refresh();
    }

    private void OnYourDealCard(TableMessage m)
    {
        CardPickSound();
        var card = m.Card();
        if (IsMe(m))
        {
            roomManager.PickCard = card;
            Fly(CardFlight.DrawOpenToHand, Deck.OpenDeckImage.Position, Hand.getLastCardPosition(), card);
        }
        else if (SeatOf(m.Text("PLAYER")) is { } seat)
        {
            FlyOpen(CardFlight.DrawOpenToSeat, Deck.OpenDeckImage.Position, seat.CardPosition(), card);
        }

        Hand.Refresh();
    }

    private void OnDropCard(TableMessage m)
    {
        CardPickSound();
        roomManager.PickCard = null;
        var card = m.Card();
        if (IsMe(m))
        {
            FlyOpen(CardFlight.FromHand, LeavingCardPosition(card), Deck.OpenDeckImage.Position, card);
            Hand.RemoveCard(card);
            MoveTaken();
        }
        else if (SeatOf(m.Text("PLAYER")) is { } seat)
        {
            FlyOpen(CardFlight.FromSeat, seat.CardPosition(), Deck.OpenDeckImage.Position, card);
        }

        Hand.Refresh();
        ResetPlayer();
    }

    private void OnLeaveExtraCard(TableMessage m)
    {
        if (!IsMe(m))
        {
            return;
        }

        Hand.ReturnCardInHand();
        Hand.removeLastCard();
    }

    private void OnPlayerDiscard(TableMessage m)
    {
        if (!IsArray(m, "CARDS"))
        {
            return;
        }

        // A list cut short at an entry that does not convert is kept up to that entry: drawing ends there anyway.
        m.TryDiscards(out var entries);

        var id = m.Text("PLAYER_ID");
        if (m.IsMe("PLAYER_ID", _session))
        {
            mainPlayer.SetDiscard(entries);
        }
        else
        {
            SeatOf(id)?.SetDiscard(entries);
        }
    }

    private void OnFinishCard(TableMessage m)
    {
        var card = m.Card();
        Deck.FinishDeck(card);
        roomManager.PickCard = null;
        CardPickSound();
        if (IsMe(m))
        {
            FlyOpen(CardFlight.FromHand, LeavingCardPosition(card), Deck.ShowImage.Position, card);
            Hand.RemoveCard(card);
            MoveTaken();
        }
        else if (SeatOf(m.Text("PLAYER")) is { } seat)
        {
            FlyOpen(CardFlight.FromSeat, seat.CardPosition(), Deck.ShowImage.Position, card);
        }

        Hand.Refresh();
    }

    private void OnRequestShowCard(TableMessage m)
    {
        if (IsMe(m) && m.TryInt("TIME", out var seconds))
        {
            messagePanel.ShowDeclareBar(m.Text("VALUE"), seconds);
        }
    }

    private void OnGameFinish(TableMessage m)
    {
        if (IsMe(m))
        {
            if (!m.TryInt("TIME", out var seconds))
            {
                return;
            }

            messagePanel.ShowDeclareBar(m.Text("VALUE"), seconds);
        }

        ResetPlayer();
    }

    private void OnFinalCard(TableMessage m)
    {
        if (IsMe(m))
        {
            messagePanel.HideDeclareBar();
        }
    }

    private void OnValidDeclaration(TableMessage m)
    {
        ShowSound();
        if (IsMe(m))
        {
            messagePanel.ShowNotification(m.Text("VALUE"));
            messagePanel.HideDeclareBar();
        }
    }

    private void OnInvalidDeclaration(TableMessage m)
    {
        if (!IsMe(m))
        {
            return;
        }

        messagePanel.ShowNotification(m.Text("VALUE"));
        messagePanel.HideDeclareBar();
        Hand.isReady = false;
    }

    private void OnTotalPoint(TableMessage m)
    {
        Seat? seat = IsMe(m) ? mainPlayer : SeatOf(m.Text("PLAYER"));
        if (seat is null || !m.TryInt("SCORE", out var score))
        {
            return;
        }

        seat.setScore(score);
        seat.setStatus(m.Text("STATE_STRING"));
    }

    private void OnResult(TableMessage m)
    {
        if (!resultPanel.initResult(m.AsResultRow()))
        {
            return;
        }

        messagePanel.HideDeclareBar();
        ResetPlayer();
    }

    private void OnWinner(TableMessage m)
    {
        if (IsMe(m))
        {
            resultPopUp.ShowPopUp(m);
        }

        ResetPlayer();
        Hand.isReady = false;
    }

    private void OnSplitResult(TableMessage m)
    {
        if (!m.TrySplitRows(out var rows))
        {
            return;
        }

        splitResult.Init(rows);
        if (m.TryBool("FINAL", out var final) && final)
        {
            splitResult.HideControls();
        }
    }

    private void OnShowRejoinButton(TableMessage m)
    {
        resultPanel.ScoreResult.ShowReJoinButton();
        rejoinPopUp.ShowPopUp(m);
    }

    private void OnRejoinConfirm(TableMessage m)
    {
        if (IsMe(m))
        {
            rejoinPopUp.Hide();
        }
    }

    private void OnLeaveTable(TableMessage m)
    {
        if (IsMe(m))
        {
            LeaveGame();
        }
    }

    private void OnNotification(TableMessage m)
    {
        var text = m.Text("MESSAGE");
        if (IsMe(m))
        {
            messagePanel.ShowRoomUpdate(text);
        }

        if (m.Text("PLAYER") == WholeTable)
        {
            _pop.ShowPopUp(NotificationTitle, text);
            Exit?.DisConnectedAndLeave();
        }
    }

    private void OnTournamentRoundFinish()
    {
        TournamentStatus.Show();
        _realtime.CELL = "0";
    }

    private void OnTournamentResult()
    {
        TournamentResult.Show();
        _realtime.CELL = "0";
    }

    // Where a card of mine leaving the hand flies from: the card last sent as the move, else the
    // hand's card with that id (a move the server made for me), else the hand's landing point.
    private Vec2 LeavingCardPosition(CardSet card)
    {
        if (Hand.SelectedCard is { } selected)
        {
            return selected.Position;
        }

        var pool = Hand.CardArray;
        for (var i = 0; i < pool.Count; i++)
        {
            if (pool[i].Shown && pool[i].cardSet?.ID == card.ID)
            {
                return pool[i].Position;
            }
        }

        return Hand.getLastCardPosition();
    }

    private void Fly(CardFlight f, Vec2 from, Vec2 to, CardSet card) =>
        cardStack.StartAnimation(from, to, f.InitialScale, f.FinalScale, f.Seconds, card, _addToHand);

    private void FlyOpen(CardFlight f, Vec2 from, Vec2 to, CardSet card) =>
        cardStack.MoveOpenCard(from, to, f.InitialScale, f.FinalScale, f.Seconds, card.index);

    private static bool IsArray(TableMessage m, string key) => WireValue.TryArray(m.Body.Element, key, out _);

    private static string Clip(string text) => text.Length <= 512 ? text : text[..512] + "...";
}

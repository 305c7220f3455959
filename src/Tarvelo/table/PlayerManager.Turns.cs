using Tarvelo.Wire;

namespace Tarvelo.Table;

// Turns and their timers, and the record of my move so that an unacknowledged one is resent.
public sealed partial class PlayerManager
{
    private void OnTurn(TurnMessage m)
    {
        foreach (var seat in players)
        {
            seat.ClearTurn();
        }

        mainPlayer.ClearTurn();
        roomManager.isMyTurn = false;
        if (IsMe(m.Player))
        {
            if (_preferences.GetInt(VibrationKey) == 1)
            {
                _vibration?.Vibrate();
            }

            roomManager.isMyTurn = true;
            newTurn(m.TurnId);
            _link.recievedTurn();
        }
        else
        {
            Hand.removeLastCard();
            Hand.ReturnCardInHand();
        }

        Hand.Refresh();
    }

    private void OnTime(TimeMessage m)
    {
        Seat? seat;
        if (IsMe(m.Player))
        {
            newTurn(m.TurnId);
            UpdateTurn();
            roomManager.isMyTurn = true;
            seat = mainPlayer;
        }
        else
        {
            roomManager.isMyTurn = false;
            UnFinishedTurn();
            seat = SeatOf(m.Player);
        }

        if (seat is null
            || !m.Value.TryGet(out var time)
            || !m.Limit.TryGet(out var limit)
            || !m.TimerType.TryGet(out var normalTime))
        {
            return;
        }

        seat.setTimerValue(time, limit, normalTime);
    }

    /// <summary>Starts the record of turn <paramref name="id"/>; the same id again keeps the record and its move.</summary>
    public void newTurn(string id)
    {
        if (roomManager.CurrentTurn.TurnID == id)
        {
            return;
        }

        Hand.ReturnCardInHand();
        Hand.SelectedCard = null;
        roomManager.CurrentTurn = new Turn(id ?? "");
    }

    /// <summary>Resends this turn's move while the server has not taken it: "MY_CARD" for a discard, "DONE" for a show.</summary>
    public void UpdateTurn()
    {
        var turn = roomManager.CurrentTurn;
        if (!turn.isComplete)
        {
            return;
        }

        if (turn.isDropCard && turn.DropCard?.cardSet is { } discard)
        {
            _link.DisCard(discard);
        }

        if (turn.isFinishGame && turn.DropCard?.cardSet is { } finish)
        {
            _link.CompleteGame(finish);
        }
    }

    /// <summary>The turn passed with my move still pending: the card goes back into the hand.</summary>
    public void UnFinishedTurn()
    {
        var turn = roomManager.CurrentTurn;
        if (turn.DropCard is null)
        {
            return;
        }

        Hand.ReturnCardInHand();
        turn.DropCard = null;
    }

    // The server showed my discard or show card: the move is taken and must not be sent again.
    private void MoveTaken()
    {
        var turn = roomManager.CurrentTurn;
        turn.isComplete = false;
        turn.DropCard = null;
    }
}

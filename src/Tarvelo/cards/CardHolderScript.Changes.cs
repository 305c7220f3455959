using Tarvelo.Engine;

namespace Tarvelo.Cards;

// Cards entering and leaving the hand, and the turn marks of a dropped card.
public sealed partial class CardHolderScript
{
    /// <summary>Adds the card of record <paramref name="cardNumber"/> at the end of the row.</summary>
    /// <remarks>
    /// Only in game states 2 to 7. A record with id -1, a card already in the hand or a fifteenth card
    /// adds nothing; for the last two a free separator is shown at the end of the row, which the
    /// separator rules hide again at the next fixed step.
    /// </remarks>
    /// <param name="cardNumber">The card record.</param>
    /// <param name="distribution">Passed as false by every caller; it changes nothing.</param>
    public void AddCard(CardSet cardNumber, bool distribution = false)
    {
        ArgumentNullException.ThrowIfNull(cardNumber);
        _ = distribution;
        if (_table.GameState is < 2 or > 7 || cardNumber.ID == -1)
        {
            return;
        }

        if (isCardExist(cardNumber.ID) || NumberOfCard() > HandSize)
        {
            var spare = FirstHiddenSeparator();
            if (spare is not null)
            {
                spare.Show();
                InsertAtRowEnd(spare);
            }

            return;
        }

        var card = FirstHiddenCard();
        if (card is null)
        {
            return;
        }

        card.Show();
        card.resetCard();
        ClearDropFlags(card);
        // A refilled card is a new card: it takes presses and drags at once.
        card.Interactable = true;
        card.setCardValue(cardNumber);
        lastCard = card;
        card.Scale = 1;
        InsertAtRowEnd(card);
    }

    /// <summary>Hides every shown card whose record has the id of <paramref name="s"/>.</summary>
    public void RemoveCard(CardSet s)
    {
        ArgumentNullException.ThrowIfNull(s);
        for (var i = 0; i < _cards.Length; i++)
        {
            var card = _cards[i];
            if (card.Shown && card.cardSet?.ID == s.ID)
            {
                card.Hide();
            }
        }
    }

    /// <summary>With 14 or more cards, hides the card filled most recently; otherwise nothing.</summary>
    public void removeLastCard()
    {
        if (NumberOfCard() >= PoolSize && lastCard is not null)
        {
            lastCard.Hide();
        }
    }

    /// <summary>
    /// Hides a fourteenth card, then puts every shown card that is outside the row (dragged, or lying
    /// on a pile) back at the end of the row.
    /// </summary>
    public void ReturnCardInHand()
    {
        removeLastCard();
        for (var i = 0; i < _cards.Length; i++)
        {
            var card = _cards[i];
            if (card.Shown && !InRow(card))
            {
                ClearDropFlags(card);
                InsertAtRowEnd(card);
            }
        }
    }

    /// <summary>Empties the hand (badges, cards, separators), except while a deal is running.</summary>
    public void RemoveAllCard()
    {
        if (HandAnimationRunning)
        {
            return;
        }

        _cardManager.HideAllGroup();
        for (var i = 0; i < _cards.Length; i++)
        {
            _cards[i].Hide();
        }

        for (var i = 0; i < SpaceArray.Length; i++)
        {
            SpaceArray[i]?.Hide();
        }
    }

    /// <summary>Clears the hold mark of every card.</summary>
    public void Refresh()
    {
        for (var i = 0; i < _cards.Length; i++)
        {
            _cards[i].SetHold(false);
        }
    }

    /// <summary>Marks this turn's move as a discard of <paramref name="card"/>.</summary>
    public void MoveToOpenDrop(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        _table.RecordMove(card, show: false);
        card.SetHold(true);
    }

    /// <summary>Marks this turn's move as a show (finish) with <paramref name="card"/>.</summary>
    public void MoveToFinishDrop(Card card)
    {
        ArgumentNullException.ThrowIfNull(card);
        _table.RecordMove(card, show: true);
        card.SetHold(true);
    }

    /// <summary>Asks every listening table for the declare confirmation.</summary>
    public void CardMoveToDeclare(Card card)
    {
        _ = card;
        _events.RaiseDeclarePanel();
    }

    private Card? FirstHiddenCard()
    {
        for (var i = 0; i < _cards.Length; i++)
        {
            if (!_cards[i].Shown)
            {
                return _cards[i];
            }
        }

        return null;
    }

    private View? FirstHiddenSeparator()
    {
        for (var i = 0; i < SpaceArray.Length; i++)
        {
            var s = SpaceArray[i];
            if (s is not null && !s.Shown)
            {
                return s;
            }
        }

        return null;
    }

    // Moves to discard or show after a drag, sent by the drag behaviour.
    internal void SendDiscard(Card card)
    {
        if (card.cardSet is { } record)
        {
            _table.SendDiscard(record);
        }
    }

    internal void SendFinish(Card card)
    {
        if (card.cardSet is { } record)
        {
            _table.SendShow(record);
        }
    }

    // Puts a dragged card back into the row in front of the element now at index.
    internal void PutBack(Card card, int index)
    {
        ClearDropFlags(card);
        if (InRow(card))
        {
            Container.Remove(card);
        }

        Container.Insert(index, card);
    }
}

using System.Globalization;
using System.Text;
using Tarvelo.Cards;
using Tarvelo.Engine;

namespace Tarvelo.Table;

// The deal into the hand, the start countdown and the reset of a reassigned table.
public sealed partial class PlayerManager
{
    /// <summary>Seconds between two dealt cards.</summary>
    public const double DealStepSeconds = 0.1;

    /// <summary>Seconds after the last dealt card before the hand is ready.</summary>
    public const double DealSettleSeconds = 1.0;

    private Routine? _deal;
    private Routine? _countdown;

    /// <summary>A deal into the hand is running.</summary>
    public bool IsDealing => _deal is { IsRunning: true };

    /// <summary>
    /// Deals <paramref name="Cards"/> into the hand one by one, 0.1 s apart, and marks the hand ready
    /// 1 s after the last. Fewer than 13 cards are refused (logged); a deal already running is left
    /// alone; a hand that already holds 13 or more cards is not dealt again, only marked ready after 1 s.
    /// </summary>
    /// <remarks>
    /// At most 14 cards are dealt, the most a hand can hold: the rest could never enter it, and
    /// dealing them would keep the hand locked (<see cref="CardHolderScript.HandAnimationRunning"/>)
    /// for a tenth of a second each.
    /// </remarks>
    public void DistributeCard(IReadOnlyList<CardSet> Cards)
    {
        ArgumentNullException.ThrowIfNull(Cards);
        if (Cards.Count < CardHolderScript.HandSize)
        {
            _log.Error("Cards are not 13 " + Describe(Cards));
            return;
        }

        if (Hand.HandAnimationRunning)
        {
            return;
        }

        var deal = new CardSet[Math.Min(Cards.Count, CardHolderScript.PoolSize)];
        for (var i = 0; i < deal.Length; i++)
        {
            deal[i] = Cards[i];
        }

        _deal = _scope.Start(Deal(deal));
    }

    /// <summary>Back to an empty table, for a slot (re)assigned to a table.</summary>
    /// <remarks>
    /// Besides the screens, the deal in progress stops and the turn state of the record is cleared:
    /// a slot taken over by another table must not keep dealing the old table's cards, nor think it
    /// is my turn or that a drawn card is pending (which would hold back the hand report).
    /// </remarks>
    public void resetGame()
    {
        _deal?.Stop();
        _deal = null;
        Hand.HandAnimationRunning = false;

        var room = roomManager;
        room.gameState = 0;
        room.isMyTurn = false;
        room.PickCard = null;
        room.JokerCard = null;
        room.CurrentTurn = new Turn("-1");
        room.SeatedPlayers = [];

        Hand.SelectedCard = null;
        Hand.RemoveAllCard();
        Hand.isReady = false;
        foreach (var seat in players)
        {
            seat.Hide();
            seat.resetPlayerID();
        }

        resultPanel.Hide();
        resultPopUp.Hide();
        rejoinPopUp.Hide();
        GameRecord.HidePanel();
        splitResult.Hide();
        TournamentStatus.Hide();
        Loading.Hide();
        Deck.HidePanel();
    }

    private IEnumerable<Wait> Deal(CardSet[] cards)
    {
        if (Hand.NumberOfCard() >= CardHolderScript.HandSize)
        {
            yield return Wait.For(DealSettleSeconds);
            Hand.isReady = true;
            Hand.HandAnimationRunning = false;
            yield break;
        }

        Hand.RemoveAllCard();
        Hand.HandAnimationRunning = true;
        if (roomManager.gameState <= 3)
        {
            PlayDeal();
        }

        foreach (var card in cards)
        {
            Hand.AddCard(card, false);
            yield return Wait.For(DealStepSeconds);
        }

        yield return Wait.For(DealSettleSeconds);
        Hand.isReady = true;
        Hand.HandAnimationRunning = false;
    }

    private void StartCountdown()
    {
        // A second start while one runs would leave two countdowns stepping the same images.
        _countdown?.Stop();
        _countdown = coundownNumber.StartAnimation();
    }

    private static string Describe(IReadOnlyList<CardSet> cards)
    {
        var text = new StringBuilder("[");
        for (var i = 0; i < cards.Count; i++)
        {
            text.Append(i == 0 ? "" : ",").Append(cards[i].ID.ToString(CultureInfo.InvariantCulture));
        }

        return text.Append(']').ToString();
    }
}

namespace Tarvelo.Table;

/// <summary>The scales and duration of one kind of card flight on the table.</summary>
public readonly record struct CardFlight(float InitialScale, float FinalScale, double Seconds)
{
    /// <summary>"TOSS_CARD" to me: closed pile into the hand.</summary>
    public static readonly CardFlight TossToHand = new(1f, 0.5f, 0.2);

    /// <summary>"TOSS_CARD" to another player: face up, closed pile to the seat.</summary>
    public static readonly CardFlight TossToSeat = new(0.1f, 1f, 0.5);

    /// <summary>"YOUR_NEW_CARD" to me: closed pile into the hand.</summary>
    public static readonly CardFlight DrawClosedToHand = new(0.5f, 1f, 0.5);

    /// <summary>"YOUR_NEW_CARD" to another player: face down, closed pile to the seat.</summary>
    public static readonly CardFlight DrawClosedToSeat = new(1f, 0.6f, 0.5);

    /// <summary>"YOUR_DEAL_CARD" to me: open pile into the hand.</summary>
    public static readonly CardFlight DrawOpenToHand = new(0.2f, 1f, 1.0);

    /// <summary>"YOUR_DEAL_CARD" to another player: face up, open pile to the seat.</summary>
    public static readonly CardFlight DrawOpenToSeat = new(1f, 0.6f, 0.5);

    /// <summary>"DROP_CARD" and "FINISH_CARD" of mine: face up from the hand.</summary>
    public static readonly CardFlight FromHand = new(1f, 0.9f, 0.5);

    /// <summary>"DROP_CARD" and "FINISH_CARD" of another player: face up from the seat.</summary>
    public static readonly CardFlight FromSeat = new(0.6f, 0.9f, 0.5);
}

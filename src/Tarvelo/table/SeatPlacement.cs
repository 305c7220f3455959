namespace Tarvelo.Table;

/// <summary>Which of the five opponent slots a seated player takes, from the seat numbers in "ROOM_INFO".</summary>
public static class SeatPlacement
{
    public const int Slots = 5;

    /// <summary>The slot a two-seat table's opponent always takes: across the table.</summary>
    public const int TwoSeatSlot = 2;

    /// <summary>
    /// The slot of the player on seat <paramref name="theirSeat"/> as seen from seat <paramref name="mySeat"/>,
    /// when the message holds <paramref name="entries"/> seat entries (the local player's included);
    /// null when the seats give no slot (equal, or six or more apart).
    /// </summary>
    /// <remarks>
    /// Slot 0 is the next seat after mine and slot 4 the one just before. With two or fewer entries
    /// the seat numbers are not used at all.
    /// </remarks>
    public static int? Slot(int mySeat, int theirSeat, int entries)
    {
        if (entries <= 2)
        {
            return TwoSeatSlot;
        }

        var slot = theirSeat - mySeat - 1 + (mySeat > theirSeat ? 6 : 0);
        return slot is >= 0 and < Slots ? slot : null;
    }
}

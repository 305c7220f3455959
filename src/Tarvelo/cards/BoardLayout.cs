using Tarvelo.Engine;

namespace Tarvelo.Cards;

/// <summary>
/// Where things sit on the board, in board units (1920 x 1080, origin top left, y down).
/// </summary>
/// <remarks>
/// Rules that depend on geometry (where a dragged card re-enters the row, where flights start and
/// land, how wide a group badge is) are decided here, so they run in tests; the desktop only
/// scales board units to the window.
/// </remarks>
public static class BoardLayout
{
    public const float Width = 1920;
    public const float Height = 1080;

    /// <summary>A card of the hand row; neighbours overlap so that one step is width minus overlap.</summary>
    public const float CardWidth = 109.24f;
    public const float CardHeight = 152f;
    public const float CardOverlap = 65f;
    public const float CardStep = CardWidth - CardOverlap;

    /// <summary>The gap a shown separator takes in the row.</summary>
    public const float SeparatorWidth = 40f;

    /// <summary>Centre of the hand row; the row is laid out around it.</summary>
    public static readonly Vec2 HandCentre = new(960, 900);

    public static readonly Vec2 ClosedPile = new(860, 470);
    public static readonly Vec2 OpenPile = new(1000, 470);
    public static readonly Vec2 CutJoker = new(800, 470);
    public static readonly Vec2 FinishSlot = new(1160, 470);

    /// <summary>The local seat, bottom left of the hand.</summary>
    public static readonly Vec2 LocalSeat = new(300, 930);

    /// <summary>The five opponent slots, clockwise from the local player's left.</summary>
    public static readonly IReadOnlyList<Vec2> OpponentSeats =
    [
        new(170, 560),
        new(380, 200),
        new(960, 120),
        new(1540, 200),
        new(1750, 560),
    ];

    public static float BadgeWidth(int cards) => (CardWidth * cards) - (CardOverlap * (cards - 1));

    public const float BadgeHeight = 35f;
}

/*
 * Holds the fixed colours as shared read-only vectors, picks a suit's ink from them for the
 * two-colour or four-colour deck, and gives helpers that derive blended or faded colours without
 * changing the stored ones.
 */
using System.Numerics;

namespace Tarvelo.Desktop.Art;

/// <summary>Colours of the card art and the table, straight RGBA.</summary>
internal static class Palette
{
    public static readonly Vector4 Red = Canvas.Rgb(0xC8102E);
    public static readonly Vector4 Ink = Canvas.Rgb(0x15171C);
    public static readonly Vector4 Paper = Canvas.Rgb(0xFFFFFF);
    public static readonly Vector4 PaperShade = Canvas.Rgb(0xF4F1EA);
    public static readonly Vector4 Edge = Canvas.Rgb(0xA9A49A);
    public static readonly Vector4 Gold = Canvas.Rgb(0xE8B84A);
    public static readonly Vector4 GoldDark = Canvas.Rgb(0x8A6412);
    public static readonly Vector4 GoldLight = Canvas.Rgb(0xF7DC8C);
    public static readonly Vector4 Cream = Canvas.Rgb(0xFFF4D6);
    public static readonly Vector4 BackDeep = Canvas.Rgb(0x1C3470);
    public static readonly Vector4 BackLine = Canvas.Rgb(0x4B70C4);
    public static readonly Vector4 BackDot = Canvas.Rgb(0x2C4C98);

    public static readonly Vector4 DiamondBlue = Canvas.Rgb(0x1D5FC4);
    public static readonly Vector4 ClubGreen = Canvas.Rgb(0x17853A);

    /// <summary>
    /// Any suit that SuitShape.IsRed does not accept gets Ink; FourColourInk falls back to this for
    /// suits other than diamonds and clubs.
    /// </summary>
    public static Vector4 SuitInk(int suit) => SuitShape.IsRed(suit) ? Red : Ink;

    /// <summary>The four-colour deck: diamonds blue and clubs green, so the two suits of each colour never look alike.</summary>
    public static Vector4 FourColourInk(int suit) => suit switch
    {
        Cards.Card.DIAMOND => DiamondBlue,
        Cards.Card.CLUB => ClubGreen,
        _ => SuitInk(suit),
    };

    /// <summary>
    /// Blends alpha along with the colour. Lerp alone would extrapolate past the end colours, so t
    /// is clamped first: 1.3 gives exactly b, -0.2 gives a.
    /// </summary>
    public static Vector4 Mix(Vector4 a, Vector4 b, float t) => Vector4.Lerp(a, b, Math.Clamp(t, 0f, 1f));
}

internal static class Vector4Extensions
{
    /// <summary>
    /// Replaces the alpha rather than multiplying it, and leaves red, green and blue unscaled, as
    /// straight RGBA needs.
    /// </summary>
    public static Vector4 WithAlpha(this Vector4 c, float alpha) => c with { W = alpha };
}

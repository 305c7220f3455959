using System.Numerics;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// The twelve player pictures: a round portrait on a jewel-coloured disc with a gold rim. Each
/// index has its own backdrop, skin tone, hair and shirt, so players tell each other apart.
/// </summary>
internal static class AvatarArt
{
    public const int Size = 192;

    private static readonly int[] Backdrops = [0x2E6FBF, 0xC2453A, 0x2F9C6A, 0x8A4FBF, 0xD98A1E, 0x1E8C9C, 0xB83C7A, 0x4C5BD4, 0x6E8B2E, 0xC8662B, 0x3E7F99, 0x9C3B3B];
    private static readonly int[] Skins = [0xF1C9A5, 0xD9A47C, 0xB67B52, 0x8D5A3B];
    private static readonly int[] Hairs = [0x2A1C14, 0x4A2E1C, 0x151515, 0x6B4526];
    private static readonly int[] Shirts = [0xF4EBD0, 0x23324F, 0xE8B84A, 0x7A1F2B, 0x1F5C45, 0xEDEDED];

    public static Canvas Portrait(int index)
    {
        var c = new Canvas(Size, Size);
        var mid = new Vector2(Size / 2f);
        var outer = (Size / 2f) - 2f;
        var inner = outer - 9f;

        var back = Canvas.Rgb(Backdrops[index % Backdrops.Length]);
        var skin = Canvas.Rgb(Skins[index % Skins.Length]);
        var hair = Canvas.Rgb(Hairs[(index / 2) % Hairs.Length]);
        var shirt = Canvas.Rgb(Shirts[(index * 5) % Shirts.Length]);
        var style = index % 3;

        // Gold rim, then the backdrop lit from the top left.
        c.Fill(p => Sdf.Circle(p, mid, outer), p => Canvas.Premultiply(Palette.Mix(Palette.GoldLight, Palette.GoldDark, (p.Y - 2f) / Size)));
        c.Fill(p => Sdf.Circle(p, mid, inner), p =>
        {
            var d = Vector2.Distance(p, mid - new Vector2(inner * 0.35f, inner * 0.45f)) / (inner * 1.7f);
            return Canvas.Premultiply(Palette.Mix(Palette.Mix(back, Vector4.One, 0.25f), Palette.Mix(back, Vector4.Zero, 0.35f), d) with { W = 1f });
        });

        float Inside(Vector2 p) => Sdf.Circle(p, mid, inner);

        // Shoulders and shirt, cut to the disc.
        var chest = new Vector2(mid.X, Size * 0.98f);
        c.Fill(p => MathF.Max(Sdf.RoundBox(p, chest, new Vector2(Size * 0.36f, Size * 0.22f), Size * 0.2f), Inside(p)), shirt);
        c.Fill(p => MathF.Max(Sdf.Circle(p, new Vector2(mid.X, Size * 0.74f), Size * 0.085f), Inside(p)), skin * new Vector4(0.9f, 0.9f, 0.9f, 1f));

        // Neck and head; long hair lies behind them.
        var head = new Vector2(mid.X, Size * 0.44f);
        var headR = Size * 0.2f;
        if (style == 1)
        {
            c.Fill(p => Sdf.RoundBox(p, head + new Vector2(0, headR * 0.45f), new Vector2(headR + 8f, headR * 1.25f), headR * 0.8f), hair);
        }

        c.Fill(p => Sdf.RoundBox(p, new Vector2(mid.X, Size * 0.64f), new Vector2(Size * 0.06f, Size * 0.08f), 6f), skin * new Vector4(0.92f, 0.92f, 0.92f, 1f));
        c.Fill(p => Sdf.Circle(p, head, headR), skin);

        // Hair on top: a crop, the top of long hair, or a wrap with a jewel.
        var capTop = head.Y - (headR * (style == 2 ? 0.3f : 0.38f));
        var cap = style == 2 ? shirt * new Vector4(0.85f, 0.85f, 0.85f, 1f) : hair;
        c.Fill(p => MathF.Max(Sdf.Circle(p, head - new Vector2(0, 3f), headR + 5f), p.Y - capTop), cap);
        if (style == 2)
        {
            c.Fill(p => Sdf.Circle(p, new Vector2(head.X, capTop - (headR * 0.28f)), 8f), Palette.Gold);
        }

        // Eyes and a smile.
        var ink = Canvas.Rgb(0x2A1D16);
        c.Fill(p => Sdf.Circle(p, head + new Vector2(-headR * 0.38f, headR * 0.05f), 4.2f), ink);
        c.Fill(p => Sdf.Circle(p, head + new Vector2(headR * 0.38f, headR * 0.05f), 4.2f), ink);
        c.Stroke(p => MathF.Max(Sdf.Circle(p, head + new Vector2(0, headR * 0.18f), headR * 0.42f), -(p.Y - (head.Y + (headR * 0.42f)))), ink, 3f);

        // A soft shine on the rim.
        c.Stroke(p => Sdf.Circle(p, mid, outer - 1.5f), new Vector4(1f, 1f, 1f, 0.35f), 1.5f);
        return c;
    }
}

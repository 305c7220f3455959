using System.Numerics;

namespace Tarvelo.Desktop.Art;

/// <summary>A raised, rounded button face, cut into nine slices when drawn.</summary>
internal static class ButtonArt
{
    public const int Corner = 18;
    public const int Size = 64;

    public static Canvas Face(Vector4 top, Vector4 bottom, Vector4 rim, bool pressed = false)
    {
        var c = new Canvas(Size, Size);
        const float r = 16f;

        // The darker lip under the face gives the button its depth; pressed buttons sink onto it.
        var lip = pressed ? 1.5f : 4f;
        c.Fill(p => Sdf.RoundRect(p, 1f, 2f, Size - 2f, Size - 3f, r), rim);
        c.Fill(
            p => Sdf.RoundRect(p, 1f, 1f + (pressed ? 2f : 0f), Size - 2f, Size - 2f - lip - (pressed ? 2f : 0f), r),
            p => Canvas.Premultiply(Palette.Mix(top, bottom, p.Y / Size)));
        c.Stroke(p => Sdf.RoundRect(p, 3f, 3f + (pressed ? 2f : 0f), Size - 6f, Size - 7f - lip - (pressed ? 2f : 0f), r - 2f), new Vector4(1f, 1f, 1f, 0.28f), 1.2f);
        return c;
    }
}

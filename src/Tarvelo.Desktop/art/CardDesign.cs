using System.Numerics;

namespace Tarvelo.Desktop.Art;

/// <summary>A card picture before it reaches the GPU: the painted shapes and the letters to print on them.</summary>
internal sealed record CardDesign(Canvas Shapes, IReadOnlyList<TextMark> Texts);

/// <summary>A line of text printed onto a picture, centred on <see cref="Centre"/>.</summary>
/// <param name="Squeeze">Horizontal scale, below 1 for narrow lettering such as "10".</param>
/// <param name="Weight">Extra stroke width in pixels; 0 for the font's own weight.</param>
internal sealed record TextMark(
    string Text,
    Vector2 Centre,
    float Size,
    Vector4 Colour,
    bool UpsideDown = false,
    float Squeeze = 1f,
    float Weight = 0f);

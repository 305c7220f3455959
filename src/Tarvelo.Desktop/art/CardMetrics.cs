namespace Tarvelo.Desktop.Art;

/// <summary>The size card pictures are made at, and their shape.</summary>
internal static class CardMetrics
{
    // Large enough to stay sharp on a full-HD board; smaller draws use the mipmaps.
    public const int Width = 240;
    public const int Height = 336;

    /// <summary>Corner radius in picture pixels.</summary>
    public const float Radius = 17f;

    public const float Aspect = Height / (float)Width;
}

namespace Tarvelo.Engine;

/// <summary>A tint with channels 0..1, as screen objects carry it.</summary>
public readonly record struct Rgba(float R, float G, float B, float A)
{
    public static readonly Rgba White = new(1, 1, 1, 1);
    public static readonly Rgba Clear = new(1, 1, 1, 0);

    public Rgba WithAlpha(float a) => this with { A = a };
}

using Microsoft.Xna.Framework;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The desktop's buzz: a short shake of the board, dying away.</summary>
internal sealed class BoardShake(GameLoop loop) : IVibration
{
    public const double Seconds = 0.45;

    private double _from = double.NegativeInfinity;

    public bool Shaking(double now) => now - _from < Seconds;

    public void Vibrate() => _from = loop.Now;

    /// <summary>The window rectangle the board is laid into now: moved side to side while the shake lasts.</summary>
    public Rectangle Window(Rectangle window, double now)
    {
        var t = now - _from;
        if (t >= Seconds || t < 0)
        {
            return window;
        }

        var fade = 1f - (float)(t / Seconds);
        var dx = (int)MathF.Round(MathF.Sin((float)t * 62f) * 9f * fade);
        return new Rectangle(window.X + dx, window.Y, window.Width, window.Height);
    }
}

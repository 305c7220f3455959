using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The fair-shuffle mark by the piles and its figures in the result and discards panels.</summary>
internal static class Shuffle
{
    public static void DrawMark(Painter p, BoardScreen screen, PlayerManager t)
    {
    }

    public static void DrawFigures(Painter p, BoardScreen screen, Vector2 leftMiddle)
    {
    }
}

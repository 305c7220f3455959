using Tarvelo.Desktop.Art;

namespace Tarvelo.EndToEnd.Tests.Art;

/// <summary>The window's icon as the window system takes it: straight RGBA, the tile's rounded corners clear, the red pip on a white card.</summary>
public sealed class WindowIconTests
{
    private static readonly byte[] Icon = WindowIcon.Paint();

    private static (byte R, byte G, byte B, byte A) At(int x, int y)
    {
        var i = ((y * WindowIcon.Size) + x) * 4;
        return (Icon[i], Icon[i + 1], Icon[i + 2], Icon[i + 3]);
    }

    [Fact]
    public void The_icon_is_a_square_of_straight_rgba_with_clear_corners_and_an_opaque_tile()
    {
        Assert.Equal(WindowIcon.Size * WindowIcon.Size * 4, Icon.Length);
        foreach (var (x, y) in (ValueTuple<int, int>[])[(0, 0), (63, 0), (0, 63), (63, 63)])
        {
            Assert.Equal(0, At(x, y).A);
        }

        Assert.Equal(255, At(32, 2).A);
        Assert.Equal(255, At(6, 32).A);

        // Straight alpha: an edge pixel keeps its colour's strength instead of being darkened by its cover.
        var edge = Enumerable.Range(0, WindowIcon.Size).Select(x => At(x, 1)).First(p => p.A is > 0 and < 255);
        Assert.True(edge.R > 150, $"the gold rim's edge is darkened: {edge}");
    }

    [Fact]
    public void The_front_card_carries_a_red_pip_on_white()
    {
        var pixels = Enumerable.Range(0, WindowIcon.Size * WindowIcon.Size).Select(i => At(i % WindowIcon.Size, i / WindowIcon.Size)).ToList();
        Assert.True(pixels.Count(p => p.A == 255 && p.R > 180 && p.G < 70 && p.B < 70) > 40, "no red pip");
        Assert.True(pixels.Count(p => p.A == 255 && p.R > 240 && p.G > 240 && p.B > 240) > 200, "no white card");
    }
}

/*
 * Checks that card letters printed on the CPU match the same letters drawn by the sprite batch.
 * Each row of Marks becomes one TextMark that takes two paths: DrawnOnGpu renders it on the game's
 * device, and CardLetters prints it into a Canvas. Both end as RGBA bytes of the same size, which
 * Ink reduces to an amount and a centre. The test compares those first, then the alpha pixel by
 * pixel.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Tarvelo.Desktop.Art;
using Xna = Microsoft.Xna.Framework;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The cards' letters are printed on the CPU. They must come out as the same letters drawn with
/// the screens' font through a sprite batch would: in the same place, as heavy, turned and
/// squeezed alike.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class CardLettersWindowTests(GameThread window) : IClassFixture<GameThread>
{
    private const int W = 120;
    private const int H = 160;

    public static TheoryData<string, float, float, float, bool, float> Marks => new()
    {
        // text, size, alpha, squeeze, upside down, weight
        { "A", 40f, 1f, 1f, false, 1.2f },
        { "10", 40f, 1f, 0.78f, false, 1.2f },
        { "Q", 40f, 1f, 1f, true, 1.2f },
        { "K", 64f, 1f, 1f, true, 1.6f },
        { "J", 64f, 0.45f, 1f, false, 1.6f },
        { "R", 23f, 1f, 1f, false, 0f },
    };

    [Theory]
    [MemberData(nameof(Marks))]
    public void A_letter_printed_on_the_cpu_matches_the_same_letter_drawn_by_the_sprite_batch(string text, float size, float alpha, float squeeze, bool upsideDown, float weight)
    {
        // Off the middle, so that a letter turned the wrong way round lands elsewhere.
        var mark = new TextMark(text, new Vector2(44f, 57f), size, new Vector4(0.8f, 0.1f, 0.1f, alpha), upsideDown, squeeze, weight);
        var drawn = window.Run(game => DrawnOnGpu(game.GraphicsDevice, game.Typefaces!.System, mark));
        var canvas = new Canvas(W, H);
        new CardLetters(Fonts.ReadInter()).Print(new CardDesign(canvas, [mark]));
        var printed = canvas.ToBytes();

        var (gpuInk, gpuCentre) = Ink(drawn);
        var (cpuInk, cpuCentre) = Ink(printed);
        // An empty reference would leave nothing to divide by below, and its centre would be NaN.
        Assert.True(gpuInk > 20, $"the reference drew nothing for {text}");
        Assert.InRange(cpuInk / gpuInk, 0.88, 1.12);
        Assert.True(Vector2.Distance(cpuCentre, gpuCentre) < 1f, $"{text}: centre {cpuCentre} printed, {gpuCentre} drawn");
        // Only alpha is compared, one byte in four. Two equally heavy letters that did not overlap
        // at all would score 2 here, so 0.2 leaves room for edge smoothing but not for a displaced
        // shape.
        var difference = 0.0;
        for (var i = 3; i < drawn.Length; i += 4)
        {
            difference += Math.Abs(drawn[i] - printed[i]) / 255.0;
        }

        Assert.True(difference / gpuInk < 0.2, $"{text}: the pixels differ by {difference / gpuInk:P0} of the ink");
    }

    /// <summary>The letter as the sprite batch draws it with the screens' font, read back premultiplied.</summary>
    private static byte[] DrawnOnGpu(GraphicsDevice device, FontStashSharp.FontSystem fonts, TextMark mark)
    {
        using var target = new RenderTarget2D(device, W, H, false, SurfaceFormat.Color, DepthFormat.None);
        using var batch = new SpriteBatch(device);
        var previous = device.GetRenderTargets();
        device.SetRenderTarget(target);
        device.Clear(Xna.Color.Transparent);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp);
        var font = fonts.GetFont(mark.Size);
        var bounds = font.TextBounds(mark.Text, Xna.Vector2.Zero);
        // With the middle of the ink as origin, turning and squeezing leave the letter centred on
        // the mark.
        var origin = new Xna.Vector2((bounds.X + bounds.X2) / 2f, (bounds.Y + bounds.Y2) / 2f);
        // AlphaBlend expects premultiplied colour.
        var colour = Xna.Color.FromNonPremultiplied(new Xna.Vector4(mark.Colour.X, mark.Colour.Y, mark.Colour.Z, mark.Colour.W));
        var rotation = mark.UpsideDown ? MathF.PI : 0f;
        var scale = new Xna.Vector2(mark.Squeeze, 1f);
        var centre = new Xna.Vector2(mark.Centre.X, mark.Centre.Y);
        // Weight comes from eight extra copies on a circle of half its width: 1.2 shifts them 0.6
        // pixels, 45 degrees apart. Translucent copies add up, so at alpha 0.45 a spot under all
        // nine passes reaches about 0.995. Weight 0 leaves the single pass below.
        var steps = mark.Weight > 0f ? 8 : 0;
        for (var i = 0; i < steps; i++)
        {
            var a = i * MathF.Tau / steps;
            font.DrawText(batch, mark.Text, centre + (new Xna.Vector2(MathF.Cos(a), MathF.Sin(a)) * mark.Weight * 0.5f), colour, rotation, origin, scale);
        }

        font.DrawText(batch, mark.Text, centre, colour, rotation, origin, scale);
        batch.End();
        // The target has to be unbound before its pixels are read.
        device.SetRenderTargets(previous);
        var data = new byte[W * H * 4];
        target.GetData(data);
        return data;
    }

    /// <summary>The ink's amount and its centre.</summary>
    private static (double Ink, Vector2 Centre) Ink(byte[] rgba)
    {
        double sum = 0, sx = 0, sy = 0;
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                var a = rgba[(((y * W) + x) * 4) + 3] / 255.0;
                sum += a;
                // Weighted by alpha at pixel middles: one opaque pixel at (44, 57) gives the
                // centre (44.5, 57.5).
                sx += a * (x + 0.5);
                sy += a * (y + 0.5);
            }
        }

        return (sum, new Vector2((float)(sx / sum), (float)(sy / sum)));
    }
}

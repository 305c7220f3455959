using FontStashSharp;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Tarvelo.Desktop;
using Tarvelo.Desktop.Art;
using Tarvelo.Desktop.Screens;

namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// Names in the scripts players in India write them in, in the real window: drawn as the lobby
/// header draws the player's name, and typed into a text box as on the registration form. Judged
/// by where ink lands against where HarfBuzz put each glyph.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ScriptTextWindowTests(GameThread window) : IClassFixture<GameThread>
{
    private static readonly Vector2 LatinAt = new(100f, 60f);
    private static readonly Vector2 LetterAt = new(240f, 60f);
    private static readonly Vector2 NameAt = new(100f, 160f);
    private static readonly Vector2 ConjunctAt = new(100f, 260f);

    // A name, a conjunct of the script and a letter that sits on the baseline.
    public static TheoryData<string, string, string, string> Scripts => new()
    {
        { "Devanagari", "लक्ष्मी शर्मा", "क्ष", "क" },
        { "Bengali", "সৌমিত্র বসু", "ক্ষ", "ক" },
        { "Gurmukhi", "ਗੁਰਪ੍ਰੀਤ ਸਿੰਘ", "ਪ੍ਰ", "ਕ" },
        { "Gujarati", "પ્રિયંકા પટેલ", "ક્ષ", "ક" },
        { "Tamil", "கார்த்திக் ராஜா", "க்ஷ", "க" },
        { "Telugu", "శ్రీనివాస్ రెడ్డి", "క్ష", "క" },
        { "Kannada", "ಸುಬ್ರಹ್ಮಣ್ಯ ಭಟ್", "ಕ್ಷ", "ಕ" },
        { "Malayalam", "ലക്ഷ്മി നായർ", "ക്ഷ", "ക" },
    };

    [Theory]
    [MemberData(nameof(Scripts))]
    public void A_name_draws_every_glyph_where_shaping_put_it_on_the_baseline_of_Latin(string script, string name, string conjunct, string letter)
    {
        window.Run(game =>
        {
            var screen = Open(game);
            screen.Lines.AddRange([("H", LatinAt), (letter, LetterAt), (name, NameAt), (conjunct, ConjunctAt)]);
            try
            {
                Frames.RunFor(game, 0.1);
                var frame = Frames.Grab(game);
                Frames.Keep(game, frame, "script-" + script);
                var fonts = game.Typefaces!;
                var font = fonts.GetFont(MathF.Round(TextSampleScreen.TextSize * game.Board.Scale));

                // Every glyph with a bitmap has ink in its place, and no ink lies outside those places.
                var line = fonts.Shaped(name, font.FontSize) ?? throw new InvalidOperationException(name + " was not shaped");
                var places = GlyphPlaces(game, fonts, font, line, NameAt);
                Assert.NotEmpty(places);
                foreach (var (glyph, place) in places)
                {
                    Assert.True(Region.Share(frame, place, TitleInk) > 0.05, $"{script}: glyph {glyph} of {name} is blank at {place}");
                }

                var row = Row(game, NameAt);
                var stray = Ink(frame, row).Count(p => !places.Any(g => Grow(g.Place, 2).Contains(p)));
                Assert.True(stray <= Ink(frame, row).Count / 100, $"{script}: {stray} inked pixels of {name} lie outside its glyphs");

                // The conjunct is as wide as shaped, not as its letters drawn one by one.
                var kssa = fonts.Shaped(conjunct, font.FontSize)!;
                var unshaped = font.MeasureString(conjunct).X;
                var drawn = Extent(frame, Row(game, ConjunctAt));
                Assert.True(Math.Abs(drawn.Width - kssa.Width) <= 4f, $"{script}: {conjunct} is drawn {drawn.Width} px wide; shaped {kssa.Width} px");
                Assert.True(Math.Abs(drawn.Width - kssa.Width) < Math.Abs(drawn.Width - unshaped), $"{script}: {conjunct} drawn {drawn.Width} px is nearer its unshaped {unshaped} px than its shaped {kssa.Width} px");

                // A letter of the script stands on the line of a Latin capital beside it.
                var latin = Extent(frame, Span(game, LatinAt, 100f));
                var own = Extent(frame, Span(game, LetterAt, 100f));
                Assert.True(Math.Abs(latin.Bottom - own.Bottom) <= 1, $"{script}: {letter} ends at row {own.Bottom}, the Latin H at {latin.Bottom}");
            }
            finally
            {
                game.CloseTop();
            }
        });
    }

    // What is typed draws shaped, with the caret at its end; Latin stays the toolkit's and lines up with it.
    [Theory]
    [InlineData("Latin", "M", "Meera")]
    [InlineData("Devanagari", "क", "लक्ष्मी")]
    [InlineData("Tamil", "க", "கார்த்திக்")]
    public void A_typed_name_draws_shaped_in_the_box_with_the_caret_after_it(string script, string letter, string name)
    {
        window.Run(game =>
        {
            var screen = Open(game);
            using var keys = new FakeKeys();
            try
            {
                Frames.RunFor(game, 0.15);
                Assert.True(screen.Widgets.IsFocused(screen.NameBox), "the name box does not have the keyboard");
                var box = screen.Widgets.FieldBoundsOf(screen.NameBox) ?? throw new InvalidOperationException("no name box was placed");
                var fonts = game.Typefaces!;
                var font = fonts.GetFont(MathF.Round(TextSampleScreen.BoxTextSize * game.Board.Scale));
                var left = box.X + 4;
                var top = box.Y + ((box.Height - font.LineHeight) / 2);
                var ascent = fonts.Shaped("क", font.FontSize)!.Ascent;

                // One letter first: it stands on the baseline the toolkit gives Latin.
                Type(game, letter);
                Assert.Equal(letter, screen.NameBox.Text);
                var letterWidth = fonts.Shaped(letter, font.FontSize)?.Width ?? font.MeasureString(letter).X;
                var first = Extent(Frames.Grab(game), new Rectangle(left, box.Y, (int)letterWidth - 1, box.Height), DarkInk);
                Assert.True(Math.Abs(first.Bottom - (top + ascent)) <= 1, $"{script}: {letter} ends at row {first.Bottom}; the baseline is row {top + ascent}");

                keys.Press(game, Keys.Back);
                Frames.RunFor(game, 0.05);
                Assert.Equal("", screen.NameBox.Text);

                Type(game, name);
                Assert.Equal(name, screen.NameBox.Text);
                var line = fonts.Shaped(name, font.FontSize);
                Assert.Equal(script == "Latin", line is null);
                var width = line?.Width ?? font.MeasureString(name).X;
                var (lit, caret) = Caret(game, box);
                Frames.Keep(game, lit, "box-" + script);

                var text = Extent(lit, new Rectangle(left, box.Y, (int)(caret.X - left), box.Height), DarkInk);
                Assert.True(text.Left >= left - 1 && text.Right <= left + width + 3, $"{script}: {name} is inked over {text}; laid out from {left} over {width} px");
                Assert.True(text.Width >= 0.8f * width, $"{script}: {name} is inked over {text.Width} px of its {width}");
                var expected = left + (int)MathF.Round(line?.CaretX(name.Length) ?? width);
                Assert.InRange(caret.X, expected - 1, expected + 1);
                Assert.True(caret.Height >= font.LineHeight * 0.6, $"{script}: the caret is {caret.Height} px tall");
            }
            finally
            {
                game.CloseTop();
            }
        });
    }

    // Keys that put the caret inside a conjunct, and a deletion there, leave a caret on the line and no crash.
    [Fact]
    public void The_caret_can_stop_and_delete_inside_a_conjunct()
    {
        window.Run(game =>
        {
            var screen = Open(game);
            using var keys = new FakeKeys();
            try
            {
                Frames.RunFor(game, 0.15);
                Type(game, "क्षमा");
                foreach (var key in new[] { Keys.Left, Keys.Left, Keys.Left, Keys.Left })
                {
                    keys.Press(game, key);
                }

                keys.Press(game, Keys.Back);
                Frames.RunFor(game, 0.05);
                Assert.Equal("्षमा", screen.NameBox.Text);

                var box = screen.Widgets.FieldBoundsOf(screen.NameBox)!.Value;
                var (_, caret) = Caret(game, box);
                var line = game.Typefaces!.Shaped(screen.NameBox.Text, MathF.Round(TextSampleScreen.BoxTextSize * game.Board.Scale))!;
                Assert.InRange(caret.X, box.X + 3, box.X + 5 + line.Width);
            }
            finally
            {
                game.CloseTop();
            }
        });
    }

    private static TextSampleScreen Open(TarveloGame game)
    {
        // The kit is made with the game's content, on its first frame.
        if (game.Kit is null)
        {
            Frames.RunFor(game, 0.05);
        }

        var screen = new TextSampleScreen(game.Kit!);
        game.Open(screen);
        return screen;
    }

    private static void Type(TarveloGame game, string text)
    {
        foreach (var c in text)
        {
            game.Kit!.Input!.Add(c);
        }

        game.RunOneFrame();
        Frames.RunFor(game, 0.05);
    }

    /// <summary>A frame with the caret lit, and the caret: the pixels of the box that change as it blinks.</summary>
    private static (FrameCapture Lit, Rectangle Caret) Caret(TarveloGame game, Rectangle box)
    {
        var lit = Frames.Grab(game);
        for (var i = 0; i < 30; i++)
        {
            Frames.RunFor(game, 0.05);
            var later = Frames.Grab(game);
            var changed = new List<Point>();
            for (var y = box.Top; y < box.Bottom; y++)
            {
                for (var x = box.Left; x < box.Right; x++)
                {
                    if (lit.At(x, y) != later.At(x, y))
                    {
                        changed.Add(new Point(x, y));
                    }
                }
            }

            if (changed.Count > 0)
            {
                // The caret is dark when lit: keep the frame it shows in.
                var shown = DarkInk(lit.At(changed[0].X, changed[0].Y)) ? lit : later;
                var xs = changed.Select(p => p.X).ToList();
                var ys = changed.Select(p => p.Y).ToList();
                return (shown, new Rectangle(xs.Min(), ys.Min(), xs.Max() - xs.Min() + 1, ys.Max() - ys.Min() + 1));
            }
        }

        Assert.Fail("The caret never blinked in the box.");
        return default;
    }

    /// <summary>Where each glyph of <paramref name="line"/> lands when the painter draws it left-aligned at <paramref name="leftMiddle"/>.</summary>
    private static List<(int Glyph, Rectangle Place)> GlyphPlaces(TarveloGame game, FontSet fonts, DynamicSpriteFont font, ShapedLine line, Vector2 leftMiddle)
    {
        var p = game.Board.ToScreen(leftMiddle);
        var left = MathF.Round(p.X);
        var baseline = MathF.Round(p.Y - (line.InkBottom / 2f)) + line.Ascent;
        var places = new List<(int, Rectangle)>();
        foreach (var g in line.Glyphs)
        {
            var quad = fonts.Quad(font, g.Face, g.Glyph);
            if (quad.Texture is not null)
            {
                var x = (int)(left + MathF.Round(g.X)) + quad.Bearing.X;
                var y = (int)(baseline - MathF.Round(g.Y)) + quad.Bearing.Y;
                places.Add((g.Glyph, new Rectangle(x, y, quad.Source.Width, quad.Source.Height)));
            }
        }

        return places;
    }

    // The band of window rows a line drawn at this height lies in.
    private static Rectangle Row(TarveloGame game, Vector2 leftMiddle) =>
        Frames.ToScreen(game, new BoardArea(0f, leftMiddle.Y - 48f, Board.Width, 96f));

    private static Rectangle Span(TarveloGame game, Vector2 leftMiddle, float width) =>
        Frames.ToScreen(game, new BoardArea(leftMiddle.X - 10f, leftMiddle.Y - 48f, width, 96f));

    private static Rectangle Grow(Rectangle r, int by) => new(r.X - by, r.Y - by, r.Width + (2 * by), r.Height + (2 * by));

    private static List<Point> Ink(FrameCapture frame, Rectangle area, Func<Color, bool>? test = null)
    {
        test ??= TitleInk;
        var points = new List<Point>();
        for (var y = area.Top; y < area.Bottom; y++)
        {
            for (var x = area.Left; x < area.Right; x++)
            {
                if (test(frame.At(x, y)))
                {
                    points.Add(new Point(x, y));
                }
            }
        }

        return points;
    }

    /// <summary>The smallest rectangle holding the ink in <paramref name="area"/>.</summary>
    private static Rectangle Extent(FrameCapture frame, Rectangle area, Func<Color, bool>? test = null)
    {
        var ink = Ink(frame, area, test);
        Assert.True(ink.Count > 0, $"no ink in {area}");
        var left = ink.Min(p => p.X);
        var top = ink.Min(p => p.Y);
        return new Rectangle(left, top, ink.Max(p => p.X) - left + 1, ink.Max(p => p.Y) - top + 1);
    }

    // The header's cream letters on its dark band; their shadow and the band are dark.
    private static bool TitleInk(Color c) => c.R > 120 && c.G > 110;

    // The form's dark ink on the light field.
    private static bool DarkInk(Color c) => c.R < 150 && c.G < 150 && c.B < 150;
}

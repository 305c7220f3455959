/*
 * Builds each card picture as a new CardDesign: a canvas of shapes painted back to front, plus a
 * list of text marks that CardLetters prints afterwards, so letters lie over all the shapes. Face
 * decodes a card code, lays paper and corner marks, then hands the middle to Ace, the pip loop or
 * Court, which calls Emblem for the head-piece. The helpers paint on the canvas and add to the
 * list their caller passes in, and no state that changes is kept between calls. Shapes are signed
 * distances in pixels, negative inside: Max intersects two, Min joins them, and adding a constant
 * shrinks one by that many pixels.
 */
using System.Numerics;
using Tarvelo.Cards;

namespace Tarvelo.Desktop.Art;

/// <summary>Paints the 52 faces, the printed joker, the back and the empty place.</summary>
internal static class CardFaces
{
    private const float W = CardMetrics.Width;
    private const float H = CardMetrics.Height;

    // Pip columns and rows, as fractions of the card, laid out the way printed cards are.
    private const float Left = 0.315f;
    private const float Centre = 0.5f;
    private const float Right = 0.685f;
    private const float Top = 0.185f;
    private const float Bottom = 0.815f;
    /// <summary>
    /// The four rows of the 9 and 10 are evenly spaced: 0.185, 0.395, 0.605 and 0.815, a step of
    /// 0.21 of the card's height.
    /// </summary>
    private const float Third = Top + ((Bottom - Top) / 3f);
    private const float TwoThirds = Top + (2f * (Bottom - Top) / 3f);

    private static readonly string[] RankLabels = ["A", "2", "3", "4", "5", "6", "7", "8", "9", "10", "J", "Q", "K"];

    /// <summary>
    /// Ranks run from 1 (ace) to 13 (king); anything else indexes outside the table and throws.
    /// </summary>
    public static string RankLabel(int rank) => RankLabels[rank - 1];

    public static CardDesign Face(int code) => Face(code, fourColour: false);

    /// <summary>A face in the two-colour deck, or with <paramref name="fourColour"/> in the four-colour one.</summary>
    public static CardDesign Face(int code, bool fourColour)
    {
        var rank = CardCodes.RankOf(code);
        var suit = CardCodes.SuitOf(code);
        var ink = fourColour ? Palette.FourColourInk(suit) : Palette.SuitInk(suit);
        var c = Blank();
        var texts = new List<TextMark>();
        PaintPaper(c);
        // This also guards the branches below: a rank outside 1 to 13 throws in RankLabel, so the
        // last branch can only see 11, 12 or 13.
        Corners(c, texts, RankLabel(rank), suit, ink);

        if (rank == 1)
        {
            Ace(c, suit, ink);
        }
        else if (rank <= 10)
        {
            // The 9 and 10 stack four pips in a column where the lower ranks have at most three,
            // so theirs are smaller to fit the tighter rows.
            var size = rank >= 9 ? 46f : 52f;
            foreach (var (x, y) in Pips(rank))
            {
                var at = new Vector2(x * W, y * H);
                // Pips below the middle are turned upside down. The test is strict, so a pip at
                // exactly 0.5, such as the centre one of a 5, stays upright. The box reaches 0.6
                // of the size each way, a little more than half, to leave room for the soft edge.
                c.Fill(SuitShape.At(suit, at, size, flipped: y > 0.5f), ink, 1f, Box.Around(at, size * 0.6f));
            }
        }
        else
        {
            Court(c, texts, rank, suit, ink);
        }

        return new CardDesign(c, texts);
    }

    /// <summary>Pip centres for ranks 2 to 10, as fractions of the card.</summary>
    public static IReadOnlyList<(float X, float Y)> Pips(int rank) => rank switch
    {
        2 => [(Centre, Top), (Centre, Bottom)],
        3 => [(Centre, Top), (Centre, 0.5f), (Centre, Bottom)],
        4 => Four(),
        5 => [.. Four(), (Centre, 0.5f)],
        6 => Six(),
        7 => [.. Six(), (Centre, (Top + 0.5f) / 2f)],
        8 => [.. Six(), (Centre, (Top + 0.5f) / 2f), (Centre, (Bottom + 0.5f) / 2f)],
        9 => [.. Columns(), (Centre, 0.5f)],
        10 => [.. Columns(), (Centre, (Top + Third) / 2f), (Centre, (TwoThirds + Bottom) / 2f)],
        _ => [],
    };

    public static CardDesign Joker()
    {
        var c = Blank();
        var texts = new List<TextMark>();
        PaintPaper(c);

        // "JOKER" runs down the corner instead of a rank.
        var red = Palette.Red;
        const string word = "JOKER";
        for (var i = 0; i < word.Length; i++)
        {
            // The letters stand at y = 30, 53, 76, 99 and 122. The second mark is the same point
            // turned half round the card's centre, so the word reads the same from either end.
            var y = 30f + (i * 23f);
            texts.Add(new TextMark(word[i].ToString(), new Vector2(24f, y), 23f, red, Weight: 0.9f));
            texts.Add(new TextMark(word[i].ToString(), new Vector2(W - 24f, H - y), 23f, red, UpsideDown: true, Weight: 0.9f));
        }

        var mid = new Vector2(W / 2f, H / 2f);

        // A starry medallion with a jester's cap in it.
        var purple = Canvas.Rgb(0x5B2A86);
        var night = Canvas.Rgb(0x24103F);
        // The shading starts 20 pixels above the middle, so the disc's lowest point is 20 + 70 =
        // 90 pixels away and gets the full night colour, while the top, 50 away, is only about
        // 0.56 of the way there.
        c.Fill(
            p => Sdf.Circle(p, mid, 70f),
            p => Canvas.Premultiply(Palette.Mix(purple, night, Vector2.Distance(p, mid - new Vector2(0, 20)) / 90f)),
            1f,
            Box.Around(mid, 80f));
        c.Stroke(p => Sdf.Circle(p, mid, 70f), Palette.Gold, 4f, Box.Around(mid, 80f));
        c.Stroke(p => Sdf.Circle(p, mid, 62f), Palette.GoldLight.WithAlpha(0.6f), 1.2f, Box.Around(mid, 80f));

        JesterCap(c, mid + new Vector2(0f, -4f), 90f);

        // Painted after the cap, so the star lies over it wherever the two meet.
        var star = Sdf.StarPoints(13f, 5.6f);
        var starAt = mid + new Vector2(0f, 40f);
        c.Fill(p => Sdf.Polygon(p - starAt, star), Palette.Gold, 1f, Box.Around(starAt, 18f));

        var little = Sdf.StarPoints(10f, 4.2f);
        foreach (var (dx, dy) in new[] { (-1f, -1f), (1f, -1f), (-1f, 1f), (1f, 1f) })
        {
            var at = mid + new Vector2(dx * 76f, dy * 100f);
            c.Fill(p => Sdf.Polygon(p - at, little), Palette.Red, 1f, Box.Around(at, 12f));
        }

        return new CardDesign(c, texts);
    }

    public static CardDesign Back()
    {
        var c = Blank();
        PaintPaper(c);
        const float inset = 11f;
        var deep = Palette.BackDeep;
        var lift = Canvas.Rgb(0x2A4C9E);
        var mid = new Vector2(W / 2f, H / 2f);
        // Serves both as the panel's outline and as the clip for the patterns: taking Max with
        // Panel(p) + 4 keeps only what lies at least 4 pixels inside the panel.
        float Panel(Vector2 p) => Sdf.RoundRect(p, inset, inset, W - (2 * inset), H - (2 * inset), CardMetrics.Radius - 7f);

        c.Fill(Panel, p => Canvas.Premultiply(Palette.Mix(lift, deep, Vector2.Distance(p, mid) / 190f)));

        // Diamond lattice: lines along both diagonals, a dot in every diamond.
        const float cell = 17f;
        c.Fill(
            p =>
            {
                // u and v count cells along the two diagonals, with a line at each whole number.
                // The distance to the nearest one is scaled by cell and by 0.7071 (one over root
                // two), because x + y grows by 1.414 for each pixel moved straight across a line.
                // For x + y = 20.4, u is 1.2, which is 0.2 * 17 * 0.7071 = 2.4 pixels from the
                // line.
                var u = (p.X + p.Y) / cell;
                var v = (p.X - p.Y) / cell;
                var line = MathF.Min(MathF.Abs(u - MathF.Round(u)), MathF.Abs(v - MathF.Round(v))) * cell * 0.7071f;
                return MathF.Max(line - 0.9f, Panel(p) + 4f);
            },
            Palette.BackLine);
        c.Fill(
            p =>
            {
                // The half-cell shift puts the zeros midway between the lines, so each dot sits at
                // the centre of a diamond. Here du and dv are pixel offsets along the two
                // diagonals, and their length less 1.8 gives a round dot of that radius.
                var u = ((p.X + p.Y) / cell) - 0.5f;
                var v = ((p.X - p.Y) / cell) - 0.5f;
                var du = (u - MathF.Round(u)) * cell * 0.7071f;
                var dv = (v - MathF.Round(v)) * cell * 0.7071f;
                return MathF.Max(MathF.Sqrt((du * du) + (dv * dv)) - 1.8f, Panel(p) + 4f);
            },
            Palette.GoldLight.WithAlpha(0.75f));

        // The frame runs 16 pixels in from the card's edge, just inside the 15 where the lattice
        // stops, and covers the lattice's cut ends.
        c.Stroke(p => Sdf.RoundRect(p, inset + 5f, inset + 5f, W - (2 * inset) - 10f, H - (2 * inset) - 10f, CardMetrics.Radius - 10f), Palette.GoldLight.WithAlpha(0.85f), 1.4f);

        // Centre medallion.
        var box = Box.Around(mid, 50f);
        c.Fill(p => Sdf.Rhombus(p - mid, new Vector2(40f, 52f)), deep, 1f, box);
        c.Stroke(p => Sdf.Rhombus(p - mid, new Vector2(40f, 52f)), Palette.Gold, 3f, box);
        c.Stroke(p => Sdf.Rhombus(p - mid, new Vector2(32f, 42f)), Palette.GoldLight.WithAlpha(0.7f), 1.2f, box);
        var star = Sdf.StarPoints(20f, 8.5f);
        c.Fill(p => Sdf.Polygon(p - mid, star), Palette.Gold, 1f, box);

        PaintEdge(c);
        return new CardDesign(c, []);
    }

    /// <summary>
    /// No paper is laid here: the fill and lines are translucent white, so whatever is drawn behind
    /// the empty place shows through.
    /// </summary>
    public static CardDesign Empty()
    {
        var c = Blank();
        // Hides the class's own Body within this method and is inset by 2 pixels instead of 1.
        float Body(Vector2 p) => Sdf.RoundRect(p, 2f, 2f, W - 4f, H - 4f, CardMetrics.Radius);
        c.Fill(Body, new Vector4(1f, 1f, 1f, 0.10f));
        // Adding 1.5 moves the outline inwards, so a stroke 2.6 wide covers 0.2 to 2.8 pixels
        // inside the edge and does not spill past the body.
        c.Stroke(p => Body(p) + 1.5f, new Vector4(1f, 1f, 1f, 0.55f), 2.6f);
        var mid = new Vector2(W / 2f, H / 2f);
        c.Stroke(p => Sdf.Rhombus(p - mid, new Vector2(22f, 30f)), new Vector4(1f, 1f, 1f, 0.35f), 2f, Box.Around(mid, 34f));
        return new CardDesign(c, []);
    }

    /// <summary>The small round marker laid on a card that plays as a joker.</summary>
    public static CardDesign JokerMarker(int size)
    {
        var c = new Canvas(size, size);
        var mid = new Vector2(size / 2f);
        // All the parts scale from this radius, which leaves a 2 pixel margin for the shadow. A
        // size of 44 gives r = 20 and a star of 12.4 by 5.2. The size must be above 4 for the
        // radius to be positive.
        var r = (size / 2f) - 2f;
        c.Fill(p => Sdf.Circle(p, mid + new Vector2(0, 1.5f), r), new Vector4(0, 0, 0, 0.35f), 3f);
        c.Fill(
            p => Sdf.Circle(p, mid, r - 1f),
            p => Canvas.Premultiply(Palette.Mix(Palette.GoldLight, Palette.Gold, (p.Y - mid.Y + r) / (2f * r))));
        c.Stroke(p => Sdf.Circle(p, mid, r - 1f), Palette.GoldDark, 1.6f);
        var star = Sdf.StarPoints(r * 0.62f, r * 0.26f);
        c.Fill(p => Sdf.Polygon(p - mid, star), Palette.Red);
        return new CardDesign(c, []);
    }

    private static Canvas Blank() => new(CardMetrics.Width, CardMetrics.Height);

    /// <summary>
    /// The card's outline, shared by the paper and its edge so that they line up. The 1 pixel inset
    /// leaves room on the canvas for the anti-aliased rim.
    /// </summary>
    private static float Body(Vector2 p) => Sdf.RoundRect(p, 1f, 1f, W - 2f, H - 2f, CardMetrics.Radius);

    private static void PaintPaper(Canvas c)
    {
        // A faint top-to-bottom shade keeps a wall of white cards from looking flat.
        c.Fill(Body, p => Canvas.Premultiply(Palette.Mix(Palette.Paper, Palette.PaperShade, p.Y / H)));
        PaintEdge(c);
    }

    /// <summary>
    /// Folding the distance around -0.8 gives a band from the outline to 1.6 pixels inside it, so
    /// the edge line stays on the paper.
    /// </summary>
    private static void PaintEdge(Canvas c) => c.Fill(p => MathF.Abs(Body(p) + 0.8f) - 0.8f, Palette.Edge);

    private static void Corners(Canvas c, List<TextMark> texts, string label, int suit, Vector4 ink)
    {
        // Only "10" has two characters; it is narrowed to 0.78 of its width to fit the corner.
        var squeeze = label.Length > 1 ? 0.78f : 1f;
        texts.Add(new TextMark(label, new Vector2(25f, 31f), 40f, ink, Squeeze: squeeze, Weight: 1.2f));
        texts.Add(new TextMark(label, new Vector2(W - 25f, H - 31f), 40f, ink, UpsideDown: true, Squeeze: squeeze, Weight: 1.2f));
        var top = new Vector2(25f, 66f);
        // The lower corner is the upper one turned half round the card: each position becomes (W -
        // x, H - y) and the pip is flipped to match.
        var bottom = new Vector2(W - 25f, H - 66f);
        c.Fill(SuitShape.At(suit, top, 25f), ink, 1f, Box.Around(top, 16f));
        c.Fill(SuitShape.At(suit, bottom, 25f, flipped: true), ink, 1f, Box.Around(bottom, 16f));
    }

    private static void Ace(Canvas c, int suit, Vector4 ink)
    {
        var mid = new Vector2(W / 2f, H / 2f);
        if (suit == Card.SPADE)
        {
            // The ace of spades carries the big ornamented pip.
            var box = Box.Around(mid, 90f);
            c.Stroke(p => Sdf.Circle(p, mid, 84f), Palette.Gold, 2.5f, box);
            c.Stroke(p => Sdf.Circle(p, mid, 78f), ink.WithAlpha(0.35f), 1f, box);
            c.Fill(SuitShape.At(suit, mid, 128f), ink, 1f, box);
            return;
        }

        c.Fill(SuitShape.At(suit, mid, 112f), ink, 1f, Box.Around(mid, 70f));
    }

    private static void Court(Canvas c, List<TextMark> texts, int rank, int suit, Vector4 ink)
    {
        const float x0 = 47f;
        const float y0 = 40f;
        const float pw = W - (2 * x0);
        const float ph = H - (2 * y0);
        var centre = new Vector2(W / 2f, H / 2f);
        var (light, dark) = rank switch
        {
            11 => (Canvas.Rgb(0x3C74C4), Canvas.Rgb(0x183563)),
            12 => (Canvas.Rgb(0xB4427A), Canvas.Rgb(0x561637)),
            _ => (Canvas.Rgb(0xC8363D), Canvas.Rgb(0x5E0E16)),
        };

        // The measure for the whole panel: the ink border takes the outer 3 pixels, the gold line
        // runs 6 inside the rim, and the divider stops 8 inside, short of that gold line.
        float Panel(Vector2 p) => Sdf.RoundRect(p, x0, y0, pw, ph, 9f);
        var box = Box.Of(x0, y0, pw, ph);

        // Light at both ends, dark across the middle: the two halves mirror each other.
        c.Fill(Panel, p => Canvas.Premultiply(Palette.Mix(dark, light, MathF.Abs(p.Y - centre.Y) / (ph / 2f))), 1f, box);
        c.Fill(p => MathF.Abs(Panel(p) + 1.5f) - 1.5f, ink, 1f, box);
        c.Stroke(p => Panel(p) + 6f, Palette.Gold.WithAlpha(0.9f), 1.4f, box);

        // Divider between the halves, with a small gold lozenge in the middle.
        c.Fill(p => MathF.Max(MathF.Abs(p.Y - centre.Y) - 0.8f, Panel(p) + 8f), Palette.Gold, 1f, box);
        c.Fill(p => Sdf.Rhombus(p - centre, new Vector2(10f, 7f)), Palette.Gold, 1f, Box.Around(centre, 12f));
        c.Stroke(p => Sdf.Rhombus(p - centre, new Vector2(10f, 7f)), Palette.GoldDark, 1f, Box.Around(centre, 12f));

        foreach (var flipped in new[] { false, true })
        {
            // Positions below are written for the upper half only; the second pass turns them half
            // round the card's centre. Shapes and text must also be given the flipped flag, since
            // At moves them without turning them.
            Vector2 At(float x, float y) => flipped ? new Vector2(W - x, H - y) : new Vector2(x, y);

            var emblem = At(W / 2f, y0 + 40f);
            Emblem(c, rank, emblem, 64f, flipped, ink);

            var small = At(x0 + 19f, y0 + 20f);
            var small2 = At(x0 + pw - 19f, y0 + 20f);
            c.Fill(p => Sdf.Circle(p, small, 12f), Palette.Cream, 1f, Box.Around(small, 14f));
            c.Fill(p => Sdf.Circle(p, small2, 12f), Palette.Cream, 1f, Box.Around(small2, 14f));
            c.Fill(SuitShape.At(suit, small, 15f, flipped), ink, 1f, Box.Around(small, 10f));
            c.Fill(SuitShape.At(suit, small2, 15f, flipped), ink, 1f, Box.Around(small2, 10f));

            var letter = At(W / 2f, y0 + 95f);
            // The shadow's offset turns with the letter, so both halves look alike when the card
            // is rotated.
            var shadow = letter + (flipped ? new Vector2(-2f, -2f) : new Vector2(2f, 2f));
            var label = RankLabel(rank);
            // The shadow must be added before the letter, as marks are printed in list order and a
            // later one covers an earlier one.
            texts.Add(new TextMark(label, shadow, 64f, new Vector4(0f, 0f, 0f, 0.45f), flipped, Weight: 1.6f));
            texts.Add(new TextMark(label, letter, 64f, Palette.Cream, flipped, Weight: 1.6f));
        }
    }

    /// <summary>The head-piece of a court card: crown for the king, tiara for the queen, plumed cap for the jack.</summary>
    private static void Emblem(Canvas c, int rank, Vector2 at, float size, bool flipped, Vector4 ink)
    {
        // Maps a canvas pixel into the emblem's own space, with its centre at 0, y pointing down
        // and size as the unit. Negating both axes turns the emblem half round, so the outlines
        // below are written once, upright.
        Vector2 Q(Vector2 p)
        {
            var q = (p - at) / size;
            return flipped ? -q : q;
        }

        var box = Box.Around(at, size * 0.7f);
        Func<Vector2, float> shape;
        var gems = new List<Vector2>();
        switch (rank)
        {
            case 13:
                {
                    Vector2[] crown = [new(-0.44f, 0.26f), new(-0.48f, -0.22f), new(-0.24f, 0.0f), new(0f, -0.32f), new(0.24f, 0.0f), new(0.48f, -0.22f), new(0.44f, 0.26f)];
                    shape = p =>
                    {
                        var q = Q(p);
                        var d = Sdf.Polygon(q, crown);
                        // Min joins a ball to each of the crown's three points.
                        d = MathF.Min(d, Sdf.Circle(q, new Vector2(-0.48f, -0.24f), 0.07f));
                        d = MathF.Min(d, Sdf.Circle(q, new Vector2(0f, -0.34f), 0.07f));
                        d = MathF.Min(d, Sdf.Circle(q, new Vector2(0.48f, -0.24f), 0.07f));
                        // The distance was measured in units of size, and the canvas ramps its
                        // edges in pixels, so it has to be scaled back. Without this, at size 64,
                        // a point 6.4 pixels outside would count as 0.1 and be partly painted.
                        return d * size;
                    };
                    gems.AddRange([new(-0.22f, 0.15f), new(0f, 0.15f), new(0.22f, 0.15f)]);
                    break;
                }

            case 12:
                {
                    // Three curves run from left to right: the left side, the middle peak, then
                    // the left side mirrored and walked backwards, so the points go round the
                    // outline in one direction.
                    Vector2[] tiara = [.. Sdf.Curve(new(-0.42f, 0.24f), new(-0.50f, -0.06f), new(-0.30f, -0.08f), 5), .. Sdf.Curve(new(-0.18f, -0.02f), new(0f, -0.40f), new(0.18f, -0.02f), 6), .. Sdf.Curve(new(0.30f, -0.08f), new(0.50f, -0.06f), new(0.42f, 0.24f), 5)];
                    shape = p =>
                    {
                        var q = Q(p);
                        var d = Sdf.Polygon(q, tiara);
                        d = MathF.Min(d, Sdf.Circle(q, new Vector2(-0.34f, -0.14f), 0.06f));
                        d = MathF.Min(d, Sdf.Circle(q, new Vector2(0f, -0.30f), 0.075f));
                        d = MathF.Min(d, Sdf.Circle(q, new Vector2(0.34f, -0.14f), 0.06f));
                        return d * size;
                    };
                    gems.AddRange([new(-0.2f, 0.13f), new(0.2f, 0.13f), new(0f, 0.08f)]);
                    break;
                }

            default:
                {
                    // A round cap on a band, with a long feather sweeping up behind it.
                    float Feather(Vector2 p)
                    {
                        var f = Sdf.Rotate(Q(p) - new Vector2(0.17f, -0.2f), 0.85f);
                        // The overlap of two circles of radius 0.565, centred 0.5 either side of
                        // the axis, is a pointed leaf: 0.065 thick each way and about 0.263 long
                        // each way, or roughly 34 by 8 pixels at size 64.
                        var leaf = MathF.Max(Sdf.Circle(f, new Vector2(0f, 0.5f), 0.565f), Sdf.Circle(f, new Vector2(0f, -0.5f), 0.565f));
                        return leaf * size;
                    }

                    // The feather is painted here, ahead of the shared fill below, so that the cap
                    // covers its lower end.
                    c.Fill(Feather, Palette.Cream, 1f, box);
                    c.Stroke(Feather, Palette.GoldDark, 1.2f, box);
                    shape = p =>
                    {
                        var q = Q(p);
                        // Cutting the circle at its own centre, y = 0.16, leaves the upper half as
                        // the dome; Min then joins it to the band.
                        var dome = MathF.Max(Sdf.Circle(q, new Vector2(0f, 0.16f), 0.34f), q.Y - 0.16f);
                        var band = Sdf.RoundBox(q, new Vector2(0f, 0.2f), new Vector2(0.42f, 0.07f), 0.03f);
                        return MathF.Min(dome, band) * size;
                    };
                    gems.AddRange([new(-0.22f, 0.2f), new(0f, 0.2f), new(0.22f, 0.2f)]);
                    break;
                }
        }

        // The gradient goes through Q, so it turns with a flipped emblem: 0 at y = -0.35, near the
        // tips, and 1 at y = 0.25, near the base.
        c.Fill(
            shape,
            p => Canvas.Premultiply(Palette.Mix(Palette.GoldLight, Palette.Gold, (Q(p).Y + 0.35f) / 0.6f)),
            1f,
            box);
        c.Stroke(shape, Palette.GoldDark, 1.3f, box);
        foreach (var g in gems)
        {
            // The inverse of Q: gems are listed in the emblem's units and placed in pixels, with
            // the sign reversed when it is turned.
            var centre = flipped ? at - (g * size) : at + (g * size);
            c.Fill(p => Sdf.Circle(p, centre, 0.055f * size), ink, 1f, Box.Around(centre, 6f));
        }
    }

    private static void JesterCap(Canvas c, Vector2 at, float size)
    {
        Vector2 Q(Vector2 p) => (p - at) / size;
        var box = Box.Around(at, size * 0.7f);
        var outline = Canvas.Rgb(0x1E0F2E);

        Vector2[] leftHorn = [.. Sdf.Curve(new(-0.40f, 0.18f), new(-0.50f, -0.05f), new(-0.56f, -0.36f)), .. Sdf.Curve(new(-0.56f, -0.36f), new(-0.28f, -0.14f), new(-0.12f, 0.18f))];
        Vector2[] middleHorn = [.. Sdf.Curve(new(-0.17f, 0.18f), new(-0.14f, -0.16f), new(0f, -0.46f)), .. Sdf.Curve(new(0f, -0.46f), new(0.14f, -0.16f), new(0.17f, 0.18f))];
        // Mirroring X reverses the direction in which the points go round, and Reverse restores
        // it, so both horns run the same way.
        var rightHorn = leftHorn.Select(v => new Vector2(-v.X, v.Y)).Reverse().ToArray();

        // Fills and outlines one part in the cap's own units, scaled back to pixels. Each part is
        // finished before the next begins, so the order of the calls below decides what covers
        // what.
        void Part(Func<Vector2, float> unitShape, Vector4 top, Vector4 bottom)
        {
            float Shape(Vector2 p) => unitShape(Q(p)) * size;
            c.Fill(Shape, p => Canvas.Premultiply(Palette.Mix(top, bottom, (Q(p).Y + 0.45f) / 0.65f)), 1f, box);
            c.Stroke(Shape, outline, 1.4f, box);
        }

        Part(q => Sdf.Polygon(q, leftHorn), Canvas.Rgb(0xF0445A), Canvas.Rgb(0xA3122A));
        Part(q => Sdf.Polygon(q, rightHorn), Canvas.Rgb(0x2EC4B6), Canvas.Rgb(0x117A70));
        // The middle horn comes after the side ones because their feet overlap: it starts at x =
        // -0.17, while the left horn reaches -0.12.
        Part(q => Sdf.Polygon(q, middleHorn), Canvas.Rgb(0xFFD166), Canvas.Rgb(0xD99A1E));
        Part(q => Sdf.RoundBox(q, new Vector2(0f, 0.24f), new Vector2(0.44f, 0.075f), 0.035f), Palette.GoldLight, Palette.Gold);
        // The bells sit on the three horn tips, so they have to follow the horns.
        foreach (var bell in new Vector2[] { new(-0.56f, -0.37f), new(0f, -0.47f), new(0.56f, -0.37f) })
        {
            Part(q => Sdf.Circle(q, bell, 0.07f), Palette.GoldLight, Palette.Gold);
        }

        foreach (var x in new[] { -0.28f, 0f, 0.28f })
        {
            // The gems' places scale with the cap, but their 5 pixel shape and 7 pixel box do not;
            // a cap of another size would need both adjusted.
            var gem = at + (new Vector2(x, 0.24f) * size);
            c.Fill(p => Sdf.Rhombus(p - gem, new Vector2(5f, 5f)), Palette.Red, 1f, Box.Around(gem, 7f));
        }
    }

    private static IReadOnlyList<(float X, float Y)> Four() => [(Left, Top), (Right, Top), (Left, Bottom), (Right, Bottom)];

    /// <summary>
    /// The added middle pair sits at exactly 0.5, so Face leaves it upright.
    /// </summary>
    private static IReadOnlyList<(float X, float Y)> Six() => [.. Four(), (Left, 0.5f), (Right, 0.5f)];

    /// <summary>
    /// The last two rows of each column lie below 0.5, so Face turns those four pips upside down.
    /// </summary>
    private static IReadOnlyList<(float X, float Y)> Columns() =>
        [(Left, Top), (Left, Third), (Left, TwoThirds), (Left, Bottom), (Right, Top), (Right, Third), (Right, TwoThirds), (Right, Bottom)];
}

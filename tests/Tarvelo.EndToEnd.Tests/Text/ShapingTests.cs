/*
 * Checks how FontSet splits a text into runs, shapes it and measures it. Itemise yields runs that
 * each name a face by index, Shaped yields a line of placed glyphs or null where the text is left
 * unshaped, and GetFont yields the FontStashSharp font. LoadedFonts loads one set that the tests
 * share, along with the shaped lines it keeps. The last test joins the two sides: a shaped glyph
 * is looked up in FontStashSharp through a code point that stands for it.
 */
using FontStashSharp;
using Tarvelo.Desktop.Art;

namespace Tarvelo.EndToEnd.Tests.Text;

/// <summary>The game's font set without a window: which face takes which letters, and what HarfBuzz makes of them.</summary>
public sealed class ShapingTests(ShapingTests.LoadedFonts fonts) : IClassFixture<ShapingTests.LoadedFonts>
{
    private const float Size = 32f;

    /// <summary>
    /// xUnit builds a new instance of this class for each test case but only one fixture, so the
    /// set is borrowed here and must not be disposed by a test.
    /// </summary>
    private readonly FontSet _set = fonts.Set;

    /// <summary>
    /// The first value of each row must be spelled as Script returns it, because it is compared
    /// with the name cut from the face.
    /// </summary>
    public static TheoryData<string, string> Names => new()
    {
        { "Devanagari", "लक्ष्मी शर्मा" },
        { "Bengali", "সৌমিত্র বসু" },
        { "Gurmukhi", "ਗੁਰਪ੍ਰੀਤ ਸਿੰਘ" },
        { "Gujarati", "પ્રિયંકા પટેલ" },
        { "Tamil", "கார்த்திக் ராஜா" },
        { "Telugu", "శ్రీనివాస్ రెడ్డి" },
        { "Kannada", "ಸುಬ್ರಹ್ಮಣ್ಯ ಭಟ್" },
        { "Malayalam", "ലക്ഷ്മി നായർ" },
    };

    // A conjunct (consonant, virama, consonant) and its two consonants on their own.
    public static TheoryData<string, string, string, string> Conjuncts => new()
    {
        { "Devanagari", "क्ष", "क", "ष" },
        { "Bengali", "ক্ষ", "ক", "ষ" },
        { "Gurmukhi", "ਪ੍ਰ", "ਪ", "ਰ" },
        { "Gujarati", "ક્ષ", "ક", "ષ" },
        { "Tamil", "க்ஷ", "க", "ஷ" },
        { "Telugu", "క్ష", "క", "ష" },
        { "Kannada", "ಕ್ಷ", "ಕ", "ಷ" },
        { "Malayalam", "ക്ഷ", "ക", "ഷ" },
    };

    [Theory]
    [MemberData(nameof(Names))]
    public void A_name_is_set_in_its_own_script_with_no_missing_glyph(string script, string name)
    {
        var line = _set.Shaped(name, Size);

        Assert.NotNull(line);
        // The space between the two words has to stay in a run of the same script; if it went to
        // Inter, this would fail.
        Assert.All(_set.Itemise(name), run => Assert.Equal(script, Script(run)));
        // Glyph 0 is the one an OpenType font uses for a letter it lacks.
        Assert.DoesNotContain(line.Glyphs, g => g.Glyph == 0);
        Assert.True(line.Width > Size, $"{name} is laid {line.Width} px wide");

        // Letters with their signs shape together: fewer clusters than UTF-16 units.
        Assert.InRange(line.ClusterCount, 2, name.Length - 1);
    }

    [Theory]
    [MemberData(nameof(Conjuncts))]
    public void A_conjunct_is_one_cluster_narrower_than_its_letters_side_by_side(string script, string conjunct, string first, string second)
    {
        var line = _set.Shaped(conjunct, Size)!;
        // Each letter is shaped alone, so nothing can join and the sum is the width without a
        // conjunct.
        var apart = _set.Shaped(first, Size)!.Width + _set.Shaped(second, Size)!.Width;

        // Assert.Single hands back the only run, so this checks both that there is one run and
        // which script it has.
        Assert.Equal(script, Script(Assert.Single(_set.Itemise(conjunct))));
        Assert.Equal(1, line.ClusterCount);
        // Each conjunct is three UTF-16 units long, so one or two glyphs are accepted; three would
        // mean that nothing was joined.
        Assert.InRange(line.Glyphs.Count, 1, conjunct.Length - 1);
        // Merely drawing the virama between two full letters would come out about as wide as the
        // letters apart, hence the demand for a tenth less.
        Assert.True(line.Width < 0.9f * apart, $"{script} {conjunct} is {line.Width} px wide; its letters side by side {apart} px");
    }

    // A vowel sign typed after its consonant but written before it: the glyph order is not the letter order.
    [Theory]
    [InlineData("कि")]
    [InlineData("কি")]
    [InlineData("ਕਿ")]
    [InlineData("કિ")]
    [InlineData("கெ")]
    [InlineData("കെ")]
    public void A_vowel_sign_written_before_its_consonant_comes_first(string syllable)
    {
        var line = _set.Shaped(syllable, Size)!;
        var face = line.Glyphs[0].Face;
        // Looks up the glyph the face gives the consonant before any shaping, to recognise it in
        // the shaped line.
        Assert.True(face.Shaping.TryGetNominalGlyph(syllable[0], out var consonant));

        Assert.Equal(2, line.Glyphs.Count);
        // The consonant is first in the text and the sign second; the glyphs must come the other
        // way round, sign at 0 and consonant at 1.
        Assert.NotEqual((int)consonant, line.Glyphs[0].Glyph);
        Assert.Equal((int)consonant, line.Glyphs[1].Glyph);
        Assert.True(line.Glyphs[0].X < line.Glyphs[1].X);
    }

    /// <summary>
    /// Expected values read face, colon, piece of text, with a bar between runs. A space belongs to
    /// the run before it, so "राम 42" splits into "राम " and "42". The danda that ends the Bengali
    /// sample is encoded in the Devanagari block, yet must not start a run of its own.
    /// </summary>
    [Theory]
    [InlineData("Meera Iyer", "Inter:Meera Iyer")]
    [InlineData("Meera मीरा", "Inter:Meera |Devanagari:मीरा")]
    [InlineData("मीरा Iyer", "Devanagari:मीरा |Inter:Iyer")]
    [InlineData("राम 42", "Devanagari:राम |Inter:42")]
    [InlineData("क\u200Dष", "Devanagari:क\u200Dष")]
    [InlineData("বাংলা।", "Bengali:বাংলা।")]
    [InlineData("ਸਿੰਘ ਸ਼ੇਰ", "Gurmukhi:ਸਿੰਘ ਸ਼ੇਰ")]
    [InlineData("ಕನ್ನಡ தமிழ்", "Kannada:ಕನ್ನಡ |Tamil:தமிழ்")]
    public void Letters_go_to_the_first_face_that_has_them_and_signs_spaces_and_joiners_stay_with_their_run(string text, string expected)
    {
        // Start and Length count UTF-16 units, and each piece is cut from the text itself, so a
        // gap or overlap between runs shows in the joined string.
        var runs = _set.Itemise(text).Select(r => $"{Script(r)}:{text.AsSpan(r.Start, r.Length)}");

        Assert.Equal(expected, string.Join("|", runs));
    }

    // Latin keeps FontStashSharp's own drawing, and its measure is what it was with Inter alone.
    [Theory]
    [InlineData("Meera Iyer")]
    [InlineData("₹1,250.00 · 13 cards")]
    [InlineData("Real-money play is for players of 18 and over.")]
    public void Latin_is_left_unshaped_and_measures_as_with_Inter_alone(string text)
    {
        // The control holds the first face only, so a glyph taken from a different face in the
        // full set can show up as a different width.
        using var interOnly = new FontSystem(new FontSystemSettings { FontResolutionFactor = 1f, KernelWidth = 0, KernelHeight = 0 });
        interOnly.AddFont(_set.Faces[0].Data);

        Assert.Null(_set.Shaped(text, Size));
        // Compared without tolerance, including signs such as ₹ that another face might also
        // offer.
        Assert.Equal(interOnly.GetFont(Size).MeasureString(text), _set.GetFont(Size).MeasureString(text));
    }

    [Theory]
    [InlineData("लक्ष्मी शर्मा")]
    [InlineData("Meera मीरा")]
    [InlineData("ਗੁਰਪ੍ਰੀਤ")]
    [InlineData("ಸುಬ್ರಹ್ಮಣ್ಯ")]
    public void The_caret_walks_the_line_left_to_right_from_start_to_end_wherever_it_is_put(string text)
    {
        var line = _set.Shaped(text, Size)!;

        Assert.Equal(0f, line.CaretX(0));
        Assert.Equal(line.Width, line.CaretX(text.Length));
        // Positions outside the text are held to its ends: -3 counts as 0 and five past the end as
        // the end.
        Assert.Equal(0f, line.CaretX(-3));
        Assert.Equal(line.Width, line.CaretX(text.Length + 5));
        // Steps through every UTF-16 index, also those inside a cluster, where the caret may stand
        // still but not move back.
        for (var i = 1; i <= text.Length; i++)
        {
            Assert.True(line.CaretX(i) >= line.CaretX(i - 1), $"the caret steps back from {i - 1} to {i}");
        }
    }

    [Fact]
    public void A_text_is_shaped_once_per_size()
    {
        var text = "लक्ष्मी";
        var once = _set.Shaped(text, Size)!;
        var larger = _set.Shaped(text, 2 * Size)!;

        // The same object must come back, not an equal one: the set keeps the line it shaped, and
        // the size is part of what it is kept under.
        Assert.Same(once, _set.Shaped(text, Size));
        Assert.NotSame(once, larger);
        // Allows one pixel of difference per glyph, since advances may round differently at each
        // size. The cast to float picks the overload that takes a tolerance and not a number of
        // decimals.
        Assert.Equal(2 * once.Width, larger.Width, (float)once.Glyphs.Count);
    }

    // FontStashSharp reaches a shaped glyph through its face's stand-in code point, and only there.
    [Fact]
    public void A_stand_in_code_point_names_one_glyph_of_one_face()
    {
        // Single also demands that the three characters shape to one glyph; otherwise it throws
        // here.
        var kssa = _set.Shaped("क्ष", Size)!.Glyphs.Single();
        var devanagari = kssa.Face;
        var standIn = devanagari.StandIn(kssa.Glyph);

        Assert.Equal(kssa.Glyph, devanagari.Source!.GetGlyphId(standIn));
        Assert.All(_set.Faces.Where(f => f != devanagari), f => Assert.Null(f.Source!.GetGlyphId(standIn)));
        devanagari.Source.GetGlyphMetrics(kssa.Glyph, Size, out var advance, out _, out _, out _, out _);
        // ConvertFromUtf32 also copes with code points above U+FFFF, which need two chars. The
        // measured width must equal the advance of the shaped glyph itself.
        Assert.Equal(advance, _set.GetFont(Size).MeasureString(char.ConvertFromUtf32(standIn)).X);
    }

    /// <summary>
    /// Drops "NotoSans" and all from the first dash on: a name of the form NotoSansTamil-X gives
    /// "Tamil", and one without the prefix keeps its first part, as with "Inter".
    /// </summary>
    private string Script(TextRun run) => _set.Faces[run.Face].Name.Replace("NotoSans", "", StringComparison.Ordinal).Split('-')[0];

    public sealed class LoadedFonts : IDisposable
    {
        /// <summary>
        /// The initialiser runs once per fixture, so each read returns the same set until xUnit
        /// disposes the fixture after the last test of the class.
        /// </summary>
        internal FontSet Set { get; } = Fonts.Load();

        public void Dispose() => Set.Dispose();
    }
}

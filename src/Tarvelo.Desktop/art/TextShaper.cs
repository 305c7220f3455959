using System.Globalization;
using System.Text;
using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Tarvelo.Desktop.Art;

/// <summary>A stretch of a text set in one face: <paramref name="Start"/> and <paramref name="Length"/> count UTF-16 units.</summary>
internal readonly record struct TextRun(int Face, int Start, int Length);

/// <summary>
/// One glyph as HarfBuzz placed it, in its face's units. <paramref name="Cluster"/> is the UTF-16
/// index where the letters it belongs to begin; <paramref name="YOffset"/> points up.
/// </summary>
internal readonly record struct UnitGlyph(int Face, int Glyph, int Cluster, int Advance, int XOffset, int YOffset);

/// <summary>
/// Splits a text into runs by the face that has its letters, and shapes each run with HarfBuzz:
/// conjuncts, reordered and stacked vowel signs come out as the glyphs the face designed for them.
/// Main thread only (it reuses one buffer).
/// </summary>
internal sealed class TextShaper(IReadOnlyList<FontFace> faces) : IDisposable
{
    private readonly Buffer _buffer = new();

    /// <summary>
    /// Each letter goes to the first face that has it, the primary face first. Marks, joiners and
    /// spaces stay in the run they follow when its face has them (a vowel sign with its consonant,
    /// a word space between two Devanagari words), and so does any letter the primary face lacks
    /// (a danda after Bengali). A letter no face has stays in the run it follows, or goes to the
    /// primary face, whose missing-glyph box is never drawn.
    /// </summary>
    public IReadOnlyList<TextRun> Itemise(string text)
    {
        var runs = new List<TextRun>();
        var current = -1;
        var start = 0;
        for (var i = 0; i < text.Length;)
        {
            Rune.DecodeFromUtf16(text.AsSpan(i), out var rune, out var used);
            var face = FaceFor(rune, current);
            if (face != current)
            {
                if (current >= 0)
                {
                    runs.Add(new TextRun(current, start, i - start));
                }

                current = face;
                start = i;
            }

            i += used;
        }

        if (current >= 0)
        {
            runs.Add(new TextRun(current, start, text.Length - start));
        }

        return runs;
    }

    /// <summary>The text's glyphs, run after run in reading order; none for an empty text.</summary>
    public IReadOnlyList<UnitGlyph> Shape(string text, IReadOnlyList<TextRun> runs)
    {
        var glyphs = new List<UnitGlyph>(text.Length);
        foreach (var run in runs)
        {
            var font = faces[run.Face].Shaping;
            _buffer.ClearContents();

            // The whole text goes in as context, so that shaping at a run's edge sees its neighbours.
            _buffer.AddUtf16(text, run.Start, run.Length);
            _buffer.GuessSegmentProperties();

            // The faces of the set hold left-to-right scripts only.
            _buffer.Direction = Direction.LeftToRight;
            font.Shape(_buffer);
            var infos = _buffer.GetGlyphInfoSpan();
            var positions = _buffer.GetGlyphPositionSpan();
            for (var g = 0; g < infos.Length; g++)
            {
                glyphs.Add(new UnitGlyph(run.Face, (int)infos[g].Codepoint, (int)infos[g].Cluster, positions[g].XAdvance, positions[g].XOffset, positions[g].YOffset));
            }
        }

        return glyphs;
    }

    public void Dispose() => _buffer.Dispose();

    private int FaceFor(Rune rune, int current)
    {
        var value = rune.Value;
        if (current >= 0 && Follows(rune, current) && (faces[current].Has(value) || Rune.GetUnicodeCategory(rune) == UnicodeCategory.Format))
        {
            return current;
        }

        for (var f = 0; f < faces.Count; f++)
        {
            if (faces[f].Has(value))
            {
                return f;
            }
        }

        return current >= 0 ? current : 0;
    }

    // What keeps to the run before it rather than to the first face that has it.
    private bool Follows(Rune rune, int current) =>
        Rune.GetUnicodeCategory(rune) is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark
            or UnicodeCategory.EnclosingMark or UnicodeCategory.Format or UnicodeCategory.SpaceSeparator
        || (current > 0 && !faces[0].Has(rune.Value));
}

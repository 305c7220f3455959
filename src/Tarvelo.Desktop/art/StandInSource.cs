using FontStashSharp.Interfaces;
using FontStashSharp.Rasterizers.StbTrueTypeSharp;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// FontStashSharp's TrueType rasteriser for one face, which also answers the face's stand-in code
/// points with their glyph ids. FontStashSharp looks glyphs up by code point only, and a shaped
/// glyph (a conjunct, a reordered vowel sign) has none: through its stand-in it is rasterised and
/// cached in the same atlas as every other letter. Sizes are scaled by the face's
/// <see cref="FontFace.SizeFactor"/>, so that every face has the primary face's em.
/// </summary>
internal sealed class StandInSource(IFontSource inner, FontFace face) : IFontSource, IDisposable
{
    public int? GetGlyphId(int codepoint)
    {
        if (codepoint >= FontFace.FirstStandInCodePoint)
        {
            // Another face's stand-in is not this face's letter; glyph 0 is the missing-glyph box.
            var glyph = codepoint - face.FirstStandIn;
            return glyph > 0 && glyph < face.GlyphCount ? glyph : null;
        }

        return inner.GetGlyphId(codepoint);
    }

    public void GetMetricsForSize(float fontSize, out int ascent, out int descent, out int lineHeight) =>
        inner.GetMetricsForSize(fontSize * face.SizeFactor, out ascent, out descent, out lineHeight);

    public void GetGlyphMetrics(int glyphId, float fontSize, out int advance, out int x0, out int y0, out int x1, out int y1) =>
        inner.GetGlyphMetrics(glyphId, fontSize * face.SizeFactor, out advance, out x0, out y0, out x1, out y1);

    public void RasterizeGlyphBitmap(int glyphId, float fontSize, byte[] buffer, int startIndex, int outWidth, int outHeight, int outStride) =>
        inner.RasterizeGlyphBitmap(glyphId, fontSize * face.SizeFactor, buffer, startIndex, outWidth, outHeight, outStride);

    public int GetGlyphKernAdvance(int previousGlyphId, int glyphId, float fontSize) =>
        inner.GetGlyphKernAdvance(previousGlyphId, glyphId, fontSize * face.SizeFactor);

    public void Dispose() => (inner as IDisposable)?.Dispose();
}

/// <summary>Loads the faces of a set, in the order they are added to the font system, each behind its <see cref="StandInSource"/>.</summary>
internal sealed class StandInLoader(IReadOnlyList<FontFace> faces) : IFontLoader
{
    private readonly StbTrueTypeSharpLoader _rasteriser = new(new StbTrueTypeSharpSettings { KernelWidth = 0, KernelHeight = 0 });

    public IFontSource Load(byte[] data)
    {
        var face = faces.FirstOrDefault(f => ReferenceEquals(f.Data, data))
            ?? throw new InvalidOperationException("A font was added to the font system that is not one of its set.");
        var source = new StandInSource(_rasteriser.Load(data), face);
        face.Source = source;
        return source;
    }
}

using System.Buffers.Binary;
using System.Runtime.InteropServices;
using HarfBuzzSharp;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// One font file of the game's set. HarfBuzz shapes text with it; FontStashSharp rasterises its
/// glyphs, reached by glyph id through a range of stand-in code points of the face's own
/// (<see cref="StandInSource"/>).
/// </summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>
    /// Where the stand-in code points begin: planes 15 and 16, private use, which no keyboard
    /// types. Each face takes as many as it has glyphs, after the face before it.
    /// </summary>
    public const int FirstStandInCodePoint = 0xF0000;

    public const int EndOfStandIns = 0x110000;

    private readonly Blob _blob;
    private readonly Face _face;

    public FontFace(string name, byte[] data, int index, int firstStandIn, FontFace? primary)
    {
        Name = name;
        Data = data;
        Index = index;
        FirstStandIn = firstStandIn;
        _blob = CopyToBlob(data);
        _face = new Face(_blob, 0);
        Shaping = new Font(_face);
        UnitsPerEm = _face.UnitsPerEm;
        Shaping.SetScale(UnitsPerEm, UnitsPerEm);
        GlyphCount = _face.GlyphCount;
        if (GlyphCount == 0)
        {
            throw new InvalidOperationException("The font " + name + " holds no glyphs.");
        }

        // The rasteriser sizes a face by its hhea ascender to descender; so does everything here.
        var hhea = _face.ReferenceTable(new Tag('h', 'h', 'e', 'a'));
        var table = hhea.AsSpan();
        Ascender = BinaryPrimitives.ReadInt16BigEndian(table[4..]);
        Descender = BinaryPrimitives.ReadInt16BigEndian(table[6..]);
        hhea.Dispose();

        // A fallback drawn at the primary face's em: its letters then stand as tall beside Latin
        // as their designers meant, rather than shrunk to fit a taller line.
        SizeFactor = primary is null ? 1f : (float)LineUnits * primary.UnitsPerEm / (primary.LineUnits * UnitsPerEm);
    }

    public string Name { get; }

    public byte[] Data { get; }

    /// <summary>Place in the set: 0 is the primary face, the rest are fallbacks in the order they are asked.</summary>
    public int Index { get; }

    public int UnitsPerEm { get; }

    public int GlyphCount { get; }

    public int Ascender { get; }

    public int Descender { get; }

    /// <summary>Height of the face's line (hhea ascender to descender), in font units.</summary>
    public int LineUnits => Ascender - Descender;

    /// <summary>The stand-in code point of glyph 0; glyph g is this plus g.</summary>
    public int FirstStandIn { get; }

    /// <summary>The rasteriser's size for this face per size of the set.</summary>
    public float SizeFactor { get; }

    /// <summary>FontStashSharp's source for this face, once the font system has loaded it.</summary>
    public StandInSource? Source { get; internal set; }

    internal Font Shaping { get; }

    public bool Has(int codePoint) => Shaping.TryGetNominalGlyph(codePoint, out var glyph) && glyph != 0;

    public int StandIn(int glyph) => FirstStandIn + glyph;

    public void Dispose()
    {
        Shaping.Dispose();
        _face.Dispose();
        _blob.Dispose();
    }

    // HarfBuzz gets a copy of its own: the library's stream loader hands it a pointer into an
    // array it does not keep pinned, and the collector may move or free that array under it.
    private static Blob CopyToBlob(byte[] data)
    {
        var pin = GCHandle.Alloc(data, GCHandleType.Pinned);
        try
        {
            return new Blob(pin.AddrOfPinnedObject(), data.Length, MemoryMode.Duplicate);
        }
        finally
        {
            pin.Free();
        }
    }
}

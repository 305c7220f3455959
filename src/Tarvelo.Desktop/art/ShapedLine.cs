namespace Tarvelo.Desktop.Art;

/// <summary>
/// A glyph of a shaped line in pixels: <paramref name="X"/> is its pen position plus its own
/// offset from the line's start, <paramref name="Y"/> its offset up from the baseline.
/// </summary>
internal readonly record struct ShapedGlyph(FontFace Face, int Glyph, int Cluster, float X, float Y);

/// <summary>One line of text shaped and laid out at one pixel size, ready to draw glyph by glyph.</summary>
internal sealed class ShapedLine
{
    private readonly int[] _clusterStarts;
    private readonly float[] _clusterX;

    public ShapedLine(string text, float size, IReadOnlyList<ShapedGlyph> glyphs, IReadOnlyList<float> advances, int ascent, float inkBottom)
    {
        Text = text;
        Size = size;
        Glyphs = glyphs;
        Ascent = ascent;
        InkBottom = inkBottom;

        // Clusters rise through a left-to-right line; a caret stands where one begins.
        var starts = new List<int>();
        var xs = new List<float>();
        var pen = 0f;
        for (var g = 0; g < glyphs.Count; g++)
        {
            if (starts.Count == 0 || glyphs[g].Cluster > starts[^1])
            {
                starts.Add(glyphs[g].Cluster);
                xs.Add(pen);
            }

            pen += advances[g];
        }

        Width = pen;
        starts.Add(text.Length);
        xs.Add(pen);
        _clusterStarts = [.. starts];
        _clusterX = [.. xs];
    }

    public string Text { get; }

    public float Size { get; }

    public IReadOnlyList<ShapedGlyph> Glyphs { get; }

    /// <summary>The sum of the advances: where the pen ends.</summary>
    public float Width { get; }

    /// <summary>How far the baseline lies below the line's top: the primary face's ascent, as for all text.</summary>
    public int Ascent { get; }

    /// <summary>The lowest ink below the line's top, the height the toolkit measures a line by.</summary>
    public float InkBottom { get; }

    /// <summary>How many clusters HarfBuzz made: letters that shape together (a conjunct with its signs) are one.</summary>
    public int ClusterCount => _clusterStarts.Length - 1;

    /// <summary>
    /// Where a caret before the UTF-16 <paramref name="index"/> stands. Inside a cluster it is
    /// placed in proportion across the cluster's width; past the end it stands at the end.
    /// </summary>
    public float CaretX(int index)
    {
        if (index <= 0 || _clusterStarts.Length == 1)
        {
            return 0f;
        }

        if (index >= Text.Length)
        {
            return Width;
        }

        var at = Array.BinarySearch(_clusterStarts, index);
        if (at >= 0)
        {
            return _clusterX[at];
        }

        // Between the starts of clusters at-1 and at.
        var next = ~at;
        var before = next - 1;
        if (before < 0)
        {
            return 0f;
        }

        var share = (index - _clusterStarts[before]) / (float)(_clusterStarts[next] - _clusterStarts[before]);
        return _clusterX[before] + (share * (_clusterX[next] - _clusterX[before]));
    }
}

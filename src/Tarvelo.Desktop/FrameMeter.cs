using System.Diagnostics;

namespace Tarvelo.Desktop;

/// <summary>
/// Counts the window's frames for the frame bench (bench/Tarvelo.FrameBench): update steps,
/// frames drawn and how long each took from the start of drawing to the end of presenting.
/// Game thread only.
/// </summary>
internal sealed class FrameMeter
{
    private long _drawStart;

    /// <summary>Update steps run so far.</summary>
    public long Steps { get; private set; }

    /// <summary>Frames drawn and presented so far.</summary>
    public long Drawn { get; private set; }

    /// <summary>The time those frames took, drawing and presenting, in <see cref="Stopwatch"/> ticks.</summary>
    public long DrawTicks { get; private set; }

    /// <summary>When the first frame was presented (UTC); null before.</summary>
    public DateTime? FirstFrameUtc { get; private set; }

    /// <summary>When the latest frame was presented (UTC); null before the first.</summary>
    public DateTime? LastFrameUtc { get; private set; }

    /// <summary>Draws every step whole, whatever changed: the bench's measure of a frame's full cost.</summary>
    public bool DrawEveryStep { get; set; }

    public void Step() => Steps++;

    public void DrawStarting() => _drawStart = Stopwatch.GetTimestamp();

    public void DrawEnded()
    {
        DrawTicks += Stopwatch.GetTimestamp() - _drawStart;
        Drawn++;
        LastFrameUtc = DateTime.UtcNow;
        FirstFrameUtc ??= LastFrameUtc;
    }
}

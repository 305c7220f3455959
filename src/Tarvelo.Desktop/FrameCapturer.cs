using Microsoft.Xna.Framework.Graphics;
using Tarvelo.Engine;

namespace Tarvelo.Desktop;

/// <summary>
/// Reads drawn frames back: the next one when asked (window tests), and for --capture FILE.png the
/// first whole frame drawn --capture-after seconds after start-up, saved before the game quits.
/// </summary>
internal sealed class FrameCapturer
{
    private readonly string? _path;
    private readonly double _after;
    private readonly ILog _log;
    private bool _requested;
    private double? _readyAt;

    public FrameCapturer(GameOptions options, ILog log)
    {
        _path = options.CapturePath;
        _after = options.CaptureAfter;
        _log = log;
    }

    public FrameCapture? Last { get; private set; }

    /// <summary>Reads the back buffer at the end of the next drawn frame into <see cref="Last"/>.</summary>
    public void Request() => _requested = true;

    /// <summary>True when the next frame must be drawn to be read: one was asked for, or the --capture frame is due.</summary>
    public bool Due(double now) => _requested || (_path is not null && _readyAt is { } ready && now - ready >= _after);

    /// <summary>Start-up is done at <paramref name="now"/>; the wait of --capture-after counts from here.</summary>
    public void Ready(double now) => _readyAt = now;

    /// <summary>Called once the frame is drawn; true when it was the frame --capture asked for, now saved.</summary>
    public bool AfterDraw(GraphicsDevice device, Viewport vp, double now)
    {
        var saveNow = _path is not null && _readyAt is { } ready && now - ready >= _after;
        if (!_requested && !saveNow)
        {
            return false;
        }

        _requested = false;
        Last = FrameCapture.Read(device, vp);

        // Just after the window is resized the GL drawable can still have its old size, and a
        // read then leaves the far corner empty; a saved frame waits for a whole one.
        if (!saveNow || Last.At(vp.Width - 1, 0).A != 255)
        {
            return false;
        }

        Save(device, Last, _path!);
        _readyAt = null;
        return true;
    }

    public void Save(GraphicsDevice device, FrameCapture frame, string path)
    {
        frame.SavePng(device, path);
        _log.Info("saved the frame to " + path);
    }
}

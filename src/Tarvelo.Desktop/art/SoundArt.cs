using Tarvelo.Shell;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// The game's sound clips, made in code: 16-bit mono samples at <see cref="Rate"/>. Card sounds are
/// soft bursts of filtered noise over a low knock, the others short bell-like tones. Every clip
/// rises in a few milliseconds and dies away to silence, so none starts or ends with a click, and
/// none is louder than <see cref="Peak"/> of full scale.
/// </summary>
internal static class SoundArt
{
    public const int Rate = 44100;

    /// <summary>The loudest sample of any clip, as a share of full scale: quiet beside whatever else plays.</summary>
    public const float Peak = 0.45f;

    private const float C5 = 523.25f;
    private const float E5 = 659.25f;
    private const float G5 = 783.99f;
    private const float C6 = 1046.5f;

    /// <summary>The samples of <paramref name="clip"/> (one of <see cref="SoundManager.Clips"/>); null for a name with no sound.</summary>
    public static short[]? Make(string clip) => clip switch
    {
        SoundManager.DealCard => Finish(Card(0.075f, 2600f, 150f, seed: 11)),
        SoundManager.CardPick => Finish(Card(0.05f, 3400f, 240f, seed: 23)),
        SoundManager.ButtonSound => Finish(Glide(900f, 700f, 0.07f, 0.9f)),
        SoundManager.Drop => Finish(Glide(440f, 196f, 0.32f, 0.55f)),
        SoundManager.Turn => Finish(Notes(0.16f, 0.3f, E5, C6)),
        SoundManager.Winning => Finish(Notes(0.11f, 0.42f, C5, E5, G5, C6)),
        SoundManager.Show => Finish(Chord(0.5f, C5, E5, G5)),
        SoundManager.WrongDeclare => Finish(Notes(0.17f, 0.3f, 311.13f, 233.08f)),
        SoundManager.Split => Finish(Notes(0.12f, 0.3f, G5, C5)),
        SoundManager.ReJoin => Finish(Notes(0.12f, 0.28f, 392f, 587.33f)),
        _ => null,
    };

    // A card landing: a burst of noise, low-passed twice to a soft swish (no hiss), over a short knock.
    private static float[] Card(float seconds, float brightness, float knock, int seed)
    {
        var n = Samples(seconds);
        var s = new float[n];
        var state = (uint)seed;
        var low = 0f;
        var lower = 0f;
        var a = 1f - MathF.Exp(-2f * MathF.PI * brightness / Rate);
        for (var i = 0; i < n; i++)
        {
            state = (state * 1664525u) + 1013904223u;
            var white = (state >> 8) / (float)(1 << 24) * 2f - 1f;
            low += a * (white - low);
            lower += a * (low - lower);
            var t = i / (float)Rate;
            var body = MathF.Sin(2f * MathF.PI * knock * t) * MathF.Exp(-t * 60f);
            s[i] = (lower * 1.6f * MathF.Exp(-t * 45f)) + (body * 0.6f);
        }

        return s;
    }

    // One tone sliding from one pitch to another, with a soft overtone.
    private static float[] Glide(float from, float to, float seconds, float decay)
    {
        var n = Samples(seconds);
        var s = new float[n];
        var phase = 0f;
        for (var i = 0; i < n; i++)
        {
            var u = i / (float)n;
            var f = from + ((to - from) * u);
            phase += 2f * MathF.PI * f / Rate;
            s[i] = (MathF.Sin(phase) + (0.25f * MathF.Sin(2f * phase))) * MathF.Exp(-u * 4f * decay);
        }

        return s;
    }

    // Notes one after another, each ringing on under the next.
    private static float[] Notes(float step, float ring, params float[] pitches)
    {
        var n = Samples((step * (pitches.Length - 1)) + ring);
        var s = new float[n];
        for (var k = 0; k < pitches.Length; k++)
        {
            Bell(s, Samples(step * k), pitches[k], ring);
        }

        return s;
    }

    private static float[] Chord(float ring, params float[] pitches)
    {
        var s = new float[Samples(ring)];
        for (var k = 0; k < pitches.Length; k++)
        {
            // A touch of spread, so the chord sounds struck rather than switched on.
            Bell(s, Samples(0.012f * k), pitches[k], ring - (0.012f * k));
        }

        return s;
    }

    // A struck tone: the fundamental and two quieter partials, dying away exponentially.
    private static void Bell(float[] into, int start, float pitch, float ring)
    {
        var n = Math.Min(Samples(ring), into.Length - start);
        for (var i = 0; i < n; i++)
        {
            var t = i / (float)Rate;
            var w = 2f * MathF.PI * pitch * t;
            var tone = MathF.Sin(w) + (0.3f * MathF.Sin(2f * w)) + (0.12f * MathF.Sin(3f * w));
            var edge = MathF.Min(1f, i / (0.004f * Rate));
            into[start + i] += tone * MathF.Exp(-t * 5f / ring) * edge;
        }
    }

    // Shapes the ends (a short rise, a fade to zero) and sets the level, then takes it to 16 bits.
    private static short[] Finish(float[] s)
    {
        var rise = Math.Min(s.Length / 4, Samples(0.003f));
        var fall = Math.Min(s.Length / 3, Samples(0.03f));
        for (var i = 0; i < rise; i++)
        {
            s[i] *= Ease(i / (float)rise);
        }

        for (var i = 0; i < fall; i++)
        {
            s[s.Length - 1 - i] *= Ease(i / (float)fall);
        }

        var peak = 1e-6f;
        for (var i = 0; i < s.Length; i++)
        {
            peak = MathF.Max(peak, MathF.Abs(s[i]));
        }

        var gain = Peak / peak;
        var pcm = new short[s.Length];
        for (var i = 0; i < s.Length; i++)
        {
            pcm[i] = (short)MathF.Round(s[i] * gain * short.MaxValue);
        }

        return pcm;
    }

    // A raised cosine from 0 to 1: no corner at either end.
    private static float Ease(float u) => 0.5f - (0.5f * MathF.Cos(MathF.PI * u));

    private static int Samples(float seconds) => (int)MathF.Round(seconds * Rate);
}

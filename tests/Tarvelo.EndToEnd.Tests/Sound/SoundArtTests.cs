/*
 * Measures the 16-bit samples SoundArt.Make returns for the names in SoundManager.Clips, then
 * plays the same names through DesktopAudio. The clip tests look at length, peak, end samples,
 * largest step and pairwise difference. The audio test accepts two outcomes, every clip loaded
 * with an empty log or none loaded with one line about silence, and Lines collects the log for it.
 */
using Tarvelo.Desktop.Art;
using Tarvelo.Desktop.Platform;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.EndToEnd.Tests.Sound;

/// <summary>The clips made in code, judged as a listener would: there, short, not loud, no click at either end or inside.</summary>
public sealed class SoundArtTests
{
    public static TheoryData<string> Clips => [.. SoundManager.Clips];

    [Theory]
    [MemberData(nameof(Clips))]
    public void Every_clip_the_game_plays_is_short_audible_and_starts_and_ends_in_silence(string clip)
    {
        var pcm = SoundArt.Make(clip) ?? throw new InvalidOperationException(clip + " has no sound");
        // The cast avoids integer division, which would turn a clip of half a second into 0.
        var seconds = pcm.Length / (double)SoundArt.Rate;
        Assert.InRange(seconds, 0.03, 1.0);

        // Widened to int first, since Math.Abs on a short of -32768 throws an overflow.
        var peak = pcm.Max(s => Math.Abs((int)s)) / (double)short.MaxValue;
        Assert.InRange(peak, 0.2, SoundArt.Peak + 0.001);

        // A click is a jump: the first and last samples sit at silence and no step between two
        // samples is more than a loud high tone ever takes.
        Assert.InRange(Math.Abs((int)pcm[0]), 0, short.MaxValue / 200);
        // Integer division makes the limit 163 of 32767, about half a percent of full scale.
        Assert.InRange(Math.Abs((int)pcm[^1]), 0, short.MaxValue / 200);
        var step = 0;
        for (var i = 1; i < pcm.Length; i++)
        {
            step = Math.Max(step, Math.Abs(pcm[i] - pcm[i - 1]));
        }

        // The limit is 6553.4, so a step of 6553 passes and 6554 fails.
        Assert.True(step < short.MaxValue * 0.2, $"{clip} jumps by {step} between two samples");
    }

    [Fact]
    public void The_clips_sound_different_from_each_other()
    {
        var made = SoundManager.Clips.Select(c => SoundArt.Make(c)!).ToList();
        for (var i = 0; i < made.Count; i++)
        {
            for (var j = i + 1; j < made.Count; j++)
            {
                // Clips of different lengths already count as different; only a sample-for-sample
                // copy fails. The list keeps the order of Clips, so i and j also name the pair.
                Assert.False(made[i].AsSpan().SequenceEqual(made[j]), $"{SoundManager.Clips[i]} and {SoundManager.Clips[j]} are the same sound");
            }
        }
    }

    [Fact]
    public void Audio_either_loads_every_clip_or_goes_silent_saying_so_once_and_playing_never_throws()
    {
        var log = new Lines();
        using var audio = new DesktopAudio(log);
        var source = audio.NewSource();
        audio.Start();
        // Waits about 5 seconds at most, 500 rounds of 10 ms. If nothing has loaded by then and
        // audio is not silent, the count below fails.
        for (var i = 0; i < 500 && audio.Loaded == 0 && !audio.Silent; i++)
        {
            Thread.Sleep(10);
            audio.Load();
        }

        foreach (var clip in SoundManager.Clips)
        {
            // Played twice in a row, so the second call meets a source that was just used; an
            // exception in either mode fails the test.
            source.Play(clip);
            source.Play(clip);
        }

        audio.Load();
        if (audio.Silent)
        {
            Assert.Equal(0, audio.Loaded);
            // Exactly one line may mention silence, though other lines may stand beside it.
            Assert.Single(log.All, l => l.Contains("silent", StringComparison.Ordinal));
        }
        else
        {
            Assert.Equal(SoundManager.Clips.Count, audio.Loaded);
            Assert.Empty(log.All);
        }
    }

    /// <summary>
    /// Both levels go into one list, so an empty All rules out errors and notices alike.
    /// </summary>
    private sealed class Lines : ILog
    {
        public List<string> All { get; } = [];

        public void Info(string line) => All.Add(line);

        public void Error(string line) => All.Add(line);
    }
}

/*
 * Tests two timed overlays, the loading caption and the three-two-one countdown, on a loop driven
 * by a manual clock. A test starts an overlay, advances the clock by chosen amounts and reads the
 * views in between. Both overlays live in a scope passed to them, so hiding one, restarting it or
 * disposing its scope has to stop the running work.
 */
using Tarvelo.Engine;
using Tarvelo.Shell;
using Tarvelo.Tests.Engine;

namespace Tarvelo.Tests.Shell;

public class OverlayTests
{
    [Fact]
    public void Loading_caption_cycles_every_half_second_while_shown()
    {
        var f = new LoopFixture();
        var loading = new AppLoading(f.Root);
        var captions = new List<string>();

        loading.Show();
        // The first caption must be there right after Show, before time moves; four half-second
        // steps then give five captions in total.
        captions.Add(loading.Fec.Text);
        for (var i = 0; i < 4; i++)
        {
            f.Clock.Advance(0.5);
            captions.Add(loading.Fec.Text);
        }

        Assert.Equal(["Loading.", "Loading..", "Loading...", "Loading.", "Loading.."], captions);
    }

    [Fact]
    public void Loading_caption_stops_when_hidden_and_restarts_from_the_first()
    {
        var f = new LoopFixture();
        var loading = new AppLoading(f.Root);
        loading.Show();
        f.Clock.Advance(0.5);

        loading.Hide();
        Assert.False(loading.working);
        var frozen = loading.Fec.Text;
        f.Clock.Advance(2);
        Assert.Equal(frozen, loading.Fec.Text);

        loading.Show();
        // The caption was "Loading.." when hidden, so this shows that the cycle starts over rather
        // than continuing.
        Assert.Equal("Loading.", loading.Fec.Text);
    }

    [Fact]
    public void Countdown_shows_three_two_one_each_shrinking_then_disappears()
    {
        var f = new LoopFixture();
        var anim = new NewAnimation(f.Root);
        // Joins the text of the visible digits, so two shown at once would give a longer string
        // and fail the comparison.
        string Shown() => string.Concat(anim.CountDown.Where(v => v.Shown).Select(v => v.Text));

        anim.StartAnimation();
        Assert.True(anim.Root.Shown);
        Assert.Equal("3", Shown());
        Assert.Equal(1.5f, anim.CountDown[2].Scale, 3);

        f.Clock.Advance(0.25);
        // The digit shrinks from 1.5 by 0.25 in a quarter of a second. At 0.55 s it is already
        // hidden, and the next one appears at 0.25 + 0.3 + 0.45 = 1.0 s.
        Assert.Equal(1.25f, anim.CountDown[2].Scale, 3);
        f.Clock.Advance(0.3);
        Assert.Equal("", Shown());

        f.Clock.Advance(0.45);
        Assert.Equal("2", Shown());
        Assert.Equal(2, anim.currentTime);
        f.Clock.Advance(1.0);
        Assert.Equal("1", Shown());
        Assert.True(anim.Root.Shown);

        f.Clock.Advance(1.0);
        Assert.False(anim.Root.Shown);
        Assert.Equal(0, anim.currentTime);
    }

    [Fact]
    public void Countdown_ends_with_its_screen()
    {
        var f = new LoopFixture();
        var screen = f.Root.CreateChild();
        var anim = new NewAnimation(screen);
        anim.StartAnimation();

        screen.Dispose();
        f.Clock.Advance(5);

        // The count stays at its starting 3, because disposing the scope ended the countdown
        // before its first step.
        Assert.Equal(3, anim.currentTime);
    }

    /// <summary>
    /// The restarts hit different moments: 0.2 while "3" is visible, 1.4 while "2" is, and 2.6 in
    /// the blank gap after "1", when the overlay is still up.
    /// </summary>
    [Theory]
    [InlineData(0.2)]
    [InlineData(1.4)]
    [InlineData(2.6)]
    public void A_countdown_started_while_one_runs_ends_the_first_and_counts_three_two_one_once(double restartAfter)
    {
        var f = new LoopFixture();
        var anim = new NewAnimation(f.Root);
        var seen = new List<string>();
        f.Root.OnFrame(() =>
        {
            var shown = string.Concat(anim.CountDown.Where(v => v.Shown).Select(v => v.Text));
            // Records a digit when it differs from the last one and skips the blank gaps. A first
            // countdown still running would add extra entries.
            if (shown.Length > 0 && (seen.Count == 0 || seen[^1] != shown))
            {
                seen.Add(shown);
            }
        });

        anim.StartAnimation();
        f.Clock.Advance(restartAfter);
        seen.Clear();
        anim.StartAnimation();
        f.Clock.Advance(5);

        Assert.Equal(0, f.Loop.FaultCount);
        Assert.Equal(["3", "2", "1"], seen);
        Assert.False(anim.Root.Shown);
        Assert.False(anim.IsRunning);
    }
}

using Tarvelo.Engine;

namespace Tarvelo.Tests.Engine;

public class StepPacerTests
{
    // Far longer than any test runs: a wait that is not woken would fail the test by its deadline.
    private static readonly TimeSpan LongBeat = TimeSpan.FromMinutes(10);
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(60);

    [Fact]
    public void Work_posted_from_another_thread_wakes_a_step_that_sleeps_until_the_next_beat()
    {
        var loop = new GameLoop(new ManualClock());
        var pacer = new StepPacer(loop, LongBeat);
        var woken = false;
        var waiter = new Thread(() => woken = pacer.Wait()) { IsBackground = true };
        waiter.Start();

        // Posted once the waiter sleeps, so that the post has to wake it rather than be seen before.
        var sleeping = DateTime.UtcNow + Deadline;
        while ((waiter.ThreadState & ThreadState.WaitSleepJoin) == 0 && DateTime.UtcNow < sleeping)
        {
            Thread.Yield();
        }

        var ran = false;
        loop.Post(() => ran = true);

        Assert.True(waiter.Join(Deadline), "the post did not wake the step");
        Assert.True(woken);
        Assert.True(loop.HasPosted);
        loop.Step(0);
        Assert.True(ran);
        Assert.False(loop.HasPosted);
    }

    [Fact]
    public void A_step_woken_by_posted_work_is_an_extra_one_and_the_beat_keeps_its_time()
    {
        var loop = new GameLoop(new ManualClock());
        var pacer = new StepPacer(loop, LongBeat);
        loop.Post(() => { });

        Assert.True(pacer.Wait());
        var due = pacer.Due;
        Assert.NotEqual(0, due);

        // Work posted again before the beat: another extra step, and the beat's step is still the same one.
        loop.Step(0);
        loop.Post(() => { });
        Assert.True(pacer.Wait());
        Assert.Equal(due, pacer.Due);
    }

    [Fact]
    public void Without_posted_work_the_steps_come_a_beat_apart_and_a_late_one_starts_the_beat_again()
    {
        var loop = new GameLoop(new ManualClock());
        var beat = TimeSpan.FromMilliseconds(500);
        var pacer = new StepPacer(loop, beat);
        var ticks = (long)(beat.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);

        Assert.False(pacer.Wait());
        var first = pacer.Due;
        Thread.Sleep(beat * 5);

        // Late by four beats: no sleep, and the beat starts from now rather than catching up.
        Assert.False(pacer.Wait());
        Assert.True(pacer.Due >= first + (4 * ticks));
        var restarted = pacer.Due;
        Assert.False(pacer.Wait());
        Assert.Equal(restarted + ticks, pacer.Due);
    }
}

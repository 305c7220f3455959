/*
 * Pins down the timing rules of GameLoop and its scopes: the order of timers, fixed steps and
 * frame hooks, and what cancelling, disposing or throwing does to the rest. Most tests register
 * work on the fixture's root scope, move the manual clock and compare the marks, each a name with
 * the loop time to two decimals. Loop time moves only when a test advances the clock or steps the
 * loop, so the expected times do not depend on the machine's speed.
 */
using Tarvelo.Engine;

namespace Tarvelo.Tests.Engine;

public class GameLoopTests
{
    [Fact]
    public void Timers_run_at_their_due_time_in_due_order_then_schedule_order()
    {
        // b and c are both due at 0.5 and must keep the order in which they were scheduled, while
        // a, scheduled between them, comes first. Each mark carries the timer's own due time, not
        // the 1.0 the clock is moved to.
        var f = new LoopFixture();
        f.Root.After(0.5, () => f.Mark("b"));
        f.Root.After(0.3, () => f.Mark("a"));
        f.Root.After(0.5, () => f.Mark("c"));
        f.Root.After(1.7, () => f.Mark("d"));

        f.Clock.Advance(1.0);
        Assert.Equal(["a@0.30", "b@0.50", "c@0.50"], f.Events);

        f.Clock.Advance(1.0);
        Assert.Equal("d@1.70", f.Events[^1]);
    }

    [Fact]
    public void Repeating_task_keeps_its_cadence_without_drift()
    {
        var f = new LoopFixture();
        var times = new List<double>();
        // The first run is at 4.0 and the last exactly at 100.0, which still counts: 100 - 4 + 1 =
        // 97 runs.
        f.Root.Every(1.0, () => times.Add(f.Loop.Now), firstDelay: 4.0);

        f.Clock.Advance(100.0);

        Assert.Equal(97, times.Count);
        Assert.Equal(4.0, times[0], 9);
        Assert.Equal(100.0, times[^1], 6);
        Assert.All(times.Zip(times.Skip(1)), p => Assert.Equal(1.0, p.Second - p.First, 6));
    }

    [Fact]
    public void Fixed_step_runs_fifty_times_a_second_whatever_the_frame_length()
    {
        // Two seconds hold 100 steps of 0.02, whether a frame is shorter than a step or longer. A
        // frame of 0.001 needs twenty frames for one step, while a frame of 0.5 has to run 25
        // steps at once.
        foreach (var frame in new[] { 0.001, 0.016, 0.1, 0.5 })
        {
            var clock = new ManualClock { FrameLength = frame };
            var loop = new GameLoop(clock);
            var steps = 0;
            loop.Root.OnFixedStep(() => steps++);
            clock.Advance(2.0);
            Assert.Equal(100, steps);
        }
    }

    [Fact]
    public void Fixed_step_comes_before_a_timer_due_at_the_same_time()
    {
        var f = new LoopFixture();
        f.Root.After(GameLoop.FixedStep, () => f.Mark("timer"));
        f.Root.OnFixedStep(() =>
        {
            // Marks only the first fixed step, so that the one at 0.04 stays out of the list. If
            // the timer ran first, the list would no longer be empty and "fixed" would be missing.
            if (f.Events.Count == 0)
            {
                f.Mark("fixed");
            }
        });

        f.Clock.Advance(0.05);

        Assert.Equal(["fixed@0.02", "timer@0.02"], f.Events);
    }

    [Fact]
    public void Frame_then_end_of_frame_once_per_step()
    {
        var f = new LoopFixture();
        // The end-of-frame hook is registered first on purpose: the expected order must come from
        // the kind of hook, not from the order of registration.
        f.Root.OnEndOfFrame(() => f.Events.Add("end"));
        f.Root.OnFrame(() => f.Events.Add("frame"));

        f.Loop.Step(0.01);
        f.Loop.Step(0.02);

        Assert.Equal(["frame", "end", "frame", "end"], f.Events);
    }

    [Fact]
    public void Disposing_a_scope_ends_its_timers_hooks_routines_and_child_scopes()
    {
        var f = new LoopFixture();
        var screen = f.Root.CreateChild();
        var panel = screen.CreateChild();
        var ran = 0;
        screen.After(1, () => ran++);
        screen.Every(0.5, () => ran++);
        panel.OnFrame(() => ran++);
        panel.OnFixedStep(() => ran++);
        panel.Start(Forever(() => ran++));
        // Starting a routine runs it up to its first wait at once, so Forever has already counted
        // one. After this reset, any count means that something outlived the dispose.
        ran = 0;

        screen.Dispose();
        f.Clock.Advance(3);

        Assert.Equal(0, ran);
        Assert.True(panel.IsDisposed);
        Assert.Throws<ObjectDisposedException>(() => panel.After(1, () => { }));
    }

    [Fact]
    public void Cancelled_timer_never_runs_and_other_timers_still_do()
    {
        var f = new LoopFixture();
        var t = f.Root.After(1, () => f.Mark("cancelled"));
        f.Root.After(1, () => f.Mark("kept"));
        t.Cancel();

        f.Clock.Advance(2);

        Assert.Equal(["kept@1.00"], f.Events);
        Assert.False(t.IsActive);
    }

    [Fact]
    public void Delayed_calls_by_name_can_be_queried_and_cancelled_by_name()
    {
        // Two waiting calls may share a name. At 1.5 the first "Deal" has run and the second still
        // waits, so cancelling by name removes just that one and leaves "Other", due at the same
        // time.
        var f = new LoopFixture();
        f.Root.Invoke("Deal", 1, () => f.Mark("deal1"));
        f.Root.Invoke("Deal", 2, () => f.Mark("deal2"));
        f.Root.Invoke("Other", 2, () => f.Mark("other"));

        Assert.True(f.Root.IsInvoking("Deal"));
        f.Clock.Advance(1.5);
        f.Root.CancelInvoke("Deal");
        Assert.False(f.Root.IsInvoking("Deal"));
        f.Clock.Advance(1);

        Assert.Equal(["deal1@1.00", "other@2.00"], f.Events);
    }

    [Fact]
    public void Routine_waits_its_seconds_and_stops_when_told()
    {
        var f = new LoopFixture();
        // Start runs the routine as far as its first yield before it returns, which is why s0 is
        // marked at 0.00 with no clock movement.
        var r = f.Root.Start(Steps(f));

        Assert.Equal(["s0@0.00"], f.Events);
        f.Clock.Advance(1.0);
        Assert.Equal(["s0@0.00", "s1@0.50", "s2@1.00"], f.Events);
        r.Stop();
        f.Clock.Advance(5);
        Assert.Equal(3, f.Events.Count);
        Assert.False(r.IsRunning);

        static IEnumerable<Wait> Steps(LoopFixture f)
        {
            for (var i = 0; ; i++)
            {
                f.Mark($"s{i}");
                yield return Wait.For(0.5);
            }
        }
    }

    [Fact]
    public void Routine_that_throws_ends_alone_and_is_counted()
    {
        var f = new LoopFixture();
        var other = 0;
        f.Root.Every(0.1, () => other++);
        var r = f.Root.Start(Failing());

        f.Clock.Advance(1);

        Assert.False(r.IsRunning);
        // Runs at 0.1, 0.2 and so on up to 1.0 make ten: the routine's exception at 0.2 costs the
        // timer in the same scope no run.
        Assert.Equal(10, other);

        static IEnumerable<Wait> Failing()
        {
            yield return Wait.For(0.2);
            throw new InvalidOperationException("boom");
        }
    }

    [Fact]
    public void Callback_that_throws_is_logged_and_the_loop_goes_on()
    {
        var f = new LoopFixture();
        f.Root.After(0.1, () => throw new InvalidOperationException("bad"));
        f.Root.After(0.2, () => f.Mark("after"));

        f.Clock.Advance(1);

        // The exception does not reach the caller of Advance; the loop counts it, keeps it in
        // LastFault and goes on to the timer at 0.2.
        Assert.Equal(1, f.Loop.FaultCount);
        Assert.IsType<InvalidOperationException>(f.Loop.LastFault);
        Assert.Equal(["after@0.20"], f.Events);
    }

    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_loop_in_post_order()
    {
        var f = new LoopFixture();
        var seen = new List<int>();
        var loopThread = Environment.CurrentManagedThreadId;
        var threads = new HashSet<int>();
        Parallel.For(0, 4, k =>
        {
            for (var i = 0; i < 250; i++)
            {
                // Worker k posts the numbers from k * 1000 to k * 1000 + 249, so n / 1000 gives
                // the worker back: 2003 came from worker 2. Order is checked per worker, because
                // posts of different workers may interleave.
                var n = (k * 1000) + i;
                f.Loop.Post(() =>
                {
                    threads.Add(Environment.CurrentManagedThreadId);
                    seen.Add(n);
                });
            }
        });

        // A single frame has to run all 1000 posted actions. They run on this thread, so the list
        // and the set need no lock.
        f.Clock.RunFrame();

        Assert.Equal(1000, seen.Count);
        Assert.Equal([loopThread], threads);
        for (var k = 0; k < 4; k++)
        {
            var mine = seen.Where(n => n / 1000 == k).ToList();
            Assert.Equal(mine.Order(), mine);
        }
    }

    [Fact]
    public async Task Await_on_the_loop_context_resumes_inside_a_loop_step()
    {
        var f = new LoopFixture();
        var gate = new TaskCompletionSource<int>(TaskCreationOptions.RunContinuationsAsynchronously);
        // Body must reach its await while the loop's context is current, since the await captures
        // it. The old context is put back before the test's own awaits; otherwise they would
        // resume only in a loop step, and nothing would step the loop.
        var previous = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(new LoopSynchronizationContext(f.Loop));
        Task<string> running;
        try
        {
            running = Body();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previous);
        }

        await Task.Run(() => gate.SetResult(7));
        // Gives a continuation that wrongly ran on the thread pool time to finish, so that the
        // next check would catch it. The right one waits for the loop and then sees time 0.00,
        // before the clock has moved on.
        await Task.Delay(20);
        Assert.False(running.IsCompleted);
        f.Clock.Advance(0.5);
        Assert.Equal("7@0.00", await running);

        async Task<string> Body()
        {
            var v = await gate.Task;
            return $"{v}@{f.Loop.Now:0.00}";
        }
    }

    [Fact]
    public void Real_time_catch_up_after_a_stall_is_bounded()
    {
        var clock = new ManualClock();
        var loop = new GameLoop(clock);
        var steps = 0;
        loop.Root.OnFixedStep(() => steps++);

        // Sixty seconds would be 3000 fixed steps of 0.02. A single Step may run at most 25 of
        // them, half a second's worth, but must run at least one.
        loop.Step(60.0);

        Assert.InRange(steps, 1, 25);
    }

    private static IEnumerable<Wait> Forever(Action a)
    {
        while (true)
        {
            a();
            yield return Wait.NextFrame;
        }
    }
}

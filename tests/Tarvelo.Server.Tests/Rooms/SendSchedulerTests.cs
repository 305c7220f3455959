using System.Collections.Concurrent;
using Microsoft.Extensions.Time.Testing;
using Tarvelo.Server.Rooms;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class SendSchedulerTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_mark_is_flushed_after_the_window_and_a_mark_made_during_a_round_waits_for_the_next_window()
    {
        var window = TimeSpan.FromMilliseconds(60);
        var clock = new WindowClock();
        using var scheduler = new SendScheduler(1, window, clock);
        var item = new Item(0, clock);
        // The first flush marks the same item again, as a write that leaves frames behind does.
        item.OnFlush = n =>
        {
            if (n == 1)
            {
                scheduler.Schedule(item);
            }
        };

        scheduler.Schedule(item);
        Assert.Equal(window, await clock.WindowAsync(1));
        clock.Advance(window - TimeSpan.FromTicks(1));
        Assert.Equal(0, item.Flushes);
        clock.Advance(TimeSpan.FromTicks(1));
        await item.FlushedAsync(1);

        // The thread is into its next window having flushed once: the mark made by the flush waited.
        Assert.Equal(window, await clock.WindowAsync(2));
        Assert.Equal(1, item.Flushes);
        clock.Advance(window);
        await item.FlushedAsync(2);

        Assert.Equal([window, window * 2], item.FlushTimes);
    }

    [Fact]
    public async Task Every_mark_on_every_shard_is_flushed_and_a_failing_flush_drops_only_its_own_connection()
    {
        using var scheduler = new SendScheduler(3, TimeSpan.Zero);
        var items = Enumerable.Range(0, 30).Select(i => new Item(i) { Throws = i == 7 }).ToArray();

        foreach (var item in items)
        {
            scheduler.Schedule(item);
        }

        await Task.WhenAll(items.Select(i => i.FlushedAsync(1)));
        await DrainedAsync(scheduler, 3);

        Assert.All(items, i => Assert.Equal(1, i.Flushes));
        Assert.Equal(["send_fault"], items[7].Drops);
        Assert.All(items.Where(i => i.Shard != 7), i => Assert.Empty(i.Drops));
    }

    [Fact]
    public async Task A_sleeping_thread_wakes_for_each_new_mark()
    {
        // Mark, wait for the flush, mark again: the thread goes to sleep between each pair, so a lost
        // wake-up would leave a mark unflushed.
        using var scheduler = new SendScheduler(2, TimeSpan.Zero);
        var items = new[] { new Item(0), new Item(1) };
        for (var round = 1; round <= 300; round++)
        {
            var item = items[round % 2];
            var before = item.Flushes;
            scheduler.Schedule(item);
            await item.FlushedAsync(before + 1);
        }

        Assert.Equal(300, items.Sum(i => i.Flushes));
    }

    // A shard flushes in mark order, so once a mark made now is flushed on every shard, everything
    // marked before it has been. Two rounds: a connection marked again by its own flush is then
    // queued ahead of the second one.
    private static async Task DrainedAsync(SendScheduler scheduler, int threads)
    {
        var sentinels = Enumerable.Range(0, threads).Select(i => new Item(i)).ToArray();
        for (var round = 1; round <= 2; round++)
        {
            foreach (var sentinel in sentinels)
            {
                scheduler.Schedule(sentinel);
            }

            await Task.WhenAll(sentinels.Select(i => i.FlushedAsync(round)));
        }
    }

    /// <summary>A clock the test moves; it tells when a send thread has started waiting out a window, and for how long.</summary>
    private sealed class WindowClock : FakeTimeProvider
    {
        private readonly ConcurrentDictionary<int, TaskCompletionSource<TimeSpan>> _started = new();
        private int _windows;

        public override ITimer CreateTimer(TimerCallback callback, object? state, TimeSpan dueTime, TimeSpan period)
        {
            // Told only once the timer is in place, so that an advance that follows cannot miss it.
            var timer = base.CreateTimer(callback, state, dueTime, period);
            Started(Interlocked.Increment(ref _windows)).TrySetResult(dueTime);
            return timer;
        }

        /// <summary>The length of the <paramref name="n"/>th window waited on.</summary>
        public Task<TimeSpan> WindowAsync(int n) => Started(n).Task.WaitAsync(Wait);

        private TaskCompletionSource<TimeSpan> Started(int n) => _started.GetOrAdd(n, _ => new(TaskCreationOptions.RunContinuationsAsynchronously));
    }

    private sealed class Item(int shard, TimeProvider? time = null) : IQueuedSends
    {
        private readonly TimeProvider _time = time ?? TimeProvider.System;
        private readonly long _start = (time ?? TimeProvider.System).GetTimestamp();
        private readonly ConcurrentDictionary<int, TaskCompletionSource> _reached = new();
        private int _flushes;

        public int Shard { get; } = shard;

        public bool Throws { get; init; }

        public Action<int>? OnFlush { get; set; }

        public int Flushes => Volatile.Read(ref _flushes);

        public List<TimeSpan> FlushTimes { get; } = [];

        public ConcurrentQueue<string> Drops { get; } = new();

        public void Flush()
        {
            lock (FlushTimes)
            {
                FlushTimes.Add(_time.GetElapsedTime(_start));
            }

            var n = Interlocked.Increment(ref _flushes);
            Reached(n).TrySetResult();
            OnFlush?.Invoke(n);
            if (Throws)
            {
                throw new InvalidOperationException("the socket broke");
            }
        }

        public void Drop(string reason) => Drops.Enqueue(reason);

        public Task FlushedAsync(int count) => Reached(count).Task.WaitAsync(Wait);

        private TaskCompletionSource Reached(int n) => _reached.GetOrAdd(n, _ => new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously));
    }
}

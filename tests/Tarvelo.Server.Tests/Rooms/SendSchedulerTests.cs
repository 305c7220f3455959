using System.Collections.Concurrent;
using System.Diagnostics;
using Tarvelo.Server.Rooms;

namespace Tarvelo.Server.Tests.Rooms;

public sealed class SendSchedulerTests
{
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    [Fact]
    public async Task A_mark_is_flushed_after_the_window_and_a_mark_made_during_a_round_waits_for_the_next_window()
    {
        var window = TimeSpan.FromMilliseconds(60);
        using var scheduler = new SendScheduler(1, window);
        var item = new Item(0);
        // The first flush marks the same item again, as a write that leaves frames behind does.
        item.OnFlush = n =>
        {
            if (n == 1)
            {
                scheduler.Schedule(item);
            }
        };

        scheduler.Schedule(item);
        await item.FlushedAsync(2);

        Assert.True(item.FlushTimes[0] >= window, $"first flush after {item.FlushTimes[0].TotalMilliseconds} ms");
        Assert.True(item.FlushTimes[1] - item.FlushTimes[0] >= window, $"second flush {(item.FlushTimes[1] - item.FlushTimes[0]).TotalMilliseconds} ms after the first");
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
        await Task.Delay(50);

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

    private sealed class Item(int shard) : IQueuedSends
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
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
                FlushTimes.Add(_clock.Elapsed);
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

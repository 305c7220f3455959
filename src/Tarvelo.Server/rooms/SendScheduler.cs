using System.Collections.Concurrent;

namespace Tarvelo.Server.Rooms;

/// <summary>What the <see cref="SendScheduler"/> drives: a connection with frames queued for its client.</summary>
internal interface IQueuedSends
{
    /// <summary>Picks the scheduler thread; the same connection always goes to the same one.</summary>
    int Shard { get; }

    /// <summary>Starts writing what is queued; must not block on the socket.</summary>
    void Flush();

    void Drop(string reason);
}

/// <summary>
/// Decides when connections with queued frames write them. Queuing a frame only marks its connection;
/// a few dedicated threads each take a share of the marked connections, wait one window so that what
/// arrives together leaves together, then start each connection's write. Under load a round takes
/// longer, so more frames gather per write by themselves; an idle server sleeps.
/// </summary>
/// <remarks>
/// Waking a send loop per receiver per frame would cost a thread hop and a socket write each time;
/// here a receiver costs at most one write per window.
/// </remarks>
internal sealed class SendScheduler : IDisposable
{
    private readonly Shard[] _shards;

    /// <param name="time">What measures the window; the system clock unless a test holds it.</param>
    public SendScheduler(int threads, TimeSpan window, TimeProvider? time = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(threads, 1);
        _shards = [.. Enumerable.Range(0, threads).Select(i => new Shard(i, window, time ?? TimeProvider.System))];
    }

    /// <summary>Marks <paramref name="connection"/>: its <see cref="IQueuedSends.Flush"/> runs in the next round of its shard.</summary>
    public void Schedule(IQueuedSends connection) => _shards[(int)((uint)connection.Shard % (uint)_shards.Length)].Add(connection);

    public void Dispose()
    {
        foreach (var shard in _shards)
        {
            shard.Dispose();
        }
    }

    /// <summary>
    /// A count of wake-ups a sleeping send thread waits on. Unlike a <see cref="SemaphoreSlim"/> it does
    /// not spin before it sleeps: at a few hundred wake-ups a second per thread that spinning cost more
    /// than the writes the thread woke for.
    /// </summary>
    private sealed class Signal
    {
        // Monitor.Wait needs a monitor, so a plain object rather than a Lock.
        private readonly object _gate = new();
        private int _count;

        public void Release()
        {
            lock (_gate)
            {
                _count++;
                Monitor.Pulse(_gate);
            }
        }

        public void Wait()
        {
            lock (_gate)
            {
                while (_count == 0)
                {
                    Monitor.Wait(_gate);
                }

                _count--;
            }
        }
    }

    private sealed class Shard : IDisposable
    {
        private readonly ConcurrentQueue<IQueuedSends> _marked = new();
        private readonly Signal _wake = new();
        private readonly TimeSpan _window;
        private readonly TimeProvider _time;
        private int _sleeping;
        private volatile bool _stopped;

        public Shard(int index, TimeSpan window, TimeProvider time)
        {
            _window = window;
            _time = time;
            var thread = new Thread(Run) { IsBackground = true, Name = $"room sends {index}" };
            thread.Start();
        }

        // Called from every socket thread at once: no lock, and a wake only when the thread sleeps.
        public void Add(IQueuedSends connection)
        {
            _marked.Enqueue(connection);
            if (Volatile.Read(ref _sleeping) == 1 && Interlocked.Exchange(ref _sleeping, 0) == 1)
            {
                _wake.Release();
            }
        }

        public void Dispose()
        {
            _stopped = true;
            _wake.Release();
        }

        private void Run()
        {
            while (!_stopped)
            {
                if (_marked.IsEmpty)
                {
                    Interlocked.Exchange(ref _sleeping, 1);
                    // A mark that came in before the flag was up would otherwise wait for the next one.
                    if (_marked.IsEmpty || Interlocked.Exchange(ref _sleeping, 0) == 0)
                    {
                        _wake.Wait();
                    }

                    continue;
                }

                if (_window > TimeSpan.Zero)
                {
                    WaitWindow();
                }

                // This round takes what was marked until now; later marks wait for the next window.
                for (var n = _marked.Count; n > 0 && _marked.TryDequeue(out var connection); n--)
                {
                    try
                    {
                        connection.Flush();
                    }
                    catch (Exception e) when (e is not OutOfMemoryException)
                    {
                        // One broken connection must not stop the sends of the others.
                        connection.Drop("send_fault");
                    }
                }
            }

            // The signal is left to the collector: a frame queued during shutdown may still release it.
        }

        private void WaitWindow()
        {
            // On the system clock the thread sleeps itself: a timer would need a pool thread to wake
            // it, and under load the pool is what is busy.
            if (_time == TimeProvider.System)
            {
                Thread.Sleep(_window);
                return;
            }

            using var ended = new ManualResetEventSlim();
            using (_time.CreateTimer(static e => ((ManualResetEventSlim)e!).Set(), ended, _window, Timeout.InfiniteTimeSpan))
            {
                ended.Wait();
            }
        }
    }
}

using System.Collections.Concurrent;
using Microsoft.Extensions.Logging;
using Tarvelo.Server.Game;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// The table engine of one room, with what the room needs to carry its output: the engine's timers
/// on the server's clock, posted back into the room's mailbox when due, and its money handed to the
/// sink in order. Used only from the room's actor.
/// </summary>
/// <remarks>
/// Settlements, holds asked again, releases and the close of one table go to the sink one after the
/// other, in the order the table made them: a release must not give a hold back before the deal it
/// pays for has settled, and a close must not give a pot back before its prize is written.
/// </remarks>
internal sealed class TableHost
{
    private readonly Room _room;
    private readonly TimeProvider _time;
    private readonly ITableSettlement _sink;
    private readonly ILogger _log;
    private readonly TableOptions _tables;
    private readonly CancellationToken _stopping;
    private readonly Dictionary<string, Armed> _timers = new(StringComparer.Ordinal);
    private readonly List<TableSeat> _releaseAfterDeal = [];

    // Releases handed to the sink and not yet done, by player; counted down off the actor.
    private readonly ConcurrentDictionary<string, int> _releasing = new(StringComparer.Ordinal);
    private long _generation;
    private Task _money = Task.CompletedTask;

    public TableHost(Room room, string tableId, TableKind kind, RoomOptions options, ITableSettlement sink, ILogger log, CancellationToken stopping)
    {
        _room = room;
        _time = options.Time;
        _sink = sink;
        _log = log;
        _tables = options.Tables;
        _stopping = stopping;
        var chance = options.Tables.Chance?.Invoke(tableId) ?? TableChance.Crypto;
        // A seat outlives a broken link exactly as long as the session does.
        var settings = options.Tables.Engine with { Recovery = options.RecoveryAllowance };
        Engine = new TableEngine(tableId, kind, settings, chance.Random, chance.Salt);
    }

    public TableEngine Engine { get; }

    /// <summary>Seats taken at the table, bots included.</summary>
    public int Seated => Engine.Seats.Count;

    public bool HasFreeSeat => Engine.Seats.Count < Engine.Kind.Seats && Engine.Phase != TablePhase.Closed;

    /// <summary>True when the step ended a Points deal or a Pool or Deal game that moved money: the seats still taken are held again.</summary>
    public static bool CallsForHoldsAgain(TableStep step) =>
        step.Settlements.Any(s => s.Kind is SettlementKind.PointsDeal or SettlementKind.Prize);

    /// <summary>Runs one command now; the room delivers the messages and frees the seats, this sets the timers and starts the settlements.</summary>
    public TableStep Run(TableCommand command)
    {
        var step = Engine.Handle(command, _time.GetUtcNow());
        foreach (var order in step.Timers)
        {
            if (order.Due is { } due)
            {
                Arm(order.Key, due);
            }
            else
            {
                Disarm(order.Key);
            }
        }

        foreach (var settlement in step.Settlements)
        {
            Then(() => SettleAsync(settlement));
        }

        if (_releaseAfterDeal.Count > 0 && !InDeal)
        {
            foreach (var seat in _releaseAfterDeal)
            {
                QueueRelease(seat);
            }

            _releaseAfterDeal.Clear();
        }

        return step;
    }

    /// <summary>A timer's callback reached the mailbox: true when it is the engine's live timer and its time has come.</summary>
    public bool Fired(TimerFire fire)
    {
        if (!_timers.TryGetValue(fire.Key, out var armed) || armed.Generation != fire.Generation)
        {
            // Cancelled or set again after this callback was queued.
            return false;
        }

        var now = _time.GetUtcNow();
        if (now < armed.Due - TableEngine.TimerSlack)
        {
            // A clock that fired early: wait out the rest rather than hand the engine an early timer.
            Arm(fire.Key, armed.Due);
            return false;
        }

        _timers.Remove(fire.Key);
        armed.Timer.Dispose();
        return true;
    }

    /// <summary>
    /// Frees a seat held at a cash table once nothing he still owes can come due: at once between deals,
    /// after the deal's settlement when he leaves during one. Never waited for.
    /// </summary>
    public void Release(TableSeat seat)
    {
        if (InDeal)
        {
            _releaseAfterDeal.Add(seat);
        }
        else
        {
            QueueRelease(seat);
        }
    }

    /// <summary>
    /// He sat down with a seat just held for him. A release of his earlier seat still waiting for the
    /// deal's end is dropped; one already handed to the sink may land after the new hold and free it,
    /// so the seat is held once more behind it.
    /// </summary>
    public void SatAgain(TableSeat seat, UserSession session, Action<UserSession, string> refused)
    {
        _releaseAfterDeal.RemoveAll(s => s.UserId == seat.UserId);
        if (_releasing.TryGetValue(seat.UserId, out var n) && n > 0)
        {
            HoldAgain([(seat, session)], refused);
        }
    }

    /// <summary>Asks the sink to cover each seat's next deal or game; one it will not cover is handed to <paramref name="refused"/> (from a pool thread).</summary>
    public void HoldAgain(IEnumerable<(TableSeat Seat, UserSession Session)> seats, Action<UserSession, string> refused)
    {
        foreach (var (seat, session) in seats)
        {
            Then(async () =>
            {
                try
                {
                    if (await _sink.HoldSeatAsync(seat, CancellationToken.None).ConfigureAwait(false) is { } text)
                    {
                        _log.SeatRefused(seat.TableId, seat.UserId);
                        refused(session, text);
                    }
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // He keeps his seat: what the next deal costs him is taken from his money as it settles.
                    _log.SeatHoldFailed(e, seat.TableId, seat.UserId);
                }
            });
        }
    }

    public void Close()
    {
        foreach (var armed in _timers.Values)
        {
            armed.Timer.Dispose();
        }

        _timers.Clear();
        foreach (var seat in _releaseAfterDeal)
        {
            QueueRelease(seat);
        }

        _releaseAfterDeal.Clear();
        if (Engine.SeatRequirement > 0)
        {
            var tableId = Engine.TableId;
            Then(async () =>
            {
                try
                {
                    await _sink.CloseTableAsync(tableId, CancellationToken.None).ConfigureAwait(false);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    // What stays open goes back at the next start, before any table opens.
                    _log.TableCloseFailed(e, tableId);
                }
            });
        }
    }

    // A deal whose settlement is still to come.
    private bool InDeal => Engine.Phase is TablePhase.Dealing or TablePhase.Play or TablePhase.Showing or TablePhase.Declaring;

    private void Then(Func<Task> work) => _money = AfterAsync(_money, work);

    private void QueueRelease(TableSeat seat)
    {
        _releasing.AddOrUpdate(seat.UserId, 1, (_, n) => n + 1);
        Then(async () =>
        {
            await ReleaseAsync(seat).ConfigureAwait(false);
            _releasing.AddOrUpdate(seat.UserId, 0, (_, n) => n - 1);
        });
    }

    private static async Task AfterAsync(Task before, Func<Task> work)
    {
        await before.ConfigureAwait(false);
        await work().ConfigureAwait(false);
    }

    private void Arm(string key, DateTimeOffset due)
    {
        Disarm(key);
        var generation = ++_generation;
        var wait = due - _time.GetUtcNow();
        var timer = _time.CreateTimer(
            static s => { var (room, fire) = ((Room, TimerFire))s!; room.TimerDue(fire); },
            (_room, new TimerFire(key, generation)),
            wait > TimeSpan.Zero ? wait : TimeSpan.Zero,
            Timeout.InfiniteTimeSpan);
        _timers[key] = new Armed(timer, due, generation);
    }

    private void Disarm(string key)
    {
        if (_timers.Remove(key, out var armed))
        {
            armed.Timer.Dispose();
        }
    }

    /// <summary>Offers the settlement until the sink takes it: its key makes every try after a lost answer harmless.</summary>
    private async Task SettleAsync(Settlement settlement)
    {
        var wait = _tables.SettlementRetry;
        while (true)
        {
            try
            {
                await _sink.SettleAsync(settlement, CancellationToken.None).ConfigureAwait(false);
                return;
            }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                if (_stopping.IsCancellationRequested)
                {
                    // The key lets whoever repairs the ledger write it again without moving the money twice.
                    _log.SettlementFailed(e, settlement.Key);
                    return;
                }

                _log.SettlementRetrying(e, settlement.Key, wait.TotalSeconds);
            }

            try
            {
                await Task.Delay(wait, _time, _stopping).ConfigureAwait(false);
            }
            catch (OperationCanceledException)
            {
                _log.SettlementFailed(null, settlement.Key);
                return;
            }

            wait = wait * 2 < _tables.SettlementRetryMax ? wait * 2 : _tables.SettlementRetryMax;
        }
    }

    private async Task ReleaseAsync(TableSeat seat)
    {
        try
        {
            await _sink.ReleaseSeatAsync(seat, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.SeatReleaseFailed(e, seat.TableId, seat.UserId);
        }
    }

    private readonly record struct Armed(ITimer Timer, DateTimeOffset Due, long Generation);
}

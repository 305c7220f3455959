using Microsoft.Extensions.Logging;
using Tarvelo.Server.Game;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// The table engine of one room, with what the room needs to carry its output: the engine's timers
/// on the server's clock, posted back into the room's mailbox when due, and its settlements handed to
/// the sink in order. Used only from the room's actor.
/// </summary>
internal sealed class TableHost
{
    private readonly Room _room;
    private readonly TimeProvider _time;
    private readonly ITableSettlement _sink;
    private readonly ILogger _log;
    private readonly Dictionary<string, Armed> _timers = new(StringComparer.Ordinal);
    private long _generation;
    private Task _settling = Task.CompletedTask;

    public TableHost(Room room, string tableId, TableKind kind, RoomOptions options, ITableSettlement sink, ILogger log)
    {
        _room = room;
        _time = options.Time;
        _sink = sink;
        _log = log;
        var chance = options.Tables.Chance?.Invoke(tableId) ?? TableChance.Crypto;
        // A seat outlives a broken link exactly as long as the session does.
        var settings = options.Tables.Engine with { Recovery = options.RecoveryAllowance };
        Engine = new TableEngine(tableId, kind, settings, chance.Random, chance.Salt);
    }

    public TableEngine Engine { get; }

    /// <summary>Seats taken at the table, bots included.</summary>
    public int Seated => Engine.Seats.Count;

    public bool HasFreeSeat => Engine.Seats.Count < Engine.Kind.Seats && Engine.Phase != TablePhase.Closed;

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
            _settling = SettleAfterAsync(_settling, settlement);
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

    /// <summary>Starts freeing a seat held at a cash table; never waited for.</summary>
    public void Release(TableSeat seat) => _ = ReleaseAsync(seat);

    public void Close()
    {
        foreach (var armed in _timers.Values)
        {
            armed.Timer.Dispose();
        }

        _timers.Clear();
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

    private async Task SettleAfterAsync(Task before, Settlement settlement)
    {
        await before.ConfigureAwait(false);
        try
        {
            await _sink.SettleAsync(settlement, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The key lets whoever repairs the ledger write it again without moving the money twice.
            _log.SettlementFailed(e, settlement.Key);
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

using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>
/// One engine driven by hand: a manual clock, the timers it asked for, and each player's inbox.
/// Every message goes through the wire writer and reader on its way, as the host will send it.
/// Auto clients answer as soon as their messages arrive.
/// </summary>
internal sealed class TableRig
{
    public static readonly DateTimeOffset Start = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    private readonly Dictionary<string, DateTimeOffset> _timers = new(StringComparer.Ordinal);

    public TableRig(TableKind kind, ScriptedSource source, EngineSettings? settings = null, string tableId = "T1")
    {
        Source = source;
        Engine = new TableEngine(tableId, kind, settings ?? EngineSettings.Default, source, source);
    }

    public TableEngine Engine { get; }

    public ScriptedSource Source { get; }

    public DateTimeOffset Now { get; private set; } = Start;

    public Dictionary<string, ClientView> Views { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, AutoClient> Autos { get; } = new(StringComparer.Ordinal);

    public List<Settlement> Settlements { get; } = [];

    public List<string> Released { get; } = [];

    /// <summary>Every delivery, in order, with its receivers.</summary>
    public List<(Delivery Delivery, string[] To)> Log { get; } = [];

    /// <summary>Runs after each command, before its messages are delivered, with the engine as the command left it.</summary>
    public Action<TableStep, TableRig>? Inspect { get; set; }

    public int Commands { get; private set; }

    public IReadOnlyDictionary<string, DateTimeOffset> Timers => _timers;

    public static TableKind Kind(int gameType, int variant, int value, int seats, decimal price = 0m) =>
        new(gameType, variant, value, seats, price);

    public ClientView View(string userId) => Views[userId];

    /// <summary>Seats a player; with <paramref name="auto"/> his client plays for itself.</summary>
    public ClientView Join(string userId, bool auto = false)
    {
        var view = Views.TryGetValue(userId, out var known) ? known : Views[userId] = new ClientView(userId);
        if (auto)
        {
            Autos[userId] = new AutoClient(view);
        }

        Do(new SeatJoined(userId, "N" + userId, 3));
        return view;
    }

    public TableStep Send(string userId, OutboundMessage message) => Do(new PlayerSent(userId, message));

    public TableStep Send(string userId, string tag) => Send(userId, new PlayerRequest(tag, userId));

    public TableStep Discard(string userId, int cardId) => Send(userId, new CardRequest(OutboundTag.MY_CARD, cardId, userId));

    public TableStep Report(string userId, string ids) =>
        Send(userId, new ArrangementRequest(WireList<string>.Of(ids.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(w => w == "|" ? "-1" : w))));

    /// <summary>Runs one command now, delivers what it sends, and lets the auto clients answer.</summary>
    public TableStep Do(TableCommand command)
    {
        var step = Run(command);
        for (var guard = 0; guard < 10_000; guard++)
        {
            var move = Autos.Values.Select(a => (a.View.Me, Move: a.Next())).FirstOrDefault(m => m.Move is not null);
            if (move.Move is null)
            {
                return step;
            }

            Run(new PlayerSent(move.Me, move.Move));
        }

        throw new InvalidOperationException("the auto clients never settle");
    }

    /// <summary>Fires the earliest timer, moving the clock to it; false when none is set.</summary>
    public bool Step()
    {
        if (_timers.Count == 0)
        {
            return false;
        }

        var (key, due) = _timers.MinBy(t => t.Value);
        if (due > Now)
        {
            Now = due;
        }

        // A timer fires once: the engine sets it again if it wants it again.
        _timers.Remove(key);
        Do(new TimerDue(key));
        return true;
    }

    /// <summary>Moves the clock on, firing every timer that falls due on the way.</summary>
    public void Advance(TimeSpan time)
    {
        var until = Now + time;
        while (_timers.Count > 0 && _timers.Values.Min() <= until)
        {
            Step();
        }

        Now = until;
    }

    public void Advance(double seconds) => Advance(TimeSpan.FromSeconds(seconds));

    /// <summary>Fires timers until <paramref name="done"/> holds.</summary>
    public void RunUntil(Func<bool> done, int maxSteps = 200_000)
    {
        for (var i = 0; i < maxSteps && !done(); i++)
        {
            Assert.True(Step(), "no timer left, and the table waits for nothing");
        }

        Assert.True(done(), $"not reached in {maxSteps} steps");
    }

    /// <summary>Messages <paramref name="userId"/> received since <paramref name="from"/> (a count of his inbox).</summary>
    public List<InboundMessage> Since(string userId, int from) => View(userId).Received.Skip(from).ToList();

    private TableStep Run(TableCommand command)
    {
        var step = Engine.Handle(command, Now);
        Commands++;
        Inspect?.Invoke(step, this);
        foreach (var order in step.Timers)
        {
            if (order.Due is { } due)
            {
                _timers[order.Key] = due;
            }
            else
            {
                _timers.Remove(order.Key);
            }
        }

        var seated = Engine.SeatedUsers;
        foreach (var delivery in step.Messages)
        {
            var text = delivery.Message.ToJson();
            Assert.True(InboundMessage.TryRead(text, out var read), "unreadable: " + text);
            Assert.Equal(delivery.Message, read);
            string[] to = delivery.To is { } one ? [one] : [.. seated.Where(u => u != delivery.Except)];
            Log.Add((delivery, to));
            foreach (var user in to)
            {
                if (!Views.TryGetValue(user, out var view))
                {
                    view = Views[user] = new ClientView(user);
                }

                view.Take(read);
            }
        }

        Settlements.AddRange(step.Settlements);
        Released.AddRange(step.Released);
        return step;
    }
}

using System.Text.Json;
using Microsoft.Extensions.Time.Testing;
using Tarvelo.Server.Game;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Tests.Game.Table;
using Tarvelo.Wire;
using static Tarvelo.Server.Tests.Rooms.RoomClient;

namespace Tarvelo.Server.Tests.Rooms;

/// <summary>
/// A raw room client seated at a table: every chat from its room is read as a table message into what
/// its player knows (<see cref="ClientView"/>), and an <see cref="AutoClient"/> answers from that alone.
/// </summary>
internal sealed class TableSeatClient
{
    public TableSeatClient(RoomClient client, string room)
    {
        Client = client;
        Room = room;
        View = new ClientView(client.User);
        Auto = new AutoClient(View);
    }

    private int _cursor;

    public RoomClient Client { get; }

    public string Room { get; }

    public ClientView View { get; }

    public AutoClient Auto { get; }

    /// <summary>Every chat frame from the room, as it came.</summary>
    public List<JsonElement> Frames { get; } = [];

    public string User => Client.User;

    /// <summary>Reads the table messages already here, or arriving within <paramref name="wait"/> of each other.</summary>
    public async Task<int> TakeAsync(TimeSpan wait)
    {
        var taken = 0;
        while (await Client.TryNextAsync(IsTableChat, wait) is { } frame)
        {
            Frames.Add(frame);
            var text = frame.GetProperty("text").GetString();
            Assert.True(InboundMessage.TryRead(text, out var message), "not a table message: " + text);
            View.Take(message);
            taken++;
        }

        return taken;
    }

    /// <summary>Sends what the auto client has to say now; the count sent.</summary>
    public async Task<int> PlayAsync()
    {
        var sent = 0;
        while (Auto.Next() is { } move)
        {
            if (sent > 4)
            {
                throw new InvalidOperationException($"{User} sends without end: {move.ToJson()}");
            }

            await Client.ChatAsync(move.ToJson());
            sent++;
        }

        return sent;
    }

    public Task SendAsync(OutboundMessage message) => Client.ChatAsync(message.ToJson());

    public Task SendAsync(string tag) => SendAsync(new PlayerRequest(tag, User));

    /// <summary>
    /// Waits for the next table message satisfying <paramref name="match"/> after the one the last
    /// expectation found, taking everything that arrives on the way.
    /// </summary>
    public async Task<T> ExpectAsync<T>(Func<T, bool>? match = null)
        where T : InboundMessage
    {
        for (var i = 0; i < 200; i++)
        {
            for (var at = _cursor; at < View.Received.Count; at++)
            {
                if (View.Received[at] is T found && (match?.Invoke(found) ?? true))
                {
                    _cursor = at + 1;
                    return found;
                }
            }

            await TakeAsync(TimeSpan.FromMilliseconds(50));
        }

        throw new TimeoutException($"{User}: no {typeof(T).Name}; had {string.Join(" ", View.Received.Skip(_cursor).Select(m => m.Tag))}");
    }

    private bool IsTableChat(JsonElement f) => Op(f) == "chat-received" && f.GetProperty("sender").GetString() == Room;

    /// <summary>Quick numbers for tables in tests; the turn keeps enough time that a move never loses a race with the clock.</summary>
    public static EngineSettings Quick { get; } = EngineSettings.Default with
    {
        StartWait = TimeSpan.FromSeconds(1),
        StartCountdown = TimeSpan.FromSeconds(1),
        TossShow = TimeSpan.FromSeconds(1),
        DealShow = TimeSpan.FromSeconds(1),
        TurnSeconds = 10,
        ExtraSeconds = 5,
        ShowSeconds = 10,
        DeclareSeconds = 10,
        ResultSeconds = 2,
        SplitSeconds = 3,
        BotWait = TimeSpan.FromSeconds(2),
        BotPauseMin = TimeSpan.FromSeconds(1),
        BotPauseMax = TimeSpan.FromSeconds(1),
    };

    /// <summary>Room options for tables on <see cref="Quick"/> numbers, each table's chance from its own seeded source.</summary>
    public static Func<RoomOptions, RoomOptions> Tables(int seed, ITableSettlement? settlement = null, EngineSettings? settings = null)
    {
        var next = seed;
        return o => o with
        {
            Tables = new TableOptions
            {
                Engine = settings ?? Quick,
                Chance = _ =>
                {
                    var source = new ScriptedSource(Interlocked.Increment(ref next));
                    return new TableChance(source, source);
                },
                Settlement = settlement,
            },
        };
    }

    /// <summary>The property map the game builds for a table (cash, private, practice; Points, Deal, Pool).</summary>
    public static (string, string)[] Game(int gameType, int variant, int value, int seats, string price = "0") =>
    [
        ("TOURAMENT_ID", "RDC"), ("GameType", gameType.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("Verient", variant.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("VerientType", value.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        ("Table", seats.ToString(System.Globalization.CultureInfo.InvariantCulture)), ("GameMode", "1"), ("Price", price),
    ];

    /// <summary>
    /// Lets the seats read and answer until the table is quiet, then moves the fake clock one step, until
    /// <paramref name="done"/> holds.
    /// </summary>
    public static Task RunUntilAsync(RoomRig rig, IReadOnlyList<TableSeatClient> seats, Func<bool> done, double stepSeconds = 1, int maxSteps = 2000) =>
        RunUntilAsync(rig.Time, seats, done, stepSeconds, maxSteps);

    /// <inheritdoc cref="RunUntilAsync(RoomRig, IReadOnlyList{TableSeatClient}, Func{bool}, double, int)"/>
    public static async Task RunUntilAsync(FakeTimeProvider time, IReadOnlyList<TableSeatClient> seats, Func<bool> done, double stepSeconds = 1, int maxSteps = 2000)
    {
        var quiet = TimeSpan.FromMilliseconds(30);
        for (var steps = 0; !done();)
        {
            var busy = 0;
            foreach (var seat in seats)
            {
                busy += await seat.TakeAsync(TimeSpan.Zero);
            }

            foreach (var seat in seats)
            {
                busy += await seat.PlayAsync();
            }

            if (busy > 0)
            {
                continue;
            }

            await Task.Delay(quiet);
            foreach (var seat in seats)
            {
                busy += await seat.TakeAsync(TimeSpan.Zero);
            }

            if (busy > 0)
            {
                continue;
            }

            Assert.True(steps++ < maxSteps, $"not reached in {maxSteps} steps of the clock");
            time.Advance(TimeSpan.FromSeconds(stepSeconds));
        }
    }
}

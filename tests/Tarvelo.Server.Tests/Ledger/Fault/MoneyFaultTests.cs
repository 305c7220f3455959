using System.Globalization;
using System.Text.Json;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Game;
using Tarvelo.Server.Storage;
using Tarvelo.Server.Tests.Support;
using Xunit.Abstractions;

namespace Tarvelo.Server.Tests.Ledger.Fault;

/// <summary>
/// Cash tables played by a server process (<see cref="MoneyDrill"/>) that is killed with SIGKILL at
/// random moments and started again, many times, on one data folder with seeded balances. After
/// every kill the ledger balances and no key has paid twice; after every start nothing is left on a
/// table and each player holds exactly his seed plus what the settlements the ledger took say.
/// </summary>
[Trait("Category", "Fault")]
public sealed class MoneyFaultTests : IDisposable
{
    private readonly string _folder = LiveServer.NewFolder();
    private readonly ITestOutputHelper _output;
    private readonly Dictionary<long, long> _firstSeeds = [];

    public MoneyFaultTests(ITestOutputHelper output)
    {
        _output = output;
    }

    public void Dispose() => LiveServer.TryDelete(_folder);

    [FaultFact]
    public async Task A_server_killed_while_it_writes_table_money_never_makes_or_loses_a_coin()
    {
        var kills = Setting("TARVELO_FAULT_KILLS", 20);
        var seed = Setting("TARVELO_FAULT_SEED", 20260301);
        var random = new Random(seed);
        var (seeds, seeded) = await SeedAsync();
        var audit = new LedgerAudit(Path.Combine(_folder, DataFolder.DatabaseFile));
        var sent = new Dictionary<string, Settlement>(StringComparer.Ordinal);
        var drill = typeof(MoneyDrill).Assembly.Location;
        var (inFlight, writtenInFlight, leftOnTables) = (0, 0, 0);

        for (var run = 0; run < kills; run++)
        {
            var thisRun = new List<Settlement>();
            var answered = new HashSet<string>(StringComparer.Ordinal);
            void Seen(string line)
            {
                if (line.StartsWith(MoneyDrill.SettlementLine, StringComparison.Ordinal))
                {
                    var s = JsonSerializer.Deserialize<Settlement>(line[MoneyDrill.SettlementLine.Length..])!;
                    sent.TryAdd(s.Key, s);
                    thisRun.Add(s);
                }
                else if (line.StartsWith(MoneyDrill.AnswerLine, StringComparison.Ordinal))
                {
                    answered.Add(line[MoneyDrill.AnswerLine.Length..]);
                }
            }

            using var child = ChildProcess.Start(drill, "money-drill", _folder, run.ToString(CultureInfo.InvariantCulture), seed.ToString(CultureInfo.InvariantCulture));
            await child.WaitForAsync(l => l == MoneyDrill.Ready, Seen, TimeSpan.FromSeconds(60));
            CheckAfterStart($"seed {seed}, start {run}", audit, seeds, seeded, sent);
            await child.SendAsync(MoneyDrill.Go);

            await Task.Delay(random.Next(50, 900));
            var (killed, exit) = await child.KillAsync(Seen);
            Assert.True(killed || exit == 0, $"seed {seed}, run {run}: the drill failed (exit {exit}): {await child.ErrorsAsync()}");
            var faults = audit.Faults(seeded);
            Assert.True(faults.Length == 0, $"seed {seed}, after kill {run}: {faults}");

            // Settlements sent and not yet answered when the kill came: written or not, never half.
            var applied = audit.AppliedKeys();
            var unanswered = thisRun.Where(s => !answered.Contains(s.Key)).ToList();
            inFlight += unanswered.Count > 0 ? 1 : 0;
            writtenInFlight += unanswered.Count(s => applied.Contains(s.Key));
            leftOnTables += audit.OpenHolds > 0 ? 1 : 0;
            _output.WriteLine($"run {run}: {(killed ? "killed" : "ended")}, {thisRun.Count} settlements sent, {unanswered.Count} unanswered, {audit.OpenHolds} holds open");

            // Commission drains the players; paying them back in keeps later runs playing.
            seeded += await PayInAsync(seeds, audit);

            // The next process sends this run's settlements again first: what was written must stay written once.
            await File.WriteAllLinesAsync(Path.Combine(_folder, MoneyDrill.RetryFile), thisRun.TakeLast(40).Select(s => JsonSerializer.Serialize(s)));
        }

        // Last, the shipped server itself starts on the folder and gives back what the last kill left.
        var serverDll = Path.Combine(Path.GetDirectoryName(drill)!, "Tarvelo.Server.dll");
        using var server = ChildProcess.Start(serverDll, "--data", _folder, "--urls", "http://127.0.0.1:0", "--room-port", "0");
        await server.WaitForAsync(l => l.Contains("Backend listening on", StringComparison.Ordinal), _ => { }, TimeSpan.FromSeconds(60));
        CheckAfterStart($"seed {seed}, server start", audit, seeds, seeded, sent);
        await server.KillAsync(_ => { });

        _output.WriteLine($"{kills} kills: {inFlight} while a settlement was on its way ({writtenInFlight} of those written), {leftOnTables} with money on tables; "
            + $"{audit.AppliedKeys().Count} settlements written, house {audit.House / 100m}");
        Assert.True(audit.AppliedKeys().Count > kills, "the drill wrote too little to mean anything");
    }

    /// <summary>After a start: nothing on any table, and every player's money is his seed and the settlements written.</summary>
    private static void CheckAfterStart(string when, LedgerAudit audit, Dictionary<long, long> seeds, long seeded, Dictionary<string, Settlement> sent)
    {
        var faults = audit.Faults(seeded);
        Assert.True(faults.Length == 0, $"{when}: {faults}");
        Assert.True(audit.OpenHolds == 0 && audit.OnTables == 0, $"{when}: {audit.OpenHolds} holds still open with {audit.OnTables}");

        var applied = audit.AppliedKeys();
        var expected = new Dictionary<long, long>(seeds);
        var house = 0L;
        foreach (var key in applied)
        {
            Assert.True(sent.TryGetValue(key, out var s), $"{when}: {key} written but never sent");
            Assert.Equal(TableMoney.ToPosting(s).Posting!.Digest(), audit.String($"SELECT digest FROM table_settlements WHERE key = '{key}'"));
            if (s.Kind == SettlementKind.PointsDeal)
            {
                Move(expected, s.Entries);
                house += Cents(s.Commission);
            }
            else if (s.Kind == SettlementKind.Prize)
            {
                // A prize took its game's whole pot; a pot no prize took went back at a start.
                Move(expected, s.Entries);
                Move(expected, applied.Select(k => sent[k]).Where(f => f.Kind is SettlementKind.Entry or SettlementKind.Rejoin && f.TableId == s.TableId && f.Game == s.Game).SelectMany(f => f.Entries));
                house += Cents(s.Commission);
            }
        }

        Assert.Equal(house, audit.House);
        foreach (var (user, money) in expected)
        {
            Assert.True(money == audit.Total(user), $"{when}: account {user} holds {audit.Total(user)}, its seed and settlements say {money}");
        }
    }

    private static void Move(Dictionary<long, long> money, IEnumerable<SettlementEntry> entries)
    {
        foreach (var e in entries)
        {
            money[long.Parse(e.UserId, CultureInfo.InvariantCulture)] += e.Flow == SettlementFlow.Out ? Cents(e.Amount) : -Cents(e.Amount);
        }
    }

    private static long Cents(decimal amount) => (long)(amount * 100);

    /// <summary>Eight players, one of them nearly broke so that seats are refused too.</summary>
    private async Task<(Dictionary<long, long> Seeds, long Seeded)> SeedAsync()
    {
        Directory.CreateDirectory(_folder);
        var seeds = new Dictionary<long, long>();
        using (var store = SqliteBackendStore.Open(Path.Combine(_folder, DataFolder.DatabaseFile), 1000))
        {
            for (var i = 0; i < 8; i++)
            {
                var mobile = "96" + i.ToString("D8", CultureInfo.InvariantCulture);
                var user = await store.CreateUserAsync(new NewUser
                {
                    Name = "Drill " + i,
                    NameKey = "drill " + i,
                    Mobile = mobile,
                    PasswordHash = "x",
                    Image = 1,
                    ReferralCode = "D" + mobile,
                    MaxDailyLimit = 1,
                    MaxMonthlyLimit = 1,
                    PracticeGrant = 1_000_00,
                    Now = 1000,
                }, default);
                var parts = i == 7 ? new[] { 30_00L, 0, 0 } : [150_00 + (i * 40_00), 20_00 * (i % 3), 10_00 * i];
                var accounts = new[] { LedgerAccounts.Deposit, LedgerAccounts.Bonus, LedgerAccounts.Winnings };
                for (var a = 0; a < 3; a++)
                {
                    if (parts[a] > 0)
                    {
                        Assert.True(await store.PostTransferAsync(new LedgerTransfer("seed", "seed", 1000,
                            [new(null, LedgerAccounts.Deposit, -parts[a]), new(user.UserId, accounts[a], parts[a])]), default));
                    }
                }

                seeds[user.UserId] = parts.Sum();
                _firstSeeds[user.UserId] = parts.Sum();
            }
        }

        await File.WriteAllLinesAsync(Path.Combine(_folder, MoneyDrill.PlayersFile), seeds.Keys.Select(k => k.ToString(CultureInfo.InvariantCulture)));
        return (seeds, seeds.Values.Sum());
    }

    /// <summary>Brings every player back to his first seed with a payment into his deposit; returns what was paid in.</summary>
    private async Task<long> PayInAsync(Dictionary<long, long> seeds, LedgerAudit audit)
    {
        var paid = 0L;
        using var store = SqliteBackendStore.Open(Path.Combine(_folder, DataFolder.DatabaseFile), 1000);
        foreach (var user in seeds.Keys.ToList())
        {
            var missing = _firstSeeds[user] - audit.Total(user);
            if (missing > 0)
            {
                Assert.True(await store.PostTransferAsync(LedgerTransfer.FromHouse(TransferKinds.Payment, "top-up", 1000, user, LedgerAccounts.Deposit, missing), default));
                seeds[user] += missing;
                paid += missing;
            }
        }

        return paid;
    }

    private static int Setting(string name, int fallback) =>
        int.TryParse(Environment.GetEnvironmentVariable(name), NumberStyles.Integer, CultureInfo.InvariantCulture, out var v) ? v : fallback;
}

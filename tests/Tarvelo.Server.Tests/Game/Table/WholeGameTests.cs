using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>
/// Whole games of every variant at two and six seats played to their end: at cash and private
/// tables by clients that see only their own messages, at practice tables by bots alone (the one
/// person at the table lets his time run out). Every message on the way is written and read back
/// by the wire's reader and writer.
/// </summary>
public sealed class WholeGameTests
{
    [Theory]
    [InlineData(GameType.Cash, Variant.Points, 0, 2, 1)]
    [InlineData(GameType.Cash, Variant.Points, 0, 6, 2)]
    [InlineData(GameType.Cash, Variant.Pool, 101, 2, 3)]
    [InlineData(GameType.Cash, Variant.Pool, 201, 6, 4)]
    [InlineData(GameType.Cash, Variant.Pool, 51, 6, 5)]
    [InlineData(GameType.Cash, Variant.Deal, 2, 2, 6)]
    [InlineData(GameType.Cash, Variant.Deal, 3, 6, 7)]
    [InlineData(GameType.Private, Variant.Pool, 101, 6, 8)]
    [InlineData(GameType.Private, Variant.Deal, 6, 6, 9)]
    public void A_game_of_clients_reaches_its_end_and_a_cash_table_pays_out_what_came_in(int type, int variant, int value, int seats, int seed)
    {
        var rig = new TableRig(TableRig.Kind(type, variant, value, seats, 5m), new ScriptedSource(seed));
        foreach (var p in ScriptedTable.Players[..seats])
        {
            rig.Join(p, auto: true);
        }

        rig.RunUntil(() => rig.Views.Values.All(v => v.State == GameStates.GameResult));

        // Clients that play by the rules are never refused.
        Assert.All(rig.Views.Values, v => Assert.Empty(v.Received.OfType<NotificationMessage>()));
        // A Pool or Deal game ends with the result pop-up for each of its players; a Points deal is no such end.
        Assert.All(rig.Views.Values, v => Assert.Equal(variant == Variant.Points ? 0 : 1, v.Received.Count(m => m is WinnerMessage)));
        if (type != GameType.Cash)
        {
            Assert.Empty(rig.Settlements);
            return;
        }

        var money = rig.Settlements;
        Assert.NotEmpty(money);
        Assert.Equal(money.Sum(s => s.PaidIn), money.Sum(s => s.PaidOut + s.Commission));
        Assert.Equal(money.Count, money.Select(s => s.Key).Distinct().Count());
        Assert.All(money.Where(s => s.Kind == SettlementKind.PointsDeal), s => Assert.Equal(s.PaidIn, s.PaidOut + s.Commission));
        Assert.All(money, s => Assert.All(s.Entries, e => Assert.True(e.Amount > 0)));
        if (variant != Variant.Points)
        {
            // The fees paid in go out to the winners but for the house's tenth, rounded down to the cent.
            var prize = Assert.Single(money, s => s.Kind == SettlementKind.Prize);
            var pot = money.Where(s => s.Kind != SettlementKind.Prize).Sum(s => s.PaidIn);
            Assert.Equal(pot, prize.PaidOut + prize.Commission);
            Assert.InRange(prize.Commission, pot / 10, (pot / 10) + 0.01m);
        }
    }

    [Theory]
    [InlineData(Variant.Points, 0, 2, 11)]
    [InlineData(Variant.Points, 0, 6, 12)]
    [InlineData(Variant.Pool, 101, 2, 13)]
    [InlineData(Variant.Pool, 201, 6, 14)]
    [InlineData(Variant.Deal, 2, 2, 15)]
    [InlineData(Variant.Deal, 3, 6, 16)]
    public void A_practice_game_of_bots_reaches_its_end_and_the_next_one_starts(int variant, int value, int seats, int seed)
    {
        var rig = new TableRig(TableRig.Kind(GameType.Practice, variant, value, seats), new ScriptedSource(seed));
        var person = rig.Join("A");
        rig.Autos["A"] = new AutoClient(person) { Idle = true };

        rig.RunUntil(() => person.State == GameStates.GameResult);
        var deals = person.Received.OfType<DealRevealMessage>().Count();
        rig.RunUntil(() => person.State == GameStates.Play);

        Assert.Equal(seats, rig.Engine.SeatedUsers.Count);
        Assert.True(deals >= (variant == Variant.Deal ? value : 1));
        Assert.All(person.Received.OfType<VerdictMessage>(), v => Assert.True(v.IsValid));
        Assert.Empty(rig.Settlements);
        Assert.Equal(GameStates.Play, person.State);
    }
}

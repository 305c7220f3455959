using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>Whole games of every variant at two and six seats, played to their end by clients that see only their own messages.</summary>
public sealed class WholeGameTests
{
    [Theory]
    // Cash tables, every seat a client playing from its messages.
    [InlineData(GameType.Cash, Variant.Points, 0, 2, 1)]
    [InlineData(GameType.Cash, Variant.Points, 0, 6, 2)]
    [InlineData(GameType.Cash, Variant.Pool, 101, 2, 3)]
    [InlineData(GameType.Cash, Variant.Pool, 201, 6, 4)]
    [InlineData(GameType.Cash, Variant.Pool, 51, 6, 5)]
    [InlineData(GameType.Cash, Variant.Deal, 2, 2, 6)]
    [InlineData(GameType.Cash, Variant.Deal, 3, 6, 7)]
    public void A_cash_game_reaches_its_end_and_pays_out_what_came_in(int type, int variant, int value, int seats, int seed)
    {
        var rig = new TableRig(TableRig.Kind(type, variant, value, seats, 5m), new ScriptedSource(seed));
        for (var i = 1; i <= seats; i++)
        {
            rig.Join("u" + i, auto: true);
        }

        rig.RunUntil(() => rig.Views.Values.Any(v => v.State == GameStates.GameResult));

        var money = rig.Settlements;
        Assert.NotEmpty(money);
        Assert.Equal(money.Sum(s => s.PaidIn), money.Sum(s => s.PaidOut + s.Commission));
        Assert.Equal(money.Count, money.Select(s => s.Key).Distinct().Count());
    }
}

/*
 * Checks what a player pays for dropping or leaving during a deal, and what becomes of the deal
 * afterwards. Scripted hands fix who moves first, so A always acts on the opening turn or after
 * one full round. With two players a drop ends the deal and result rows follow; with three, the
 * turn passes on among those left.
 */
using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

public sealed class DropTests
{
    /// <summary>
    /// These hands, the third one below, the cut 5C and the open QH have no card in common, so a
    /// single pack can supply them all. A change to one hand must keep it at 13 cards and clear of
    /// the others.
    /// </summary>
    private const string AHand = "2H 3H 4H 6S 7S 8S 9C 9D 9H KD KS KC QD";
    private const string BHand = "5D 6D 7D 2C 3C 4C JH JS JC 8D 10H 10S 4S";

    [Theory]
    [InlineData(Variant.Points, 0, false, 20)]
    [InlineData(Variant.Points, 0, true, 40)]
    [InlineData(Variant.Pool, 51, false, 20)]
    [InlineData(Variant.Pool, 101, true, 40)]
    [InlineData(Variant.Pool, 201, false, 25)]
    [InlineData(Variant.Pool, 201, true, 50)]
    public void A_drop_costs_the_first_drop_before_his_first_draw_and_the_middle_drop_after(int variant, int value, bool drewBefore, int cost)
    {
        var rig = ScriptedTable.Start(ScriptedTable.Private(variant, value), [AHand, BHand], cut: "5C", open: "QH");
        // B has to move as well, to bring the turn back to A, who has then drawn once and pays the
        // middle drop.
        if (drewBefore)
        {
            rig.DrawAndDiscard("A");
            rig.DrawAndDiscard("B");
        }

        rig.Send("A", OutboundTag.DROP);

        Assert.Contains(new TotalPointMessage("A", cost, TableTexts.Dropped), rig.View("B").Received);
        var row = rig.View("B").Received.OfType<ResultMessage>().Single(r => r.Row.Player == "A").Row;
        Assert.Equal((cost.ToString(System.Globalization.CultureInfo.InvariantCulture), TableTexts.Dropped), (row.Point, row.PackState));
        Assert.True(rig.View("B").Received.OfType<ResultMessage>().Single(r => r.Row.Player == "B").Row.Winner);
    }

    [Fact]
    public void With_others_still_playing_the_deal_goes_on_without_the_one_who_dropped()
    {
        var rig = ScriptedTable.Start(
            ScriptedTable.Private(seats: 6), [AHand, BHand, "AD 2D 3D 4D 6H 7H 8H 10C JC QC 5S 6C 7C"], cut: "5C", open: "QH");

        rig.Send("A", OutboundTag.DROP);
        rig.DrawAndDiscard("B");
        rig.DrawAndDiscard("C");

        // The turn goes from C straight back to B, past A.
        Assert.Equal("B", rig.View("C").TurnPlayer);
        Assert.Equal(GameStates.Play, rig.View("A").State);
    }

    [Fact]
    public void Leaving_in_the_middle_of_a_deal_counts_as_a_drop_and_frees_the_seat()
    {
        var rig = ScriptedTable.Start(
            ScriptedTable.Private(seats: 6), [AHand, BHand, "AD 2D 3D 4D 6H 7H 8H 10C JC QC 5S 6C 7C"], cut: "5C", open: "QH");
        // Marks the end of C's log, so that only messages sent because of the leaving are looked
        // at.
        var from = rig.View("C").Received.Count;

        rig.Send("A", OutboundTag.LEAVE_ROOM);

        Assert.Equal(["A"], rig.Released);
        var got = rig.Since("C", from);
        Assert.Equal(["B", "C"], got.OfType<RoomInfoMessage>().Single().RoomData.Select(s => s.PlayerId));
        // A had not drawn yet, so leaving costs the same 20 as a first drop, but is marked as
        // left.
        Assert.Contains(new TotalPointMessage("A", 20, TableTexts.Left), got);
        Assert.Equal("B", rig.View("C").TurnPlayer);
    }
}

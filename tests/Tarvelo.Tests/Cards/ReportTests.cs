/*
 * Checks two results of a table tick: the UPDATE_CARD report of the row and the points shown at
 * the seat. Tick runs ManagerGroup, then CalculatePoint, and the tests read the outcome from the
 * fake client's sent texts and from PointsSpy. The two go by different conditions: points need a
 * ready hand, while a report also needs a table in view, a realtime controller, the right number
 * of cards and no card being dragged.
 */
using Tarvelo.Cards;
using Tarvelo.Table;

namespace Tarvelo.Tests.Cards;

public class ReportTests
{
    [Fact]
    public void A_hand_in_groups_of_3_4_and_6_reports_15_texts_left_to_right()
    {
        var f = new HandFixture();
        var dealt = f.Deal("AH 2H 3H | 5S 5H 5D 5C | 9D 10D JD QD KD 4C");

        f.Tick();

        var report = Assert.Single(f.Reports());
        Assert.Equal(15, report.Length);
        var ids = dealt.Select(c => c.CardID.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToList();
        // 13 ids plus two "-1" marks make 15: three ids, mark, four ids, mark, six ids.
        Assert.Equal(ids.Take(3).Append("-1").Concat(ids.Skip(3).Take(4)).Append("-1").Concat(ids.Skip(7)), report);
    }

    [Theory]
    [InlineData(13, false, true)]
    [InlineData(13, true, false)]
    [InlineData(14, true, true)]
    [InlineData(14, false, false)]
    public void The_report_goes_out_with_13_cards_and_no_drawn_card_or_14_with_one(int held, bool pending, bool sent)
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC");
        if (held == 14)
        {
            f.Draw("8S");
        }

        // Overrides the PickCard that Draw has set. Id 999 is not in the hand, yet 14 cards with
        // it send a report, so its presence counts and not its id.
        f.Room.PickCard = pending ? HandFixture.Record("8S", 999) : null;

        f.Tick();

        Assert.Equal(sent ? 1 : 0, f.Reports().Count);
    }

    [Fact]
    public void The_report_is_sent_every_tick_while_the_conditions_hold_even_when_nothing_changed()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC");

        f.Tick();
        f.Tick();
        f.Tick();

        Assert.Equal(3, f.Reports().Count);
        Assert.All(f.Reports(), r => Assert.Equal(f.Reports()[0], r));
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Nothing_is_sent_from_a_table_not_shown_or_a_hand_not_ready(bool active, bool ready)
    {
        var f = new HandFixture(active: active);
        f.Deal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC", ready);

        f.Tick();

        Assert.Empty(f.Client.Sent);
        // Points are the hand's own: shown on any table once ready.
        Assert.Equal(ready ? 1 : 0, f.Points.Shown.Count);
    }

    [Fact]
    public void Without_a_realtime_controller_the_tick_runs_and_sends_nothing()
    {
        var f = new HandFixture();
        var unlinked = new HandTable(f.Room, f.Session, null, f.Messages);
        var hand = new CardHolderScript(f.Scope, f.Store, f.Selections, unlinked, f.Points, f.Drag, f.Events);
        hand.AddCard(HandFixture.Record("AH", 1));
        hand.isReady = true;

        hand.CalculatePoint();

        Assert.Empty(f.Client.Sent);
        // The points still arrive without a link: a lone ace counts 10.
        Assert.Equal(10, f.Points.Last);
    }

    [Fact]
    public void A_dragged_card_adds_no_points_and_stops_the_report()
    {
        var f = new HandFixture();
        f.Deal("2H 3H 4H 5H 6H | 5S 5H 5D | 2D 3C 2S 3S 9C");
        f.Tick();
        // The pure run 2H to 6H adds nothing; the set adds 15 and the last group 2+3+2+3+9 = 19,
        // which makes 34.
        Assert.Equal(34, f.Points.Last);
        Assert.Single(f.Reports());

        f.Lift("9C");
        f.Tick();

        // 9C leaves the sum, 34 - 9 = 25, and the report count stays at the one from before the
        // lift.
        Assert.Equal(25, f.Points.Last);
        Assert.Single(f.Reports());
    }

    [Theory]
    // Pure run 20, set 15, invalid 12: with one run, everything but the pure run counts.
    [InlineData("2H 3H 4H 5H 6H | 5S 5H 5D | 2D 3C 2S 3S 2C", 27)]
    // A pure and an impure run: only the invalid group counts, not the set.
    [InlineData("2H 3H 4H | 5S 6S 9D* | 5C 5H 5D | 2D 3C 8S 10C", 23)]
    // No pure run: every group counts, the impure run too.
    [InlineData("2H 3H 4H 9S* | 5S 5H 5D | 2D 3C 2S 3S 2C 7C", 43)]
    // Capped at 80.
    [InlineData("KS KH | KD QS QH QD | JS JH JD KC QC JC 10S", 80)]
    public void The_seat_shows_the_hand_points(string row, int points)
    {
        var f = new HandFixture();
        f.Deal(row);

        f.Tick();

        // Jokers add nothing: the third row is 2+3+4 for the run, 15 for the set and 19 for the
        // rest, which makes 43.
        Assert.Equal(points, f.Points.Last);
    }

    [Fact]
    public void A_tick_makes_every_card_of_the_row_take_pointer_events_again()
    {
        var f = new HandFixture();
        var dealt = f.Deal("AH 2H 3H 5S 6S 7S 9D 9C 9H 4C 7D KD QC");
        // Switched off by hand so that the tick has something to turn back on.
        dealt[3].Interactable = false;

        f.Tick();

        Assert.True(dealt[3].Interactable);
    }
}

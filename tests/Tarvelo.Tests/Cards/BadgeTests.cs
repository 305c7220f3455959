/*
 * Deals a hand from a text row, lets the fixture run, and checks the group badges that end up on
 * show. In a row, "|" separates the groups, and each card is named by its rank and suit letter.
 * Badges are not drawn at the moment the grouping changes but in a later Frame or Tick, so each
 * test advances the fixture before it reads ShownBadges. The tests cover the word, icon, strip
 * colour and width, and the cases where a badge is left out or left alone.
 */
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Table;

namespace Tarvelo.Tests.Cards;

public class BadgeTests
{
    [Fact]
    public void Each_group_gets_a_badge_with_its_word_icon_strip_colour_size_and_place()
    {
        var f = new HandFixture();
        f.Deal("QH KH AH | 5S 5H 5D | 4C 6C 9S* | 2D 7S JC 3H");

        // ManagerGroup by itself draws nothing; the empty list here and the full one after Frame
        // pin down that delay.
        f.Hand.ManagerGroup();
        Assert.Empty(f.ShownBadges);
        f.Frame();

        var badges = f.ShownBadges.ToList();
        Assert.Equal(4, badges.Count);
        // The expected colours come from the first badge but are compared with the strips of all
        // four, so every badge must use the same set of colours.
        var probe = badges[0];
        var expected = new[]
        {
            ("Pure", "icon/check", probe._pure, "QH", 3),
            ("Set", "icon/check", probe._set, "5S", 3),
            ("Impure", "icon/check", probe._impure, "4C", 3),
            ("Invalid", "icon/cross", probe._invalid, "2D", 4),
        };
        for (var i = 0; i < expected.Length; i++)
        {
            var (word, icon, colour, first, cards) = expected[i];
            var badge = badges[i];
            Assert.Equal(word, badge.GroupType.Text);
            Assert.True(badge.GroupType.Shown);
            Assert.Equal(icon, badge.TypeIcon.Picture?.Key);
            Assert.True(badge.TypeIcon.Shown);
            Assert.Equal(cards, badge.CardArray.Count);
            Assert.All(badge.CardArray, c => Assert.Equal(colour, c.Strip.Tint));
            Assert.Equal(f.Find(first).Position, badge.Position);
            Assert.Equal(BoardLayout.BadgeWidth(cards), badge.Width);
            Assert.Equal(35f, badge.Height);
        }

        // Worked out by hand, 436.96 - 195 = 241.96, so that BadgeWidth is not only compared with
        // itself in the loop.
        Assert.Equal(109.24f * 4 - 65 * 3, badges[3].Width, 3);
        // The four strip colours differ, or the badge would tell nothing.
        Assert.Equal(4, new[] { probe._pure, probe._impure, probe._set, probe._invalid }.Distinct().Count());
    }

    [Fact]
    public void A_single_card_after_the_last_separator_gets_no_badge()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H | 5S 5H 5D | 4C 6C 7C 8C 10D JD | 9D");

        f.Tick();

        Assert.Equal(["Pure", "Set", "Invalid"], f.ShownBadges.Select(b => b.GroupType.Text));
        Assert.DoesNotContain(f.ShownBadges, b => b.CardArray.Contains(f.Find("9D")));
    }

    [Fact]
    public void A_single_card_before_a_separator_shows_its_icon_without_a_word_and_keeps_its_strip()
    {
        var f = new HandFixture();
        f.Deal("9D | AH 2H 3H | 5S 5H 5D | 4C 6C 7C 8C 10D JD");
        var lone = f.Find("9D");
        var old = new Rgba(0.1f, 0.2f, 0.3f, 1);
        // A tint unlike the usual strip colours, so any repainting of the lone card's strip would
        // show up below.
        lone.Strip.Tint = old;

        f.Tick();

        var badge = f.ShownBadges.First();
        Assert.Equal([lone], badge.CardArray);
        Assert.False(badge.GroupType.Shown);
        Assert.Equal("", badge.GroupType.Text);
        Assert.True(badge.TypeIcon.Shown);
        Assert.Equal("icon/cross", badge.TypeIcon.Picture?.Key);
        Assert.Equal(old, lone.Strip.Tint);
        Assert.Equal(4, f.ShownBadges.Count());
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    public void Tables_other_than_practice_update_the_points_but_draw_no_badge(int gameType)
    {
        var f = new HandFixture(gameType);
        f.Deal("AH 2H 3H | 5S 5H 5D | 4C 6C 7C 8C 10D JD 9D");

        f.Tick();

        Assert.Empty(f.ShownBadges);
        // The total matches 4+6+7+8+10+10+9 = 54 for the last group, the jack counting 10, plus 15
        // for the three fives.
        Assert.Equal(69, f.Points.Last);
    }

    [Fact]
    public void Badges_are_not_rebuilt_while_a_card_is_dragged()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H | 5S 5H 5D | 4C 6C 7C 8C 10D JD 9D");
        f.Tick();
        var before = f.ShownBadges.Select(b => b.CardArray.Count).ToList();

        var drag = f.Lift("2H");
        f.Tick();

        Assert.True(f.Drag.Hold);
        Assert.Equal(before, f.ShownBadges.Select(b => b.CardArray.Count));
        // The lifted card still belongs to its old badge, because the badge was not rebuilt during
        // the tick.
        Assert.Contains(f.ShownBadges, b => b.CardArray.Contains(drag.Card));

        drag.OnDrag(f.Between("5H", "5D"));
        drag.OnEndDrag();
        f.Frame();

        Assert.False(f.Drag.Hold);
        // 2H left the first group of three and joined the fives, so 3, 3, 7 becomes 2, 4, 7 once
        // the drag has ended.
        Assert.Equal([2, 4, 7], f.ShownBadges.Select(b => b.CardArray.Count));
    }

    [Fact]
    public void Grouping_a_whole_group_draws_no_badge_for_the_empty_group_it_leaves_behind()
    {
        var f = new HandFixture();
        f.Deal("AH 2H 3H | 5S 5H 5D | 4C 6C 7C 8C 10D JD 9D");
        f.Tick();
        f.Press("5S", "5H", "5D");

        // The badges are rebuilt at the end of this frame, before a fixed step collapses the separators.
        f.Hand.onArrangeGroup();
        f.Frame();

        // The two separators side by side enclose the emptied group: four groups in the row, but
        // only three badges.
        Assert.Equal("5S 5H 5D | AH 2H 3H | | 4C 6C 7C 8C 10D JD 9D", f.Row());
        Assert.Equal(["Set", "Pure", "Invalid"], f.ShownBadges.Select(b => b.GroupType.Text));
        Assert.All(f.ShownBadges, b => Assert.NotEmpty(b.CardArray));
    }
}

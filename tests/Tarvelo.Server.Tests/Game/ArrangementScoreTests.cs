using Tarvelo.Server.Game;

namespace Tarvelo.Server.Tests.Game;

public sealed class ArrangementScoreTests
{
    [Theory]
    // Valid shows: two runs, one pure, every card in a valid group.
    [InlineData("AH 2H 3H | 4S 5S PJ 7S | 9C 9D 9H | KD KS KC", "2")]
    [InlineData("6H 7H 8H | 9S 10S JS | 3C 3D 3H 3S | QD QS 7C", "7")]
    [InlineData("QH KH AH | 2D 3D 4D 5D | 6C 7C 8C | 9S 9H PJ", "4")]
    [InlineData("7H 8H 9H | PJ 2C 2S | 5C 5D 5S | KD KS KC KH", "2")]
    [InlineData("5H 6H 7H | 5H 6H 7H | 8C 9C 10C JC | PJ 3D 3S", "3")]
    [InlineData("AD 2D 3D 4D 5D 6D 7D 8D 9D 10D | JC QC KC", "9")]
    public void A_valid_show_counts_nothing(string arrangement, string wild) =>
        Assert.Equal(new ArrangementScore(true, 0), ArrangementScore.Of(Hands.Arrangement(arrangement), Hands.Rank(wild)));

    [Theory]
    // No pure run: every card counts, valid groups or not.
    [InlineData("3H 4H PJ | 5C 5D 5S | 2D 3S 4C 6D 7D 8C 9C", "K", 61)]
    [InlineData("4S 5S PJ | 7H 8H 2C | 9C 9D 9H | 3D 3S 3C 2D", "2", 60)]
    // K-A-2 is no run, so no pure one.
    [InlineData("KH AH 2H | 7S 8S PJ | 4C 4D 4H | 3D 3S 3C 5D", "9", 63)]
    // A pure run and no second run: everything outside the pure run counts, sets too.
    [InlineData("7H 8H 9H | 5C 5D 5S | KD 2S 3C 4D 6S 9C 10C", "J", 59)]
    [InlineData("AH 2H 3H 4H | 9C 9D 9H | KD KS KC | 5C 5D 5S", "7", 72)]
    // A pure run and a second run: only the cards outside valid groups count.
    [InlineData("7H 8H 9H | 4S 5S PJ | 5C 5D 5H | KD 2S 3C 9C", "J", 24)]
    [InlineData("7H 8H 9H | 2C 3C 4C | KD KS | 6S 6D 6C | QD QC", "J", 40)]
    [InlineData("7H 8H 9H | PJ 5C 5S | KD KS | QD QC JS 10H 2D", "5", 62)]
    // A wild card in its own place makes the only pure run.
    [InlineData("6H 7H 8H | 7C 9S 10S | KD KS KC | 2D 3D 4S 5C", "7", 14)]
    // Capped at 80.
    [InlineData("KH QD JC 10S 9H | KS QH JD 10C | AH AS 9C 8D", "2", 80)]
    [InlineData("7H 8H 9H | KH QD JC 10S 9D KS QH JD 10C AS", "2", 80)]
    // All in valid groups with two runs but one card short of a show: nothing counts, still no show.
    [InlineData("7H 8H 9H | 2C 3C 4C | 6S 6D 6C", "J", 0)]
    public void Counts_points_by_the_rule(string arrangement, string wild, int points) =>
        Assert.Equal(new ArrangementScore(false, points), ArrangementScore.Of(Hands.Arrangement(arrangement), Hands.Rank(wild)));
}

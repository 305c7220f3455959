/*
 * Checks the session object that carries the player's table choices, the registry that hands it
 * out, and the way amounts are turned into rupee text. Sessions are built directly or woken
 * through a registry, which keeps one instance for its lifetime in these tests. Amount text goes
 * through getStringCoin, and the same table of samples is run through RupeeFormat.Fallback, so
 * both paths must agree whatever culture data the machine has.
 */
using System.Globalization;
using Tarvelo.Realtime;

namespace Tarvelo.Tests.Realtime;

public class GameManagerTests
{
    [Fact]
    public void A_woken_session_holds_the_start_values()
    {
        var s = new GameManager("1042");

        Assert.Equal(
            ("1042", 1, 1m, 3, 3, 101, 2, true),
            (s.UserName, s.Mode, s.Price, s.Type, s.Verient, s.VerientValue, s.NumberOfUser, s.isTimerWork));
        Assert.Empty(s.JoinedTournamentList);
        Assert.False(s.JoinningPanel.Shown);
        Assert.False(s.info.Shown);
        Assert.False(s.RoomCreator);
        Assert.Equal("", s.CurrentTournamentID);
        Assert.Equal(ConnectionState.NoConnected, s.connectionState);
        Assert.Equal("", new GameManager(null).UserName);
    }

    [Fact]
    public void Enabling_the_session_hides_the_information_dialog()
    {
        var s = new GameManager("1042");
        s.info.Show();
        s.OnEnable();
        Assert.False(s.info.Shown);
    }

    /// <summary>
    /// The second id, 2077, is ignored: the registry returns the existing object, so the choices
    /// made since the first wake, the open panel and the current table id all survive.
    /// </summary>
    [Fact]
    public void A_second_wake_returns_the_first_session_unchanged()
    {
        var registry = new SessionRegistry();
        var first = registry.WakeGameManager("1042");
        first.Type = 1;
        first.Verient = 1;
        first.VerientValue = 0;
        first.Price = 0.5m;
        first.JoinningPanel.Show();
        first.CurrentTournamentID = "T7";

        var second = registry.WakeGameManager("2077");

        Assert.Same(first, second);
        Assert.Same(first, registry.GameManager);
        Assert.Equal(("1042", 1, 1, 0, 0.5m, "T7", true), (second.UserName, second.Type, second.Verient, second.VerientValue, second.Price, second.CurrentTournamentID, second.JoinningPanel.Shown));
    }

    /// <summary>
    /// Both theories below read these rows. Halves round away from zero, so 2.5 gives ₹3 rather
    /// than the banker's ₹2, and the sign stands before the symbol. Surrounding spaces and
    /// exponents are accepted as numbers.
    /// </summary>
    public static TheoryData<string, string> Coins => new()
    {
        { "150000", "₹1,50,000" },
        { "1500.75", "₹1,501" },
        { "0", "₹0" },
        { "999", "₹999" },
        { "1000", "₹1,000" },
        { "100000", "₹1,00,000" },
        { "12345678", "₹1,23,45,678" },
        { "-150000", "-₹1,50,000" },
        { "2.5", "₹3" },
        { "0.4", "₹0" },
        { " 42 ", "₹42" },
        { "1e3", "₹1,000" },
    };

    [Theory]
    [MemberData(nameof(Coins))]
    public void Amounts_show_as_rupees_with_indian_grouping_and_no_decimals(string text, string expected) =>
        Assert.Equal(expected, GameManager.getStringCoin(text));

    [Theory]
    [MemberData(nameof(Coins))]
    public void The_stand_in_format_writes_what_the_culture_writes(string text, string expected) =>
        Assert.Equal(expected, RupeeFormat.Format(decimal.Parse(text, NumberStyles.Float, CultureInfo.InvariantCulture), RupeeFormat.Fallback));

    /// <summary>
    /// A comma makes text non-numeric here, so "1,500" comes back untouched instead of being
    /// regrouped, and null becomes an empty string.
    /// </summary>
    [Theory]
    [InlineData("abc", "abc")]
    [InlineData("Free", "Free")]
    [InlineData("1,500", "1,500")]
    [InlineData("1500,75", "1500,75")]
    [InlineData("", "")]
    [InlineData(null, "")]
    public void Text_that_is_not_a_number_is_shown_as_it_stands(string? text, string expected) =>
        Assert.Equal(expected, GameManager.getStringCoin(text));

    [Fact]
    public void Culture_data_that_is_missing_or_not_indian_gives_the_stand_in()
    {
        Assert.Same(RupeeFormat.Fallback, RupeeFormat.Resolve(() => throw new CultureNotFoundException("hi-IN")));
        Assert.Same(RupeeFormat.Fallback, RupeeFormat.Resolve(() => CultureInfo.InvariantCulture));

        // The rupee symbol alone is not enough: this clone still groups by threes, so 150000 would
        // read 150,000. Cloning is needed because the invariant culture is read-only.
        var western = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        western.NumberFormat.CurrencySymbol = "₹";
        Assert.Same(RupeeFormat.Fallback, RupeeFormat.Resolve(() => western));

        // The last group size repeats, so [3, 2] splits 12345678 into 1,23,45,678. With symbol and
        // grouping both right, the culture's own format object is returned.
        var indian = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        indian.NumberFormat.CurrencySymbol = "₹";
        indian.NumberFormat.CurrencyGroupSizes = [3, 2];
        Assert.Same(indian.NumberFormat, RupeeFormat.Resolve(() => indian));
    }
}

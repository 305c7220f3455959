using System.Globalization;
using Tarvelo.Desktop;

namespace Tarvelo.EndToEnd.Tests.Switches;

// Read under a comma-decimal culture: a switch read in the machine's own culture would take
// "2.5" for no number there, and screenshot scripts break on such machines only.
public sealed class CaptureSwitchTests
{
    [Theory]
    [InlineData("--capture a.png", "a.png", 1.0)]
    [InlineData("--capture a.png --capture-after 2.5", "a.png", 2.5)]
    [InlineData("--capture-after 0.25 --showcase --capture a.png", "a.png", 0.25)]
    public void The_capture_switches_read_alike_on_every_machine(string line, string path, double after)
    {
        var options = ParseInGerman(line);

        Assert.Equal((path, after), (options.CapturePath, options.CaptureAfter));
    }

    // A missing or unreadable value gets the usage line, not an index error.
    [Theory]
    [InlineData("--capture")]
    [InlineData("--capture a.png --capture-after")]
    [InlineData("--capture a.png --capture-after soon")]
    public void A_capture_switch_without_its_value_is_a_usage_error(string line)
    {
        var error = Assert.Throws<ArgumentException>(() => ParseInGerman(line));

        Assert.StartsWith("Unknown switch --capture", error.Message, StringComparison.Ordinal);
    }

    private static GameOptions ParseInGerman(string line)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            return GameOptions.Parse(line.Split(' '));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}

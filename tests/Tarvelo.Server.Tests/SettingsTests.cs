/*
 * Checks how ServerSettings.Read turns a configuration into ServerOptions, and which values it or
 * ServerOptions.Validate refuses. A test gets its configuration from ServerSettings.Configuration,
 * which takes command-line arguments and a settings folder, or builds one by hand to control
 * exactly which keys exist. The tests share no fields, but one sets an environment variable, which
 * belongs to the whole process.
 */
using Microsoft.Extensions.Configuration;
using Tarvelo.Server.Backend;

namespace Tarvelo.Server.Tests;

public sealed class SettingsTests
{
    [Fact]
    public void Command_line_switches_and_setting_names_fill_the_options()
    {
        // Short switches such as --room-port and full setting names such as --OtpHourlyCap are
        // mixed on purpose, as both must reach the same options. Keys with an index, such as
        // Geofence:0:Name, build list items.
        var config = ServerSettings.Configuration(
            ["--urls", "http://127.0.0.1:3002;https://0.0.0.0:3443", "--data", "/srv/tarvelo", "--room-port", "13000", "--OtpHourlyCap", "9",
             "--SessionDays", "7", "--Sandbox", "true", "--PracticeCoins", "500.25", "--Geofence:0:Name", "Box One", "--Geofence:0:Box", "1,2,3,4",
             "--Offers:0:Title", "Deal", "--Offers:0:Until", "2025-12-31", "--OtpClientHourlyCap", "4", "--OtpServerHourlyCap", "40",
             "--PushTokenMaxLength", "300", "--PushTokensPerUser", "2", "--LogSummaryMinutes", "0", "--AllowedHosts", "api.example.in; *.example.in"],
            settingsFolder: Path.GetTempPath());

        var o = ServerSettings.Read(config);

        Assert.Equal(["http://127.0.0.1:3002", "https://0.0.0.0:3443"], o.Urls);
        Assert.Equal("/srv/tarvelo", o.DataFolder);
        Assert.Equal(13000, o.RoomPort);
        Assert.Equal(9, o.OtpHourlyCap);
        Assert.Equal(TimeSpan.FromDays(7), o.SessionLifetime);
        Assert.Equal(500.25m, o.PracticeCoins);
        Assert.Equal("Box One", Assert.Single(o.Geofence).Name);
        Assert.Equal(new DateOnly(2025, 12, 31), Assert.Single(o.Offers).Until);
        Assert.Equal((4, 40, 300, 2), (o.OtpClientHourlyCap, o.OtpServerHourlyCap, o.PushTokenMaxLength, o.PushTokensPerUser));
        // Zero is kept as given and does not fall back to the ten-minute default.
        Assert.Equal(TimeSpan.Zero, o.LogSummaryInterval);
        // The list is split at the semicolon and the space after it is trimmed.
        Assert.Equal(["api.example.in", "*.example.in"], o.AllowedHosts);
    }

    [Fact]
    public void Defaults_stand_when_nothing_is_set()
    {
        var o = ServerSettings.Read(new ConfigurationBuilder().Build());

        Assert.Equal([ServerOptions.DefaultUrl], o.Urls);
        Assert.Null(o.DataFolder);
        Assert.Equal(12348, o.RoomPort);
        Assert.True(o.Sandbox);
        Assert.Equal(TimeSpan.FromDays(30), o.SessionLifetime);
        Assert.Equal(TimeSpan.FromMinutes(5), o.OtpLifetime);
        Assert.Equal(5, o.OtpMaxTries);
        Assert.Equal(5, o.OtpHourlyCap);
        Assert.Equal(600_000, o.PasswordIterations);
        Assert.Equal((10, 1000, 512, 5), (o.OtpClientHourlyCap, o.OtpServerHourlyCap, o.PushTokenMaxLength, o.PushTokensPerUser));
        Assert.Equal(TimeSpan.FromMinutes(10), o.LogSummaryInterval);
        Assert.Null(o.AllowedHosts);
        // Compares references, so a copy holding equal regions would fail.
        Assert.Same(DefaultGeofence.Regions, o.Geofence);
    }

    [Fact]
    public void Environment_variables_use_the_server_prefix()
    {
        Environment.SetEnvironmentVariable("TARVELO_SERVER_OTPMAXTRIES", "3");
        try
        {
            // Configuration keys ignore case, so the upper-case name still fills OtpMaxTries; 3
            // differs from the default of 5, which proves the variable was read.
            Assert.Equal(3, ServerSettings.Read(ServerSettings.Configuration([], Path.GetTempPath())).OtpMaxTries);
        }
        finally
        {
            // Setting null removes the variable, even after a failed assertion, so later tests in
            // the process don't read it.
            Environment.SetEnvironmentVariable("TARVELO_SERVER_OTPMAXTRIES", null);
        }
    }

    [Theory]
    [InlineData("RoomPort", "many")]
    [InlineData("Sandbox", "maybe")]
    [InlineData("Geofence:0:Name", "No Shape")]
    [InlineData("Offers:0:Code", "NOTITLE")]
    public void A_value_that_does_not_read_names_its_setting(string key, string value)
    {
        var config = new ConfigurationBuilder().AddInMemoryCollection([new(key, value)]).Build();

        var error = Assert.Throws<ArgumentException>(() => ServerSettings.Read(config));
        // Only the part before the first colon must appear: for Geofence:0:Name that is Geofence.
        Assert.Contains(key.Split(':')[0], error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each row breaks one rule and keeps the other two values at their defaults: one iteration
    /// under 600,000, no tries, or an hourly cap of zero.
    /// </summary>
    [Theory]
    [InlineData(599_999, 5, 5)]
    [InlineData(600_000, 0, 5)]
    [InlineData(600_000, 5, 0)]
    public void Unsafe_settings_are_refused(int iterations, int tries, int cap)
    {
        var o = new ServerOptions { PasswordIterations = iterations, OtpMaxTries = tries, OtpHourlyCap = cap };

        Assert.Throws<ArgumentException>(o.Validate);
    }
}

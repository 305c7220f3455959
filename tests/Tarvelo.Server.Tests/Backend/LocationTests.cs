/*
 * Posts positions to LOCATION_ALERT on a live server and checks whether the geofence lets them
 * through. With default settings, cities in closed regions must be refused with the region's name,
 * cities outside must pass, and text that is no position must be refused with some message. The
 * last test swaps the fence for a box of its own, to show that the regions come from settings and
 * are not fixed.
 */
using Tarvelo.Server.Backend;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class LocationTests
{
    [Theory]
    [InlineData("Hyderabad", "17.3850", "78.4867", "Telangana")]
    [InlineData("Vijayawada", "16.5062", "80.6480", "Andhra Pradesh")]
    [InlineData("Tirupati", "13.6288", "79.4192", "Andhra Pradesh")]
    [InlineData("Bhubaneswar", "20.2961", "85.8245", "Odisha")]
    [InlineData("Guwahati", "26.1445", "91.7362", "Assam")]
    [InlineData("Dibrugarh", "27.4728", "94.9120", "Assam")]
    [InlineData("Silchar", "24.8333", "92.7789", "Assam")]
    [InlineData("Kohima", "25.6751", "94.1086", "Nagaland")]
    [InlineData("Gangtok", "27.3389", "88.6065", "Sikkim")]
    public async Task A_position_inside_a_closed_region_is_refused_with_its_name(string place, string lat, string lng, string region)
    {
        await using var s = await LiveServer.StartAsync();

        var reply = await s.Client.PostAsync("LOCATION_ALERT", ("lng", lng), ("lat", lat));

        // The place is used just here: Assert.True with a built message names the city and shows
        // the reply when a row fails, which a plain Equal would not.
        Assert.True(reply.Status == "FAIL", place + ": " + reply.Body);
        Assert.Contains(region, reply.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Several rows lie close to a refused city, so the region outlines must be fairly exact:
    /// Shillong is 0.57 degrees south and 0.16 east of Guwahati, yet gets the opposite answer.
    /// </summary>
    [Theory]
    [InlineData("Mumbai", "19.0760", "72.8777")]
    [InlineData("Bengaluru", "12.9716", "77.5946")]
    [InlineData("Chennai", "13.0827", "80.2707")]
    [InlineData("Kolkata", "22.5726", "88.3639")]
    [InlineData("Shillong", "25.5788", "91.8933")]
    [InlineData("Raipur", "21.2514", "81.6296")]
    [InlineData("Nagpur", "21.1458", "79.0882")]
    [InlineData("Darjeeling", "27.0410", "88.2663")]
    [InlineData("Imphal", "24.8170", "93.9368")]
    [InlineData("Delhi", "28.6139", "77.2090")]
    [InlineData("Ballari", "15.1394", "76.9214")]
    [InlineData("Vellore", "12.9165", "79.1325")]
    [InlineData("Jamshedpur", "22.8046", "86.2029")]
    public async Task A_position_outside_every_closed_region_is_allowed(string place, string lat, string lng)
    {
        await using var s = await LiveServer.StartAsync();

        var reply = await s.Client.PostAsync("LOCATION_ALERT", ("lng", lng), ("lat", lat));

        Assert.True(reply.Status == "OK", place + ": " + reply.Body);
    }

    /// <summary>
    /// The rows cover empty text, letters, NaN, a latitude past 90, a longitude past 180 and a
    /// number with two commas.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("abc", "72.8")]
    [InlineData("19.07", "NaN")]
    [InlineData("91", "72.8")]
    [InlineData("19.07", "181")]
    [InlineData("1,2,3", "72.8")]
    public async Task A_position_that_does_not_read_is_refused(string lat, string lng)
    {
        await using var s = await LiveServer.StartAsync();

        var reply = await s.Client.PostAsync("LOCATION_ALERT", ("lng", lng), ("lat", lat));

        Assert.Equal("FAIL", reply.Status);
        Assert.NotEmpty(reply.Message);
    }

    /// <summary>
    /// With the comma as decimal mark the first row is Hyderabad, hence FAIL; 1.9076E1 is 19.076
    /// and 7.28777E1 is 72.8777, which is Mumbai, hence OK.
    /// </summary>
    [Theory]
    [InlineData("17,385", "78,4867", "FAIL")]
    [InlineData("1.9076E1", "7.28777E1", "OK")]
    public async Task Positions_written_by_other_regional_settings_still_read(string lat, string lng, string status)
    {
        await using var s = await LiveServer.StartAsync();

        var reply = await s.Client.PostAsync("LOCATION_ALERT", ("lng", lng), ("lat", lat));

        Assert.Equal(status, reply.Status);
    }

    [Fact]
    public async Task The_fence_is_a_setting()
    {
        // The box runs from 10 to 11 on both axes, so 10.5, 10.5 lies inside whichever axis comes
        // first.
        var box = GeoRegion.ParseBox("Test Box", "10,10,11,11");
        // The setting replaces the default fence and does not add to it, which is why Hyderabad is
        // allowed below.
        await using var s = await LiveServer.StartAsync(o => o with { Geofence = [box] });

        var inBox = await s.Client.PostAsync("LOCATION_ALERT", ("lng", "10.5"), ("lat", "10.5"));
        var hyderabad = await s.Client.PostAsync("LOCATION_ALERT", ("lng", "78.4867"), ("lat", "17.3850"));

        Assert.Equal("FAIL", inBox.Status);
        Assert.Contains("Test Box", inBox.Message, StringComparison.Ordinal);
        Assert.Equal("OK", hyderabad.Status);
    }
}

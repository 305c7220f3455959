/*
 * Checks the GAME_DATA and OFFERS replies of a server that each test starts for itself, asks
 * through its client and reads with WireReply. One test walks the default reply down to single
 * prices, while the other two pass settings at start-up and look for them in the reply. Entries
 * picks the catalogue rows for one table size, and AssertStakes checks the price list of each
 * point and pool row. The OFFERS reply also depends on the server's clock, which the test moves by
 * hand between two requests.
 */
using System.Text.Json;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class GameDataTests
{
    [Fact]
    public async Task GAME_DATA_carries_what_the_app_converts_and_a_catalogue_for_every_table_kind()
    {
        await using var s = await LiveServer.StartAsync();
        var reply = await s.Client.PostAsync("GAME_DATA");

        Assert.Equal("OK", reply.Status);
        var data = reply.Data;
        Assert.True(WireReply.TryInt(data, "Location", out var location));
        Assert.Equal(1, location);
        Assert.True(WireReply.TryDecimal(data, "app_version", out _));
        Assert.True(WireReply.TryInt(data, "update_pop", out _));
        foreach (var key in new[] { "UpdateMessage", "update_pop_title", "update_button_text" })
        {
            Assert.Equal(JsonValueKind.String, data.GetProperty(key).ValueKind);
        }

        var catalogue = data.GetProperty("game_data");
        // Both table sizes need the same five rows: one point row, a pool row for each of the
        // three limits, and one deal row.
        foreach (var seats in new[] { 2, 6 })
        {
            var points = Entries(catalogue, "point_game", seats);
            Assert.Single(points);
            AssertStakes(points[0].GetProperty("price"));

            foreach (var limit in new[] { 51, 101, 201 })
            {
                // Pool rows for one table size differ by limit, so the limit is matched as well;
                // Single then fails on a missing limit and on a duplicate.
                var pools = Entries(catalogue, "pool_game", seats).Where(e => WireReply.Int(e, "pool") == limit).ToList();
                Assert.Single(pools);
                AssertStakes(pools[0].GetProperty("price"));
            }

            var deals = Entries(catalogue, "deal_game", seats);
            Assert.Single(deals);
            var formats = deals[0].GetProperty("format").EnumerateArray().ToList();
            Assert.NotEmpty(formats);
            Assert.All(formats, f =>
            {
                // The && stops at a value that does not read, so an unreadable price fails just as
                // a price of zero does.
                Assert.True(WireReply.TryDecimal(f, "price", out var p) && p > 0);
                Assert.True(WireReply.TryInt(f, "deal", out var d) && d > 0);
            });
        }

        var levels = data.GetProperty("loyalty_point").EnumerateArray().ToList();
        Assert.NotEmpty(levels);
        Assert.All(levels, l =>
        {
            Assert.True(WireReply.TryInt(l, "point", out _));
            Assert.All(new[] { "bonus", "extra", "total" }, k => Assert.Equal(JsonValueKind.String, l.GetProperty(k).ValueKind));
        });
        // Comparing the points with their sorted copy proves ascending order; two equal neighbours
        // would still pass.
        Assert.Equal(levels.Select(l => WireReply.Int(l, "point")).Order(), levels.Select(l => WireReply.Int(l, "point")));
    }

    [Fact]
    public async Task The_update_offer_and_the_location_check_are_settings()
    {
        await using var s = await LiveServer.StartAsync(o => o with { AppVersion = "1.6", UpdatePop = true, LocationCheck = false, UpdateTitle = "New!" });
        var data = (await s.Client.PostAsync("GAME_DATA")).Data;

        // Switches come back as digits: UpdatePop = true reads "1" and LocationCheck = false reads
        // "0".
        Assert.Equal("1.6", WireReply.Text(data, "app_version"));
        Assert.Equal("1", WireReply.Text(data, "update_pop"));
        Assert.Equal("0", WireReply.Text(data, "Location"));
        Assert.Equal("New!", WireReply.Text(data, "update_pop_title"));
    }

    [Fact]
    public async Task OFFERS_lists_the_offers_set_up_and_drops_them_after_their_last_day_in_India()
    {
        // The clock starts 2 June 2025 10:00 in India.
        Offer[] offers =
        [
            new() { Title = "Monsoon", Description = "Extra bonus", Code = "RAIN50", Expiry = "Valid till 2 June", Logo = "rain.png", Until = new DateOnly(2025, 6, 2) },
            new() { Title = "Old", Code = "GONE", Until = new DateOnly(2025, 6, 1) },
            new() { Title = "Always", Code = "EVER" },
        ];
        // Until is the last day an offer is listed: on 2 June RAIN50 still shows, GONE with 1 June
        // does not, and EVER without a date has no end.
        await using var s = await LiveServer.StartAsync(o => o with { Offers = offers });

        var today = await s.Client.PostAsync("OFFERS");
        s.Time.Advance(TimeSpan.FromHours(14)); // 3 June, 00:00 in India
        var tomorrow = await s.Client.PostAsync("OFFERS");

        // The codes are compared as a sequence, so the reply must also keep the order of the
        // setting.
        Assert.Equal(["RAIN50", "EVER"], today.Data.EnumerateArray().Select(o => WireReply.Text(o, "code")));
        Assert.Equal(["EVER"], tomorrow.Data.EnumerateArray().Select(o => WireReply.Text(o, "code")));
        var first = today.Data[0];
        Assert.Equal("Monsoon", WireReply.Text(first, "title"));
        Assert.Equal("Extra bonus", WireReply.Text(first, "description"));
        Assert.Equal("Valid till 2 June", WireReply.Text(first, "expiry"));
        Assert.Equal("rain.png", WireReply.Text(first, "logo"));
    }

    private static List<JsonElement> Entries(JsonElement catalogue, string kind, int seats) =>
        [.. catalogue.GetProperty(kind).EnumerateArray().Where(e => WireReply.Int(e, "player") == seats)];

    private static void AssertStakes(JsonElement prices)
    {
        // A price that does not read becomes -1, which the check for values above zero then
        // rejects: 10, unreadable, 50 turns into 10, -1, 50 and fails.
        var values = prices.EnumerateArray().Select(p => WireReply.TryDecimal(p, out var v) ? v : -1m).ToList();
        Assert.NotEmpty(values);
        Assert.All(values, v => Assert.True(v > 0));
        Assert.Equal(values.Order(), values);
    }
}

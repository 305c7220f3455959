using Tarvelo.Api;
using Tarvelo.Tests.Api;

namespace Tarvelo.Tests.Account;

/// <summary>The start-up chain and the refreshes over replies of any shape.</summary>
public class StartupFuzzTests
{
    private const int Seed = 61;
    private const int Cases = 2000;
    private const string LocationOk = "{\"status\":\"OK\",\"message\":\"\"}";

    private static readonly string UserInfo = AccountFixture.Ok(UserRecords.A());

    // The location check on, an update offered, and a newer version without an offer.
    private static readonly string[] GameData =
    [
        ReplyFuzzTests.GameData,
        ReplyFuzzTests.GameData.Replace("\"Location\":\"0\"", "\"Location\":\"1\"", StringComparison.Ordinal),
        ReplyFuzzTests.GameData.Replace("\"app_version\":\"1.5\",\"update_pop\":\"0\"", "\"app_version\":\"1.6\",\"update_pop\":\"1\"", StringComparison.Ordinal),
        ReplyFuzzTests.GameData.Replace("\"app_version\":\"1.5\"", "\"app_version\":\"1.4\"", StringComparison.Ordinal),
    ];

    /// <remarks>
    /// Each case sends each step a reply made from a valid one, or the valid one itself. The chain
    /// must end in a screen, the update offer or the retry panel, with nothing thrown inside the
    /// loop; after a retry with valid replies it must reach a screen.
    /// </remarks>
    [Fact]
    public void Start_up_ends_in_a_screen_the_update_offer_or_a_retry_and_nothing_throws_in_the_loop()
    {
        var fuzz = new ReplyFuzzer(Seed, [.. GameData, ReplyFuzzTests.Offers, UserInfo]);
        var rng = fuzz.Random;
        for (var i = 0; i < Cases; i++)
        {
            var (game, offers, user) = (Maybe(fuzz, GameData[rng.Next(GameData.Length)]), Maybe(fuzz, ReplyFuzzTests.Offers), Maybe(fuzz, UserInfo));
            var c = new StartupTests.Chain();
            var signedIn = rng.Next(4) > 0;
            if (signedIn)
            {
                c.F.Prefs.SetString("USER_TOKEN", "17");
            }

            var what = $"case {i}: GAME_DATA {game}\nOFFERS {offers}\nUSER_INFO {user}";
            c.Loader.Start();
            Run(c, game, offers, user, signedIn, what);

            Assert.True(c.F.Net.Loop.FaultCount == 0, what + "\n" + c.F.Net.Loop.LastFault);
            Assert.True(c.Loader.RetryPanel.Shown || c.Loader.UpdatePopUp.Shown || c.F.Screens.Loaded.Count == 1, what);

            if (c.Loader.RetryPanel.Shown)
            {
                c.Loader.RetryButton.Click();
                Run(c, ReplyFuzzTests.GameData, ReplyFuzzTests.Offers, UserInfo, signedIn, what + "\nthen valid replies after the retry");
                Assert.Equal([signedIn ? "NewLobbyScene" : "login"], c.F.Screens.Loaded);
            }

            Refresh(c.F, fuzz.Mutate(ReplyFuzzTests.Offers), fuzz.Mutate(UserInfo));
            Assert.True(c.F.Net.Loop.FaultCount == 0, what + "\n" + c.F.Net.Loop.LastFault);
        }
    }

    private static string Maybe(ReplyFuzzer fuzz, string valid) => fuzz.Random.Next(3) == 0 ? valid : fuzz.Mutate(valid);

    private static void Run(StartupTests.Chain c, string game, string offers, string user, bool signedIn, string what)
    {
        c.F.Reply("GAME_DATA", game);
        if (Stopped(c))
        {
            return;
        }

        Assert.True(c.Loader.ServerDetail && c.F.Tags[^1] == "OFFERS", what);
        c.F.Reply("OFFERS", offers);
        if (Stopped(c))
        {
            return;
        }

        Assert.True(c.Loader.Offer, what);
        if (c.F.User.Location)
        {
            Assert.True(c.F.Tags[^1] == "LOCATION_ALERT", what);
            c.F.Reply("LOCATION_ALERT", LocationOk);
        }

        if (!signedIn)
        {
            Assert.Equal(["login"], c.F.Screens.Loaded);
            return;
        }

        Assert.True(c.F.Tags[^1] == "USER_INFO", what);
        c.F.Reply("USER_INFO", user);
    }

    private static bool Stopped(StartupTests.Chain c) => c.Loader.RetryPanel.Shown || c.Loader.UpdatePopUp.Shown;

    // The offer refresh raises its event exactly for an "OK" reply.
    private static void Refresh(AccountFixture f, string offers, string user)
    {
        var raised = 0;
        f.User.onUpdateOfferList += () => raised++;
        f.User.RefreshOffer();
        f.Reply("OFFERS", offers);
        Assert.True((raised == 1) == (ApiReply.TryParse(offers, out var reply) && reply.IsOk), offers);

        f.User.RefreshData();
        f.Reply("USER_INFO", user);
    }
}

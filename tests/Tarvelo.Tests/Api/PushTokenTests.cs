/*
 * Checks how the API layer registers a push token through an UPDATE_FCM request. The request can
 * start from OnEnable, from updateFCM or from a new token arriving, and it carries the token and
 * user id held in the preferences. The transport keeps each request open until a test replies, and
 * Frame is called before the outcome is examined.
 */
using Tarvelo.Engine;

namespace Tarvelo.Tests.Api;

public class PushTokenTests
{
    [Fact]
    public void A_stored_token_is_registered_at_start_before_sign_in_with_an_empty_user_id_and_no_overlay()
    {
        var f = new ApiFixture();
        f.Preferences.SetString("FCM_TOKEN", "push-tok-1");
        f.Api.OnEnable();

        var call = Assert.Single(f.Transport.Calls);
        Assert.Equal(ApiFixture.Backend, call.Call.Url);
        // With no USER_TOKEN stored, user_id is sent empty and not left out. Only the start of the
        // body is compared, so the version value may change.
        Assert.StartsWith("{\"TAG\":\"UPDATE_FCM\",\"fcm\":\"push-tok-1\",\"user_id\":\"\",\"gameVersion\":", call.Body, StringComparison.Ordinal);
        Assert.False(f.Overlay);
    }

    [Fact]
    public void Without_a_stored_token_nothing_is_sent()
    {
        var f = new ApiFixture();
        f.Api.OnEnable();
        f.Api.updateFCM();
        Assert.Empty(f.Transport.Calls);
    }

    [Fact]
    public void A_new_token_is_stored_and_registered_for_the_signed_in_user_while_enabled_only()
    {
        var f = new ApiFixture();
        f.Preferences.SetString("USER_TOKEN", "4711");
        f.Api.OnEnable();
        // Enabling twice must not subscribe twice: one new token still gives a single request.
        f.Api.OnEnable();

        f.Push.NewToken("push-tok-2");
        Assert.Equal("push-tok-2", f.Preferences.GetString("FCM_TOKEN"));
        var call = Assert.Single(f.Transport.Calls);
        Assert.StartsWith("{\"TAG\":\"UPDATE_FCM\",\"fcm\":\"push-tok-2\",\"user_id\":\"4711\",", call.Body, StringComparison.Ordinal);

        // Once disabled, a new token is neither sent nor stored, so the preference keeps
        // push-tok-2.
        f.Api.OnDisable();
        f.Push.NewToken("push-tok-3");
        Assert.Single(f.Transport.Calls);
        Assert.Equal("push-tok-2", f.Preferences.GetString("FCM_TOKEN"));
    }

    [Fact]
    public void Its_reply_is_dropped_and_leaves_another_requests_overlay_up()
    {
        var f = new ApiFixture();
        // This request goes first and stays open, so it is Calls[0] and owns the overlay; the
        // token request is Calls[1].
        f.Api.StartPostRequest(Tarvelo.Api.Requests.GameData(), (_, _) => { });
        f.Preferences.SetString("FCM_TOKEN", "t");
        f.Api.updateFCM();

        f.Transport.Calls[1].Reply("{\"status\":\"OK\"}");
        f.Frame();
        Assert.True(f.Overlay);
    }

    [Fact]
    public void A_message_logs_its_texts_and_data_only_and_the_token_never_reaches_the_log()
    {
        var f = new ApiFixture();
        f.Api.OnEnable();
        f.Push.NewToken("PUSH-SECRET");
        // The failure path runs too, so the log check below covers request, failed reply and
        // message.
        f.Transport.Last.FailWith("Connection refused");
        f.Frame();

        f.Push.Message(new PushMessage("Bonus", "You got 50 coins", [new("kind", "bonus")]));

        Assert.Contains(f.Log.Lines, l => l.Contains("Bonus", StringComparison.Ordinal)
            && l.Contains("You got 50 coins", StringComparison.Ordinal) && l.Contains("kind=bonus", StringComparison.Ordinal));
        Assert.DoesNotContain(f.Log.Lines, l => l.Contains("PUSH-SECRET", StringComparison.Ordinal));
        // The one call is the token's registration; the message itself sends nothing.
        Assert.Single(f.Transport.Calls);
    }
}

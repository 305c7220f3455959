/*
 * Parses the raw reply, then has UserController take over the accepted record before the lobby
 * loads; a refusal only raises an alert.
 */
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Account;

/// <summary>The reply of "LOGIN" and of "SIGNUP": the same handling on both screens.</summary>
internal static class SignInReply
{
    public const string Lobby = "NewLobbyScene";

    public static void EnterLobbyOrAlert(string response, UserController user, PopController pop, APIManager api, ILog log)
    {
        if (!ApiReply.TryParse(response, out var reply))
        {
            return;
        }

        if (!reply.IsOk)
        {
            pop.ShowPopUp("Alert", reply.Message);
            return;
        }

        if (user.TakeOverSignIn(reply))
        {
            api.PageLoading(true, Lobby);
        }
        else
        {
            // Reached when an OK reply's record is not taken over, after "LOGIN" as well as
            // "SIGNUP", whatever the text says.
            log.Error("Error on SignUp");
        }
    }
}

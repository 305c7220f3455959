using Tarvelo.Api;

namespace Tarvelo.Account;

public sealed partial class UserController
{
    /// <summary>Asks again for the signed-in user's record, in the background; raises <see cref="onUpdateUserInfo"/> when it is taken over.</summary>
    /// <remarks>
    /// A reply that arrives after the user signed out, or after another user signed in, is
    /// dropped: taking it over would store the old user's token again and undo the sign-out.
    /// </remarks>
    public void RefreshData()
    {
        var askedFor = ID;
        _api.StartBackgroundRequest(Requests.UserInfo(_prefs.GetString(PrefKeys.USER_TOKEN)), (_, text) =>
        {
            if (ID != askedFor || !ApiReply.TryParse(text, out var reply) || !reply.IsOk)
            {
                return;
            }

            if (reply.TryFirst(out var record) && Save(record))
            {
                onUpdateUserInfo?.Invoke();
            }
        });
    }

    /// <summary>Asks again for the offers, with the loading overlay; raises <see cref="onUpdateOfferList"/> when they arrive.</summary>
    public void RefreshOffer()
    {
        _api.StartPostRequest(Requests.Offers(_prefs.GetString(PrefKeys.USER_TOKEN)), (_, text) =>
        {
            if (!ApiReply.TryParse(text, out var reply) || !reply.IsOk)
            {
                return;
            }

            SaveOffers(reply.Data);
            onUpdateOfferList?.Invoke();
        });
    }

    /// <summary>
    /// Signs out: asks the server to end the session, then wipes the whole preferences store
    /// (session token included) and opens the sign-in screen.
    /// </summary>
    /// <remarks>
    /// The request takes the session with it as it leaves, and its answer is not waited for: the
    /// player asked to leave, so a server that refuses or cannot be reached never keeps them signed
    /// in here. At worst the session lives on at the server until it runs out.
    /// </remarks>
    public void LogOut()
    {
        try
        {
            if (_prefs.GetString(PrefKeys.SESSION_TOKEN).Length > 0)
            {
                _api.StartBackgroundRequest(Requests.Logout(_prefs.GetString(PrefKeys.USER_TOKEN)), null);
            }
        }
        finally
        {
            PrefKeys.DeleteAll(_prefs);
            _prefs.DeleteKey(PrefKeys.USER_TOKEN);
            _prefs.Save();
            ID = NoUser;
            _screens.LoadScene("login");
        }
    }
}

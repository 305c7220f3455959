using Tarvelo.Api;

namespace Tarvelo.Account;

public sealed partial class UserController
{
    /// <summary>Takes over the user record and session of an "OK" sign-in or sign-up reply; false when the record is rejected.</summary>
    /// <remarks>
    /// The session is stored only with an accepted record. On a rejected record (or a reply
    /// without a usable session) any stored session is removed, so the session on file never
    /// belongs to a different user than the token the record may already have written.
    /// </remarks>
    public bool TakeOverSignIn(ApiReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        var accepted = reply.TryFirst(out var record) ? Save(record) : Save(default);
        if (accepted && SessionToken.IsWellFormed(reply.Session))
        {
            _prefs.SetString(PrefKeys.SESSION_TOKEN, reply.Session);
        }
        else
        {
            if (accepted)
            {
                _log.Error("sign-in reply carries no usable session");
            }

            _prefs.DeleteKey(PrefKeys.SESSION_TOKEN);
        }

        _prefs.Save();
        return accepted;
    }
}

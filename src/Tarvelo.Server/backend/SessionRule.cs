using System.Globalization;

namespace Tarvelo.Server.Backend;

/// <summary>A request that names a user by "id" or "user_id" must come with a session of that same user.</summary>
public static class SessionRule
{
    public static readonly string[] UserFields = ["id", "user_id"];

    public static bool NamesUser(string value) => value.Length > 0 && value != "0";

    public static bool Allows(WireForm form, long? sessionUser)
    {
        ArgumentNullException.ThrowIfNull(form);
        foreach (var field in UserFields)
        {
            var value = form[field];
            if (NamesUser(value) &&
                (sessionUser is null || value != sessionUser.Value.ToString(CultureInfo.InvariantCulture)))
            {
                return false;
            }
        }

        return true;
    }
}

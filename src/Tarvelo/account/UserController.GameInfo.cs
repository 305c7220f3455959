using System.Text.Json;
using Tarvelo.Api;

namespace Tarvelo.Account;

public sealed partial class UserController
{
    /// <summary>Takes over the game information; false, with nothing taken, when it cannot be judged.</summary>
    /// <remarks>
    /// The location switch and the server's version must convert, and so must the update flag when
    /// the versions differ: without them the app could decide neither on the location check nor on
    /// the update offer, so the information is refused whole and start-up does not go on as if it
    /// had it. A catalogue or loyalty table that is missing or of another type is taken over as an
    /// empty one. The update is offered whenever the versions differ as numbers ("1.5" and "1.50"
    /// are the same), older or newer.
    /// </remarks>
    public bool SaveGameInfo(JsonElement node)
    {
        if (!GameInformation.TryRead(node, out var info))
        {
            return Reject("game information: Location or app_version is missing or not a number");
        }

        if (!info.TryUpdateAllowed(RunningVersion, out var allow))
        {
            return Reject("game information: update_pop is missing or not an integer");
        }

        GameInfo = info.Catalogue;
        Location = info.Location == 1;
        LoyaltyInfo = info.LoyaltyLevels;
        AppVersion = info.AppVersion;
        Updatebox = new ApkUpdate
        {
            Message = info.UpdateMessage,
            Title = info.UpdatePopTitle,
            ButtonText = info.UpdateButtonText,
            Allow = allow,
        };
        return true;
    }
}

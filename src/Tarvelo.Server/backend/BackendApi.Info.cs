using System.Security.Cryptography;
using System.Text;
using System.Text.Json.Nodes;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

public sealed partial class BackendApi
{
    private const int MaxDeviceLength = 200;

    private Task<BackendReply> GameDataAsync(TagRequest request, CancellationToken ct)
    {
        var data = new JsonObject
        {
            ["game_data"] = GameCatalogue.GameData(),
            ["Location"] = _options.LocationCheck ? "1" : "0",
            ["loyalty_point"] = GameCatalogue.Loyalty(),
            ["app_version"] = _options.AppVersion,
            ["update_pop"] = _options.UpdatePop ? "1" : "0",
            ["UpdateMessage"] = _options.UpdateMessage,
            ["update_pop_title"] = _options.UpdateTitle,
            ["update_button_text"] = _options.UpdateButtonText,
        };
        return Task.FromResult(BackendReply.Ok(data));
    }

    private Task<BackendReply> OffersAsync(TagRequest request, CancellationToken ct)
    {
        var today = AccountRules.TodayInIndia(Now);
        var list = new JsonArray();
        foreach (var offer in _options.Offers.Where(o => o.Until is null || o.Until >= today))
        {
            list.Add(new JsonObject
            {
                ["title"] = offer.Title,
                ["description"] = offer.Description,
                ["code"] = offer.Code,
                ["expiry"] = offer.Expiry,
                ["logo"] = offer.Logo,
            });
        }

        return Task.FromResult(BackendReply.Ok(list));
    }

    /// <remarks>
    /// Only a signed-in account keeps push tokens, and only <see cref="ServerOptions.PushTokensPerUser"/>
    /// of them: nobody can fill the database anonymously. Signed out, the app's report is answered and forgotten.
    /// </remarks>
    private async Task<BackendReply> UpdateFcmAsync(TagRequest request, CancellationToken ct)
    {
        if (!SessionRule.NamesUser(request.Form["user_id"]) || request.SessionUser is not { } userId)
        {
            return BackendReply.Fail("Please sign in.");
        }

        var token = request.Form["fcm"].Trim();
        if (token.Length == 0 || token.Length > _options.PushTokenMaxLength || token.Any(char.IsControl))
        {
            return BackendReply.Fail("No usable push token was sent.");
        }

        await _store.SavePushTokenAsync(token, DeviceKey(request.Form, token), userId, NowMs, _options.PushTokensPerUser, ct).ConfigureAwait(false);
        _log.PushTokenSaved(userId);
        return BackendReply.Ok();
    }

    /// <summary>The device a push token is kept under: the request's "device" field.</summary>
    /// <remarks>Without a usable one the token itself is the only key; just its digest is kept as the name.</remarks>
    private static string DeviceKey(WireForm form, string token)
    {
        var device = form["device"].Trim();
        return device.Length is > 0 and <= MaxDeviceLength ? device : "token:" + Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(token)));
    }

    private Task<BackendReply> LocationAlertAsync(TagRequest request, CancellationToken ct)
    {
        if (!Geofence.TryCoordinate(request.Form["lat"], 90, out var lat) || !Geofence.TryCoordinate(request.Form["lng"], 180, out var lng))
        {
            // Unreadable positions are refused: play is allowed only where it is known to be.
            return Task.FromResult(BackendReply.Fail("We could not read your location. Please try again."));
        }

        var region = _geofence.RegionAt(new GeoPoint(lat, lng));
        if (region is not null)
        {
            _log.PositionRefused(region.Name);
            return Task.FromResult(BackendReply.Fail($"Sorry, real-money rummy is not offered in {region.Name}."));
        }

        return Task.FromResult(BackendReply.Ok());
    }
}

namespace Tarvelo.Api;

/// <summary>
/// Every request the app sends, with its fields in wire order. TAG requests go through
/// <see cref="APIManager.StartPostRequest(RequestForm, RequestData?)"/> or
/// <see cref="APIManager.StartBackgroundRequest"/>, path requests through the path and GET
/// operations, verification pages through <see cref="WebAPIManager"/>.
/// </summary>
/// <remarks>
/// "id" and "user_id" carry the same value (the user's id, kept on the device as the user token);
/// each request names it as the backend expects, so the names here are not interchangeable.
/// </remarks>
public static partial class Requests
{
    private static RequestForm Tag(string tag) => new RequestForm().AddField("TAG", tag);

    /// <summary>The game information. Background, at start-up.</summary>
    public static RequestForm GameData() => Tag("GAME_DATA");

    /// <summary>The offers at start-up: no user named. Background.</summary>
    public static RequestForm Offers() => Tag("OFFERS");

    /// <summary>The offer refresh of a signed-in user. With the overlay.</summary>
    public static RequestForm Offers(string id) => Tag("OFFERS").AddField("id", id);

    /// <summary>The user record. Background.</summary>
    public static RequestForm UserInfo(string id) => Tag("USER_INFO").AddField("id", id);

    /// <summary>The push token registration; <paramref name="userId"/> is empty before sign-in. Background, no callback.</summary>
    public static RequestForm UpdateFcm(string fcm, string userId) =>
        Tag("UPDATE_FCM").AddField("fcm", fcm).AddField("user_id", userId);

    /// <summary>Whether play is allowed at the device's position (longitude first). Background.</summary>
    public static RequestForm LocationAlert(string lng, string lat) =>
        Tag("LOCATION_ALERT").AddField("lng", lng).AddField("lat", lat);

    /// <summary>The table's rounds so far (a Deal game's history).</summary>
    public static RequestForm TableInfo(string table) => Tag("TABLE_INFO").AddField("table", table);
}

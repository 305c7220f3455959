namespace Tarvelo.Api;

/// <summary>
/// Where a reply comes back: <paramref name="success"/> is true with the reply body, or false with
/// the transport's error description. Called once per request, on the main loop.
/// </summary>
public delegate void RequestData(bool success, string text);

using System.Net.WebSockets;
using System.Security.Cryptography;
using System.Text;
using Microsoft.AspNetCore.Http.Features;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// The server side of the WebSocket handshake, done here so that the socket sits on a
/// <see cref="BatchingStream"/> (the framework's accept gives no say over the stream).
/// </summary>
internal static class WebSocketUpgrade
{
    private static readonly byte[] KeyGuid = "258EAFA5-E914-47DA-95CA-C5AB0DC85B11"u8.ToArray();

    /// <summary>Null when the request cannot be upgraded here (the caller answers it as not a WebSocket request).</summary>
    /// <remarks>The socket gets no keep-alive of its own: the room server pings all its links in one sweep.</remarks>
    public static async Task<(WebSocket Socket, BatchingStream Stream)?> AcceptAsync(HttpContext context)
    {
        var upgrade = context.Features.Get<IHttpUpgradeFeature>();
        var key = context.Request.Headers.SecWebSocketKey.ToString();
        if (upgrade is not { IsUpgradableRequest: true } || key.Length == 0)
        {
            return null;
        }

        context.Response.Headers.Connection = "Upgrade";
        context.Response.Headers.Upgrade = "websocket";
        context.Response.Headers.SecWebSocketAccept = AcceptValue(key);
        var opaque = await upgrade.UpgradeAsync().ConfigureAwait(false);
        var stream = new BatchingStream(opaque);
        var ws = WebSocket.CreateFromStream(stream, new WebSocketCreationOptions
        {
            IsServer = true,
            KeepAliveInterval = TimeSpan.Zero,
        });
        return (ws, stream);
    }

    internal static string AcceptValue(string key)
    {
        var bytes = Encoding.ASCII.GetBytes(key.Trim());
        var joined = new byte[bytes.Length + KeyGuid.Length];
        bytes.CopyTo(joined, 0);
        KeyGuid.CopyTo(joined, bytes.Length);
        // The handshake's accept value is defined with SHA-1; it is no secret and guards nothing.
#pragma warning disable CA5350
        return Convert.ToBase64String(SHA1.HashData(joined));
#pragma warning restore CA5350
    }
}

using System.Buffers;
using System.Net.WebSockets;
using System.Text;
using Tarvelo.Realtime;

namespace Tarvelo.Desktop.Platform;

/// <summary>One room-server link over <see cref="ClientWebSocket"/>: whole text frames in and out.</summary>
/// <remarks>
/// Frames over <see cref="MaxFrameBytes"/> end the link rather than grow the buffer without bound;
/// the server keeps its own frames far below it. A binary frame is not part of the protocol and ends
/// the link too.
/// </remarks>
internal sealed class WebSocketLink : IRoomSocket
{
    public const int MaxFrameBytes = 1024 * 1024;

    private readonly ClientWebSocket _socket = new();
    private readonly ArrayBufferWriter<byte> _frame = new(4096);

    public WebSocketLink()
    {
        // Dead links are noticed by the WebSocket pings as well as by the room server.
        _socket.Options.KeepAliveInterval = TimeSpan.FromSeconds(10);
    }

    /// <summary>A room client that opens a new link of this kind for each connect or recovery.</summary>
    public static IRoomClient NewRoomClient(Tarvelo.Engine.GameLoop loop, RoomSettings settings) =>
        new WebSocketRoomClient(loop, settings, static () => new WebSocketLink());

    public Task ConnectAsync(Uri address, CancellationToken cancel) => _socket.ConnectAsync(address, cancel);

    public Task SendAsync(string text, CancellationToken cancel) =>
        _socket.SendAsync(Encoding.UTF8.GetBytes(text), WebSocketMessageType.Text, endOfMessage: true, cancel);

    public async Task<string?> ReceiveAsync(CancellationToken cancel)
    {
        _frame.ResetWrittenCount();
        while (true)
        {
            var space = _frame.GetMemory(4096);
            var got = await _socket.ReceiveAsync(space, cancel).ConfigureAwait(false);
            if (got.MessageType == WebSocketMessageType.Close)
            {
                return null;
            }

            if (got.MessageType != WebSocketMessageType.Text)
            {
                throw new WebSocketException("binary frame from the room server");
            }

            _frame.Advance(got.Count);
            if (_frame.WrittenCount > MaxFrameBytes)
            {
                throw new WebSocketException("room frame too large");
            }

            if (got.EndOfMessage)
            {
                return Encoding.UTF8.GetString(_frame.WrittenSpan);
            }
        }
    }

    public async Task CloseAsync(CancellationToken cancel)
    {
        if (_socket.State is WebSocketState.Open or WebSocketState.CloseReceived)
        {
            await _socket.CloseAsync(WebSocketCloseStatus.NormalClosure, "bye", cancel).ConfigureAwait(false);
        }
    }

    public void Dispose() => _socket.Dispose();
}

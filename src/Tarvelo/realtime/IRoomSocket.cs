namespace Tarvelo.Realtime;

/// <summary>One WebSocket link carrying text frames; the platform supplies it, tests script it.</summary>
/// <remarks>A socket is used for one link only: a new connect or a recovery opens a new one.</remarks>
public interface IRoomSocket : IDisposable
{
    Task ConnectAsync(Uri address, CancellationToken cancel);

    /// <summary>Sends one text frame. Never called again before the previous send completed.</summary>
    Task SendAsync(string text, CancellationToken cancel);

    /// <summary>The next whole text frame; null once the other side closed the link.</summary>
    Task<string?> ReceiveAsync(CancellationToken cancel);

    /// <summary>Closes politely; may throw when the link is already gone.</summary>
    Task CloseAsync(CancellationToken cancel);
}

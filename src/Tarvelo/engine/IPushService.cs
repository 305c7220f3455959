namespace Tarvelo.Engine;

/// <summary>The push-messaging client: a new device token, and messages arriving while the app runs.</summary>
/// <remarks>Both events are raised on the main loop; a client that learns them on another thread posts them.</remarks>
public interface IPushService
{
    event EventHandler<string>? TokenReceived;

    event EventHandler<PushMessage>? MessageReceived;
}

/// <summary>An incoming push message: its notification texts and its data pairs.</summary>
public sealed record PushMessage(string Title, string Body, IReadOnlyList<KeyValuePair<string, string>> Data);

/// <summary>A platform without push messaging: no token ever arrives.</summary>
public sealed class NoPushService : IPushService
{
    public static readonly NoPushService Instance = new();

    public event EventHandler<string>? TokenReceived
    {
        add { }
        remove { }
    }

    public event EventHandler<PushMessage>? MessageReceived
    {
        add { }
        remove { }
    }
}

using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Realtime;

/// <summary>What the room connection needs from the board that opens it.</summary>
public sealed class RoomBoard
{
    /// <summary>The board's scope: the connection's tasks end with it.</summary>
    public required Scope Scope { get; init; }

    /// <summary>Holds "ACTIVE_TABLE" and the session token sent as the connect's authentication data.</summary>
    public required IPreferences Preferences { get; init; }

    public required RoomSettings Settings { get; init; }

    /// <summary>Makes the room client the first time one is needed.</summary>
    public required Func<RoomSettings, IRoomClient> ClientFactory { get; init; }

    /// <summary>The page loader: (true, screen) covers and loads the screen, (false, _) hides the cover.</summary>
    public required Action<bool, string> PageLoading { get; init; }

    /// <summary>The app's message box, for what the room server refuses; null shows nothing.</summary>
    public PopController? Pop { get; init; }
}

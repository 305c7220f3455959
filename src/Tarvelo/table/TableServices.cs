using Tarvelo.Account;
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Table;

/// <summary>
/// What every table of the board shares: the app's long-lived services and the board's one-per-app
/// objects. The board makes one and hands it to each table it builds.
/// </summary>
/// <remarks>
/// The hooks (<see cref="Polling"/>, <see cref="Exit"/>) belong to parts of the app that may not be
/// there; a table without them simply skips those steps.
/// </remarks>
public sealed class TableServices
{
    public required CardStore Store { get; init; }

    public required SelectionCounter Selections { get; init; }

    /// <summary>The drag flag shared by every hand.</summary>
    public required DragState Drag { get; init; }

    /// <summary>The declare event shared by every hand and table.</summary>
    public required HandEvents HandEvents { get; init; }

    public required AvatarList Avatars { get; init; }

    public required PopController Pop { get; init; }

    public required ITableSession Session { get; init; }

    public required ITableLink Realtime { get; init; }

    /// <summary>Read for "VIBRATION".</summary>
    public required IPreferences Preferences { get; init; }

    public IAudio Audio { get; init; } = SilentAudio.Instance;

    /// <summary>Null on a device without a buzzer.</summary>
    public IVibration? Vibration { get; init; }

    /// <summary>Null logs through the loop's log.</summary>
    public ILog? Log { get; init; }

    /// <summary>The signed-in user's avatar number, read when the local seat is enabled.</summary>
    public Func<string>? OwnAvatar { get; init; }

    /// <summary>The signed-in user's bonus and coin balances, read when the header is enabled.</summary>
    public Func<(decimal Bonus, decimal Coins)>? Balances { get; init; }

    /// <summary>The session's tournament watch, restarted when a table is disabled.</summary>
    public ITournamentPolling? Polling { get; init; }

    /// <summary>Disconnect and back to the lobby, after a notice to the whole table.</summary>
    public IDisconnectAndLeave? Exit { get; init; }
}

namespace Tarvelo.Realtime;

/// <summary>Result codes of the room client's callbacks.</summary>
public static class RoomResult
{
    public const int SUCCESS = 0;

    /// <summary>The application key was refused.</summary>
    public const int AUTH_ERROR = 1;

    /// <summary>Join by properties found no room, or the room is full or unknown.</summary>
    public const int RESOURCE_NOT_FOUND = 2;

    /// <summary>
    /// The server will not seat this player there (a cash table for an account that may not play for
    /// cash); asking again changes nothing.
    /// </summary>
    public const int REFUSED = 3;

    /// <summary>The attempt failed (no answer, bad request, refused session).</summary>
    public const int CONNECTION_ERROR = 4;

    /// <summary>The server is closed.</summary>
    public const int UNKNOWN_ERROR = 5;

    /// <summary>A broken link was taken back.</summary>
    public const int SUCCESS_RECOVERED = 8;

    /// <summary>The link broke; the session can still be recovered.</summary>
    public const int CONNECTION_ERROR_RECOVERABLE = 9;
}

namespace Tarvelo.Server.Rooms;

/// <summary>Result codes of the room protocol (docs/realtime-protocol.md).</summary>
public static class ResultCodes
{
    public const int Success = 0;
    public const int AuthError = 1;
    public const int NotFound = 2;
    public const int NotAllowed = 3;
    public const int Failed = 4;
    public const int ServerClosed = 5;
    public const int RoomFull = 6;
    public const int BadRequest = 7;
    public const int Recovered = 8;

    /// <summary>Raised by the client package itself when its link breaks with a live session; never sent by the server.</summary>
    public const int LinkBroken = 9;

    public const int LimitExceeded = 10;
}

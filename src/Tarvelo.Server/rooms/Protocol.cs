namespace Tarvelo.Server.Rooms;

/// <summary>Version and names of the room protocol (docs/realtime-protocol.md).</summary>
public static class Protocol
{
    /// <summary>The major version a connect must ask for; any other is refused.</summary>
    public const int Major = 1;

    /// <summary>Raised for additions an old client can ignore.</summary>
    public const int Minor = 3;

    /// <summary>Reasons that come with a non-zero code, for logs and for clients that want to tell causes apart.</summary>
    public static class Reasons
    {
        public const string BadAppKey = "bad_app_key";
        public const string BadToken = "bad_token";
        public const string UserMismatch = "user_mismatch";
        public const string UnsupportedVersion = "unsupported_version";
        public const string RecoveryRefused = "recovery_refused";
        public const string ServerFull = "server_full";
        public const string ServerClosing = "server_closing";
        public const string NotConnected = "not_connected";
        public const string AlreadyConnected = "already_connected";
        public const string NotInRoom = "not_in_room";
        public const string NoSuchRoom = "no_such_room";
        public const string NoMatch = "no_match";
        public const string RoomFull = "room_full";
        public const string TooManyRooms = "too_many_rooms";
        public const string TooManyUnjoined = "too_many_unjoined";
        public const string CreatingTooFast = "creating_too_fast";
        public const string RoomBusy = "room_busy";
        public const string BadFrame = "bad_frame";
        public const string BadField = "bad_field";
        public const string UnknownOp = "unknown_op";
        public const string BinaryFrame = "binary_frame";
        public const string FrameTooLarge = "frame_too_large";
        public const string RateLimited = "rate_limited";
        public const string Replaced = "replaced";
        public const string ConnectTimeout = "connect_timeout";
        public const string CashNotAllowed = "cash_not_allowed";
        public const string SeatRefused = "seat_refused";
    }
}

namespace Tarvelo.Server.Storage;

public enum HoldStatus
{
    /// <summary>The hold holds at least what was asked.</summary>
    Held,

    /// <summary>The player cannot cover it; nothing moved.</summary>
    Short,

    /// <summary>No such account.</summary>
    NoAccount,
}

/// <param name="Held">What the hold holds now, in hundredths.</param>
public sealed record HoldResult(HoldStatus Status, long Held);

public enum SettleStatus
{
    /// <summary>Written now.</summary>
    Applied,

    /// <summary>Written before (a retry); nothing changed.</summary>
    AlreadyApplied,

    /// <summary>The key was written before with other content; nothing changed.</summary>
    KeyReused,

    /// <summary>Malformed: unbalanced, a negative amount, an unknown player; nothing changed.</summary>
    Invalid,

    /// <summary>A payer cannot cover his part with his hold and his balance; nothing changed.</summary>
    Short,

    /// <summary>A prize that is not what the game's pot holds; nothing changed.</summary>
    PotMismatch,

    /// <summary>A fee for a game whose prize was already paid (a stale retry); nothing changed.</summary>
    GameOver,
}

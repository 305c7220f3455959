namespace Tarvelo.Server.Game;

/// <summary>Every number the table engine plays by; the defaults are the house rules.</summary>
public sealed record EngineSettings
{
    public static EngineSettings Default { get; } = new();

    /// <summary>Players a game needs.</summary>
    public int MinPlayers { get; init; } = 2;

    /// <summary>Wait for more players once enough sit, at a table that is not full.</summary>
    public TimeSpan StartWait { get; init; } = TimeSpan.FromSeconds(5);

    /// <summary>From "START_DEAL" (the client's 3-2-1) to the toss or the deal.</summary>
    public TimeSpan StartCountdown { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>The toss cards stay on show this long.</summary>
    public TimeSpan TossShow { get; init; } = TimeSpan.FromSeconds(3);

    /// <summary>The client deals 13 cards in about 2.3 s; the first turn waits this long.</summary>
    public TimeSpan DealShow { get; init; } = TimeSpan.FromSeconds(3);

    public int TurnSeconds { get; init; } = 30;

    /// <summary>Each player's bank of extra time for one deal, spent after his normal time.</summary>
    public int ExtraSeconds { get; init; } = 30;

    /// <summary>Between the closed card drawn for a player out of time and its discard, so his client sees both.</summary>
    public TimeSpan AutoDiscardPause { get; init; } = TimeSpan.FromSeconds(1);

    /// <summary>Missed turns in a row that drop a player.</summary>
    public int MissedTurnsToDrop { get; init; } = 3;

    /// <summary>For the one who showed, to arrange and confirm.</summary>
    public int ShowSeconds { get; init; } = 30;

    /// <summary>For the others after a valid show.</summary>
    public int DeclareSeconds { get; init; } = 30;

    public int FirstDrop { get; init; } = 20;

    public int MiddleDrop { get; init; } = 40;

    public int Pool201FirstDrop { get; init; } = 25;

    public int Pool201MiddleDrop { get; init; } = 50;

    public int WrongShow { get; init; } = 80;

    /// <summary>The most a loser counts in a deal; a Deal game's player out of the deal without a hand counts this.</summary>
    public int MaxPoints { get; init; } = ArrangementScore.MaxPoints;

    /// <summary>The house's part of what the winners take.</summary>
    public decimal Commission { get; init; } = 0.10m;

    /// <summary>Chips each player holds in a Deal game, per deal of the game.</summary>
    public int DealChipsPerDeal { get; init; } = 80;

    /// <summary>Highest score a remaining player may have for an eliminated one to rejoin, per pool limit.</summary>
    public int Pool51RejoinLimit { get; init; } = 30;

    public int Pool101RejoinLimit { get; init; } = 79;

    public int Pool201RejoinLimit { get; init; } = 174;

    /// <summary>The score board's countdown to the next deal or game.</summary>
    public int ResultSeconds { get; init; } = 10;

    /// <summary>For the answers to a split offer.</summary>
    public int SplitSeconds { get; init; } = 15;

    /// <summary>A player whose link broke keeps his seat this long.</summary>
    public TimeSpan Recovery { get; init; } = TimeSpan.FromSeconds(120);

    /// <summary>A practice table fills its empty seats with bots after this.</summary>
    public TimeSpan BotWait { get; init; } = TimeSpan.FromSeconds(10);

    public TimeSpan BotPauseMin { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan BotPauseMax { get; init; } = TimeSpan.FromSeconds(4);

    /// <summary>A bot's opening hand counting this or more is hopeless.</summary>
    public int BotHopelessPoints { get; init; } = 60;

    /// <summary>Chance, in percent, that a bot drops a hopeless opening hand.</summary>
    public int BotDropPercent { get; init; } = 40;

    public int DropCost(TableKind kind, bool beforeFirstDraw)
    {
        ArgumentNullException.ThrowIfNull(kind);
        var pool201 = kind.IsPool && kind.VariantValue == Wire.PoolLimit.Points201;
        return (pool201, beforeFirstDraw) switch
        {
            (true, true) => Pool201FirstDrop,
            (true, false) => Pool201MiddleDrop,
            (false, true) => FirstDrop,
            (false, false) => MiddleDrop,
        };
    }

    public int RejoinLimit(int poolLimit) => poolLimit switch
    {
        Wire.PoolLimit.Points51 => Pool51RejoinLimit,
        Wire.PoolLimit.Points201 => Pool201RejoinLimit,
        _ => Pool101RejoinLimit,
    };
}

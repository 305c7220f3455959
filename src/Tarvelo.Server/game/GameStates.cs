namespace Tarvelo.Server.Game;

/// <summary>The values of "GAME_STATE", as the client reads them.</summary>
public static class GameStates
{
    public const int Waiting = 0;
    public const int Starting = 1;
    public const int Toss = 2;
    public const int Dealing = 3;
    public const int Play = 4;

    /// <summary>A declaration is under way and the receiver has nothing to confirm.</summary>
    public const int Declaration = 5;

    /// <summary>The receiver showed and must declare ("FINAL_CARD").</summary>
    public const int MustDeclare = 6;

    /// <summary>Another showed validly; the receiver must declare ("FINAL_CARD_DONE").</summary>
    public const int OthersDeclare = 7;

    /// <summary>A deal's result; the game goes on.</summary>
    public const int DealResult = 8;

    /// <summary>A split of the Pool prize is on offer.</summary>
    public const int Split = 9;

    /// <summary>The game's result: it is over.</summary>
    public const int GameResult = 10;

    /// <summary>The table plays no more.</summary>
    public const int Closed = 11;
}

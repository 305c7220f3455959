namespace Tarvelo.Server.Game;

/// <summary>Set (or replace) the timer <see cref="Key"/> to fall due at <see cref="Due"/>, or cancel it when <see cref="Due"/> is null.</summary>
public sealed record TimerOrder(string Key, DateTimeOffset? Due)
{
    public bool IsCancel => Due is null;

    public static TimerOrder Set(string key, DateTimeOffset due) => new(key, due);

    public static TimerOrder Cancel(string key) => new(key, null);
}

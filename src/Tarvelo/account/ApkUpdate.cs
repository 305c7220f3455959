namespace Tarvelo.Account;

/// <summary>The update offer from the game information, shown by the start-up update pop-up.</summary>
public sealed class ApkUpdate
{
    public string Message { get; init; } = "";

    public string Title { get; init; } = "";

    public string ButtonText { get; init; } = "";

    /// <summary>True when the update pop-up is to be shown.</summary>
    public bool Allow { get; set; }
}

namespace Tarvelo.Wire;

/// <summary>
/// A request that names the player by display name: "GAME_REQUEST" (a seat in a newly joined room)
/// or "22" (a tournament entrant without a cell asks for one).
/// </summary>
public sealed record DisplayNameRequest : OutboundMessage
{
    internal static readonly TagFamily Tags = new(OutboundTag.GAME_REQUEST, OutboundTag.CALL_CELL);

    public DisplayNameRequest(string tag, string displayName)
        : base(Tags.Check(tag, "display name request"))
    {
        DisplayName = displayName ?? "";
    }

    /// <summary>"DISPLAY_NAME".</summary>
    public string DisplayName { get; init; }

    internal override void WriteMembers(TableWriter w) => w.Text("DISPLAY_NAME", DisplayName);
}

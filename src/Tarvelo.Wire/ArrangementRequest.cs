namespace Tarvelo.Wire;

/// <summary>"UPDATE_CARD": the arrangement of the sender's hand.</summary>
/// <param name="Value">
/// "VALUE": the hand left to right, each card's id and "-1" for each gap between groups; sent only
/// with exactly 13 cards, or 14 while a drawn card has not yet been discarded.
/// </param>
public sealed record ArrangementRequest(WireList<string> Value) : OutboundMessage(OutboundTag.UPDATE_CARD)
{
    /// <summary>The element of <see cref="Value"/> that stands for a gap between two groups.</summary>
    public const string Gap = "-1";

    internal override void WriteMembers(TableWriter w) => w.Texts("VALUE", Value);
}

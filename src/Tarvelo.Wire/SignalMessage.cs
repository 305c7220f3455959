/*
 * Represents several server signals with one record whose tag is its whole content; the
 * constructor throws ArgumentException for a tag outside Tags.
 */
namespace Tarvelo.Wire;

/// <summary>A message that carries nothing but its tag ("WAITING_FOR_PLAYER", "ROUND_FINISH", ...).</summary>
public sealed record SignalMessage : InboundMessage
{
    internal static readonly TagFamily Tags = new(
        InboundTag.WAITING_FOR_PLAYER, InboundTag.NEW_GAME_WAITING, InboundTag.REMOVE_ALL_CARDS,
        InboundTag.SHOW_SPLIT_BUTTON, InboundTag.HIDE_SPLIT_BUTTON, InboundTag.ROUND_FINISH,
        InboundTag.TROUND_FINISH, InboundTag.TOURNAMENT_RESULT, InboundTag.SORT_BTN);

    public SignalMessage(string tag)
        : base(Tags.Check(tag, "signal"))
    {
    }

    /// <summary>
    /// Stays empty because TableWriter.Write puts out TAG itself.
    /// </summary>
    internal override void WriteMembers(TableWriter w)
    {
    }
}

namespace Tarvelo.Wire;

/// <summary>"RESULT": one player's row of the score board; its members stand at the top level.</summary>
public sealed record ResultMessage(ResultRow Row) : InboundMessage(InboundTag.RESULT)
{
    internal override void WriteMembers(TableWriter w) => Row.Write(w);
}

namespace Tarvelo.Wire;

/// <summary>"SPLIT_RESULT": the split offer and every player's answer so far.</summary>
/// <param name="Data">"DATA": the split rows.</param>
/// <param name="Final">"FINAL": true once every player has answered; the answer buttons go.</param>
public sealed record SplitResultMessage(WireList<SplitEntry> Data, WireFlag Final) : InboundMessage(InboundTag.SPLIT_RESULT)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Records("DATA", Data, static (e, w) => e.Write(w));
        w.Flag("FINAL", Final);
    }
}

namespace Tarvelo.Wire;

/// <summary>
/// "DEAL_COMMIT": before a deal's first card, the SHA-256 of its deck order joined with a secret
/// salt, so the order cannot change afterwards unseen.
/// </summary>
/// <param name="Deal">"DEAL": the deal's number at this table.</param>
/// <param name="Hash">"HASH": 64 lowercase hex digits.</param>
public sealed record DealCommitMessage(WireInt Deal, string Hash) : InboundMessage(InboundTag.DEAL_COMMIT)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Int("DEAL", Deal);
        w.Text("HASH", Hash);
    }
}

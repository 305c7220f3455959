namespace Tarvelo.Wire;

/// <summary>
/// "DEAL_REVEAL": with a deal's result, the deck order and the salt its "DEAL_COMMIT" hashed;
/// SHA-256 of <see cref="Order"/>, ":" and <see cref="Salt"/> (UTF-8) is the committed hash.
/// </summary>
/// <param name="Deal">"DEAL": the deal's number, as in its commit.</param>
/// <param name="Order">"ORDER": the card ids from the top of the deck down, in decimal, joined by ",".</param>
/// <param name="Salt">"SALT": the secret salt, 64 lowercase hex digits.</param>
public sealed record DealRevealMessage(WireInt Deal, string Order, string Salt) : InboundMessage(InboundTag.DEAL_REVEAL)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Int("DEAL", Deal);
        w.Text("ORDER", Order);
        w.Text("SALT", Salt);
    }
}

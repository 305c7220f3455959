namespace Tarvelo.Wire;

/// <summary>"SHOW_REJOIN_BUTTON": the offer to buy back into a pool game, with its pop-up's texts.</summary>
public sealed record ShowRejoinButtonMessage(string Title, string Value) : InboundMessage(InboundTag.SHOW_REJOIN_BUTTON)
{
    internal override void WriteMembers(TableWriter w)
    {
        w.Text("TITLE", Title);
        w.Text("VALUE", Value);
    }
}

namespace Tarvelo.Wire;

/// <summary>The call to declare: after a show ("REQUEST_SHOW_CARD") or at the end of a deal ("GAME_FINISH").</summary>
public sealed record DeclarePromptMessage : InboundMessage
{
    internal static readonly TagFamily Tags = new(InboundTag.REQUEST_SHOW_CARD, InboundTag.GAME_FINISH);

    public DeclarePromptMessage(string tag, string player, string value, WireInt time)
        : base(Tags.Check(tag, "declare prompt"))
    {
        Player = player ?? "";
        Value = value ?? "";
        Time = time;
    }

    /// <summary>"PLAYER": who is to declare.</summary>
    public string Player { get; init; }

    /// <summary>"VALUE": the text of the declare bar.</summary>
    public string Value { get; init; }

    /// <summary>"TIME": seconds left to declare.</summary>
    public WireInt Time { get; init; }

    internal override void WriteMembers(TableWriter w)
    {
        w.Text("PLAYER", Player);
        w.Text("VALUE", Value);
        w.Int("TIME", Time);
    }
}

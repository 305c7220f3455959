namespace Tarvelo.Server.Sandbox;

/// <summary>One message the sandbox "sent": what a phone or mailbox would have received.</summary>
public sealed record OutboxMessage(long Id, DateTimeOffset At, string Channel, string To, string Text);

namespace Tarvelo.Server.Backend;

/// <summary>Carries a one-time code's text to a mobile number (SMS) or an e-mail address.</summary>
public interface ICodeDelivery
{
    Task DeliverAsync(string channel, string address, string text, CancellationToken ct);
}

using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>The reply of "OTP".</summary>
public static class OtpReply
{
    /// <summary>The record number of the code sent: the integer <c>data[0]</c> of an "OK" reply.</summary>
    /// <returns>False when the reply is not "OK" or <c>data[0]</c> is missing or not an integer (the verify control stays off).</returns>
    public static bool TryReadRecord(ApiReply reply, out int record)
    {
        ArgumentNullException.ThrowIfNull(reply);
        record = 0;
        return reply.IsOk && reply.TryFirst(out var first) && WireValue.TryInt(WireValue.AsText(first), out record);
    }
}

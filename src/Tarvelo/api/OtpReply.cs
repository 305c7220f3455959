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

    /// <summary>
    /// The requester token beside the record number: only whoever presents it may try the code, and a
    /// registration that presents it after the code was accepted opens with the number verified. Empty when absent.
    /// </summary>
    public static string Requester(ApiReply reply)
    {
        ArgumentNullException.ThrowIfNull(reply);
        return reply.Text("requester");
    }
}

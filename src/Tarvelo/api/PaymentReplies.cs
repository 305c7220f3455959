using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>The outcome of a payment order as "PAYMENT_STATUS" reports it.</summary>
public enum PaymentState
{
    Waiting = 0,
    Successful = 1,
    Failed = 2,
}

public static class PaymentReplies
{
    /// <summary>The order opened by "MAKE_PAYMENT_REQUEST": <c>data.order_id</c> of an "OK" reply.</summary>
    /// <returns>False unless the reply is "OK" and names a non-empty order.</returns>
    public static bool TryReadOrder(ApiReply reply, out string orderId)
    {
        ArgumentNullException.ThrowIfNull(reply);
        orderId = "";
        if (!reply.IsOk || reply.Data.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        orderId = WireValue.Text(reply.Data, "order_id");
        return orderId.Length > 0;
    }

    /// <summary><c>data[0].status</c> of an "OK" "PAYMENT_STATUS" reply.</summary>
    /// <returns>False for any other status text, a missing entry, and a value other than 0, 1 or 2: such a reply changes nothing.</returns>
    public static bool TryReadStatus(ApiReply reply, out PaymentState state)
    {
        ArgumentNullException.ThrowIfNull(reply);
        state = PaymentState.Waiting;
        if (!reply.IsOk || !reply.TryFirst(out var first) || !WireValue.TryInt(first, "status", out var value)
            || value is < 0 or > 2)
        {
            return false;
        }

        state = (PaymentState)value;
        return true;
    }
}

namespace Tarvelo.Api;

public static partial class Requests
{
    /// <summary>Saves a UPI payout address.</summary>
    public static RequestForm AddBankUpi(string userId, string upi) =>
        Tag("ADD_BANK").AddField("user_id", userId).AddField("upi", upi);

    /// <summary>Saves a payout bank account.</summary>
    public static RequestForm AddBankAccount(string userId, string name, string number, string ifsc) =>
        Tag("ADD_BANK").AddField("user_id", userId).AddField("name", name).AddField("number", number).AddField("ifsc", ifsc);

    /// <summary>A withdrawal to a UPI address.</summary>
    public static RequestForm AccountUpi(string userId, string upi, string amount) =>
        Tag("ACCOUNT").AddField("user_id", userId).AddField("upi", upi).AddField("amount", amount);

    /// <summary>A withdrawal to a bank account.</summary>
    public static RequestForm AccountBank(string userId, string name, string number, string ifsc, string amount) =>
        Tag("ACCOUNT").AddField("user_id", userId).AddField("name", name).AddField("number", number)
            .AddField("ifsc", ifsc).AddField("amount", amount);

    /// <summary>New deposit limits, as typed (possibly empty).</summary>
    public static RequestForm CashLimit(string dailyLimit, string monthlyLimit, string userId) =>
        Tag("CASH_LIMIT").AddField("daily_limit", dailyLimit).AddField("monthly_limit", monthlyLimit).AddField("user_id", userId);

    /// <summary>Opens a payment order; <paramref name="coupon"/> may be empty.</summary>
    public static RequestForm MakePaymentRequest(string userId, string coupon, string coin) =>
        Tag("MAKE_PAYMENT_REQUEST").AddField("user_id", userId).AddField("coupon", coupon).AddField("coin", coin);

    /// <summary>The state of a payment order; repeated while it is pending.</summary>
    public static RequestForm PaymentStatus(string orderId) => Tag("PAYMENT_STATUS").AddField("order_id", orderId);

    public static RequestForm PaymentHistory(string userId) => Tag("PAYMENT_HISTORY").AddField("user_id", userId);

    public static RequestForm RedeemHistory(string userId) => Tag("REDEEM_HISTORY").AddField("user_id", userId);

    public static RequestForm BonusHistory(string userId) => Tag("BONUS_HISTORY").AddField("user_id", userId);

    public static RequestForm LoyaltyHistory(string id) => Tag("LOYALTY_HISTORY").AddField("id", id);

    /// <summary>Claims the loyalty level <paramref name="point"/>.</summary>
    public static RequestForm ClaimLoyalty(string point, string id) =>
        Tag("CLAIM_LOYALTY").AddField("point", point).AddField("id", id);

    /// <summary>The invoice of a purchase, for <see cref="APIManager.StartInvoiceRequest"/>.</summary>
    public static RequestForm Invoice(string orderId) => Tag("INVOICE").AddField("order_id", orderId);
}

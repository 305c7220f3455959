using System.Globalization;
using System.Text.Json.Nodes;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

/// <summary>The user record as the client takes it over: every value as text, every required member present.</summary>
public static class UserRecord
{
    public static JsonObject Build(UserRow user, Balances balances, long addedToday, long addedThisMonth)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(balances);
        return new JsonObject
        {
            ["id"] = Int(user.Id),
            ["name"] = user.Name,
            ["mobile"] = user.Mobile,
            ["email"] = user.Email.Length == 0 ? "0" : user.Email,
            ["kyc_name"] = user.KycName,
            ["state"] = user.State,
            ["gender"] = user.Gender,
            ["loyalty_point"] = Int(user.LoyaltyPoint),
            ["image"] = Int(user.Image),
            ["dob"] = user.Dob.Length == 0 ? "null" : user.Dob,
            // Cash the player can stake: deposits and winnings. Bonus and practice coins are shown apart.
            ["coin"] = Money.Text(balances.Deposit + balances.Winnings),
            ["deposite"] = Money.Text(balances.Deposit),
            ["bonus"] = Money.Text(balances.Bonus),
            ["practice_coin"] = Money.Text(balances.Practice),
            ["email_v"] = Flag(user.EmailVerified),
            ["mobile_v"] = Flag(user.MobileVerified),
            ["r_code"] = user.ReferralCode,
            // Identity documents and payout accounts arrive with the verification work; none can be on file yet.
            ["id_type"] = "",
            ["bank"] = "0",
            ["icard"] = "0",
            ["hasBankInfo"] = "0",
            ["bank_data"] = new JsonObject(),
            ["bank_verify"] = "0",
            ["icard_verify"] = "0",
            ["pan_number"] = "",
            ["aadhar_number"] = "",
            ["monthly_limit"] = WholeRupees(addedThisMonth),
            ["daily_limit"] = WholeRupees(addedToday),
            ["max_monthly_limit"] = Int(user.MaxMonthlyLimit),
            ["max_daily_limit"] = Int(user.MaxDailyLimit),
        };
    }

    private static string Int(long value) => value.ToString(CultureInfo.InvariantCulture);

    private static string Flag(bool value) => value ? "1" : "0";

    // The limits are whole rupees; a part-rupee deposit counts as the next whole one.
    private static string WholeRupees(long hundredths) => Int((hundredths + 99) / 100);
}

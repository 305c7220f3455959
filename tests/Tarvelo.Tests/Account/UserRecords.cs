/*
 * Supplies the account tests with a session token and two user records as JSON objects. Each call
 * builds a new object, so a test may remove or overwrite a member, or put the record into an
 * array, without touching another test's data. Neither record has practice_coin, because that
 * member is optional and is added by the test that needs it.
 */
using System.Text.Json.Nodes;

namespace Tarvelo.Tests.Account;

/// <summary>Two complete user records that differ in every value the record reader takes.</summary>
internal static class UserRecords
{
    /// <summary>
    /// Not part of either record: tests put it into the preferences as SESSION_TOKEN and expect it
    /// back in the Authorization header.
    /// </summary>
    public const string Session = "q3Zb7lq0v1u9pRk2sYxW4eTn8aC6dFgHjK5mNoP1rS0";

    /// <summary>Numbers arrive as JSON numbers and as text, with white space around some.</summary>
    public static JsonObject A() => new()
    {
        ["id"] = "17",
        ["name"] = "Asha",
        ["mobile"] = "9876543210",
        ["email"] = "asha@example.in",
        ["kyc_name"] = "Asha Rao",
        ["state"] = "Kerala",
        ["gender"] = "Female",
        ["loyalty_point"] = 120,
        ["image"] = " 3 ",
        ["dob"] = "01-02-1990",
        ["coin"] = "1500.75",
        ["deposite"] = 500.25,
        ["bonus"] = "50",
        ["email_v"] = "0",
        ["mobile_v"] = 0,
        ["r_code"] = "ASHA10",
        ["id_type"] = "AadharCard",
        ["bank"] = "docs/pan-a.png",
        ["icard"] = "docs/id-a.png",
        ["hasBankInfo"] = "0",
        ["bank_data"] = new JsonObject { ["type"] = "1", ["name"] = "Asha Rao", ["number"] = "1111", ["ifsc"] = "SBIN0000001", ["upi"] = "", ["bank_name"] = "State Bank" },
        ["bank_verify"] = "0",
        ["icard_verify"] = "0",
        ["pan_number"] = "ABCDE1234F",
        ["aadhar_number"] = "111122223333",
        ["monthly_limit"] = "1000",
        ["daily_limit"] = "100",
        ["max_monthly_limit"] = "50000",
        ["max_daily_limit"] = "10000",
    };

    /// <summary>
    /// Swaps the form of several members against A: loyalty_point, deposite and mobile_v are text
    /// here and numbers there, and hasBankInfo the other way round. Each value the reader takes
    /// must stay different from A's, since the fault test in UserRecordTests checks this for all
    /// its probes.
    /// </summary>
    public static JsonObject B() => new()
    {
        ["id"] = "42",
        ["name"] = "Ravi",
        ["mobile"] = "9123456780",
        ["email"] = "0",
        ["kyc_name"] = "Ravi Kumar",
        ["state"] = "Goa",
        ["gender"] = "Male",
        ["loyalty_point"] = "7",
        ["image"] = "5",
        ["dob"] = "null",
        ["coin"] = "20.5",
        ["deposite"] = "10",
        ["bonus"] = "2.25",
        ["email_v"] = "1",
        ["mobile_v"] = "1",
        ["r_code"] = "RAVI7",
        ["id_type"] = "Passport",
        ["bank"] = "docs/pan-b.png",
        ["icard"] = "docs/id-b.png",
        ["hasBankInfo"] = 1,
        ["bank_data"] = new JsonObject { ["type"] = "2", ["name"] = "Ravi K", ["number"] = "", ["ifsc"] = "", ["upi"] = "ravi@upi", ["bank_name"] = "UPI Bank" },
        ["bank_verify"] = "1",
        ["icard_verify"] = "1",
        ["pan_number"] = "ZYXWV9876A",
        ["aadhar_number"] = "999988887777",
        ["monthly_limit"] = "2000",
        ["daily_limit"] = "200",
        ["max_monthly_limit"] = "60000",
        ["max_daily_limit"] = "12000",
    };
}

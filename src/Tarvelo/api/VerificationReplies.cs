using System.Diagnostics.CodeAnalysis;
using System.Text.Json;
using Tarvelo.Wire;

namespace Tarvelo.Api;

/// <summary>"pan_verification.php": the PAN and the name registered with it.</summary>
public sealed record PanCheck(string Pan, string RegisteredName)
{
    public static bool TryRead(ApiReply reply, [NotNullWhen(true)] out PanCheck? check)
    {
        check = null;
        if (!VerificationReply.TryGetData(reply, out var data))
        {
            return false;
        }

        check = new PanCheck(WireValue.Text(data, "pan"), WireValue.Text(data, "registered_name"));
        return true;
    }
}

/// <summary>"aadhar_verification.php": the reference of the one-time password sent.</summary>
public sealed record AadharCheck(string RefId)
{
    public static bool TryRead(ApiReply reply, [NotNullWhen(true)] out AadharCheck? check)
    {
        check = null;
        if (!VerificationReply.TryGetData(reply, out var data))
        {
            return false;
        }

        check = new AadharCheck(WireValue.Text(data, "ref_id"));
        return true;
    }
}

/// <summary>"aadhar_verification_otp.php": the confirmed Aadhaar holder.</summary>
public sealed record AadharOtpCheck(string AadhaarNumber, string Name, string Dob)
{
    public static bool TryRead(ApiReply reply, [NotNullWhen(true)] out AadharOtpCheck? check)
    {
        check = null;
        if (!VerificationReply.TryGetData(reply, out var data))
        {
            return false;
        }

        check = new AadharOtpCheck(WireValue.Text(data, "aadhaar_number"), WireValue.Text(data, "name"), WireValue.Text(data, "dob"));
        return true;
    }
}

/// <summary>"bank_verification.php": the account holder and the bank's name.</summary>
public sealed record BankCheck(string Name, string BankName)
{
    public static bool TryRead(ApiReply reply, [NotNullWhen(true)] out BankCheck? check)
    {
        check = null;
        if (!VerificationReply.TryGetData(reply, out var data))
        {
            return false;
        }

        check = new BankCheck(WireValue.Text(data, "name"), WireValue.Text(data, "bankName"));
        return true;
    }
}

/// <summary>"payment_token.php": the payment page address, a top-level <c>URL</c>.</summary>
public static class PaymentTokenReply
{
    /// <returns>False unless the reply is "OK" and carries a non-empty address.</returns>
    public static bool TryRead(ApiReply reply, out string url)
    {
        ArgumentNullException.ThrowIfNull(reply);
        url = reply.IsOk ? reply.Text("URL") : "";
        return url.Length > 0;
    }
}

internal static class VerificationReply
{
    // Members missing from an "OK" reply's data read as empty texts; the screens decide.
    public static bool TryGetData(ApiReply reply, out JsonElement data)
    {
        ArgumentNullException.ThrowIfNull(reply);
        data = reply.Data;
        return reply.IsOk && data.ValueKind == JsonValueKind.Object;
    }
}

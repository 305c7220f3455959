namespace Tarvelo.Api;

public static partial class Requests
{
    /// <summary>Records a verified PAN; the holder's name travels as "kyc_ame".</summary>
    public static RequestForm PanCard(string userId, string panNumber, string holderName) =>
        Tag("PAN_CARD").AddField("user_id", userId).AddField("pan_number", panNumber).AddField("kyc_ame", holderName);

    public static RequestForm AadharCard(string userId, string aadharNumber, string dob) =>
        Tag("AADHAR_CARD").AddField("user_id", userId).AddField("aadhar_number", aadharNumber).AddField("dob", dob);

    /// <summary>Records a verified bank account, with the holder and bank names the bank check returned.</summary>
    public static RequestForm AddBankVerified(string userId, string name, string number, string bankName, string ifsc) =>
        Tag("ADD_BANK").AddField("user_id", userId).AddField("name", name).AddField("number", number)
            .AddField("bank_name", bankName).AddField("ifsc", ifsc);

    /// <summary>The text fields of a PAN-card picture upload; the picture goes as <see cref="UploadFile.Png"/> "PAN.png".</summary>
    public static RequestForm UploadPan(string userId) =>
        Tag("UPLOAD_FILE").AddField("type", "PAN").AddField("user_id", userId);

    /// <summary>The text fields of an identity-document upload ("AadharCard", "Passport", "VoterID", "DL"); the picture goes as "Image.png".</summary>
    public static RequestForm UploadIdDocument(string document, string userId) =>
        Tag("UPLOAD_FILE").AddField("type", "ID").AddField("Document", document).AddField("user_id", userId);

    public static PathRequest PanVerification(string panNumber) =>
        new("pan_verification.php", new RequestForm().AddField("pan_number", panNumber));

    public static PathRequest AadharVerification(string aadharNumber) =>
        new("aadhar_verification.php", new RequestForm().AddField("aadhar_number", aadharNumber));

    public static PathRequest AadharVerificationOtp(string aadharNumber, string refNumber, string otpNumber) =>
        new("aadhar_verification_otp.php", new RequestForm()
            .AddField("aadhar_number", aadharNumber).AddField("ref_number", refNumber).AddField("otp_number", otpNumber));

    public static PathRequest BankVerification(string accountName, string accountNumber, string ifsc) =>
        new("bank_verification.php", new RequestForm()
            .AddField("account_name", accountName).AddField("account_number", accountNumber).AddField("ifsc", ifsc));

    /// <summary>The payment page address for an order, from the verification service.</summary>
    /// <remarks>
    /// A user record holds "0" for a missing e-mail address; the display name and the mail domain
    /// stand in for it ("@" is put between them when the domain does not start with one).
    /// </remarks>
    public static PathRequest PaymentToken(string orderId, string userName, string userEmail, string userMobile, string amount, string mailDomain)
    {
        var email = userEmail == "0" ? userName + MailSuffix(mailDomain) : userEmail;
        return new("payment_token.php", new RequestForm()
            .AddField("order_id", orderId).AddField("user_name", userName).AddField("user_email", email)
            .AddField("user_mobile", userMobile).AddField("amount", amount));
    }

    private static string MailSuffix(string domain) =>
        domain.Length == 0 || domain.StartsWith('@') ? domain : "@" + domain;
}

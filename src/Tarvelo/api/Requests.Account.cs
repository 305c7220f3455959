namespace Tarvelo.Api;

public static partial class Requests
{
    /// <summary>Whether a mobile number may sign in.</summary>
    public static RequestForm FormValidation(string mobile) => Tag("FORM_VALIDATION").AddField("mobile", mobile);

    public static RequestForm Login(string mobile, string password) =>
        Tag("LOGIN").AddField("mobile", mobile).AddField("password", password);

    /// <summary>Whether a user name and mobile number may register.</summary>
    public static RequestForm FormValidationSign(string name, string mobile) =>
        Tag("FORM_VALIDATION_SIGN").AddField("name", name).AddField("mobile", mobile);

    /// <summary>
    /// Registration; the referral code field is always sent empty. "requester" is the requester token of
    /// the code the player accepted for this number before registering, so the account opens verified;
    /// empty when none was.
    /// </summary>
    public static RequestForm Signup(string name, string mobile, string password, int image, string requester = "") =>
        Tag("SIGNUP").AddField("name", name).AddField("mobile", mobile).AddField("password", password)
            .AddField("image", image).AddField("refralCode", "").AddField("requester", requester);

    /// <summary>Sends a one-time code; <paramref name="type"/> is "Mobile" or "Email" (empty if unset).</summary>
    public static RequestForm Otp(string type, string number, string userId) =>
        Tag("OTP").AddField("type", type).AddField("number", number).AddField("user_id", userId);

    /// <summary>Checks a typed code against the record number and requester token the "OTP" reply gave.</summary>
    public static RequestForm VerifyOtp(string otp, int record, string requester) =>
        Tag("VERIFY_OTP").AddField("otp", otp).AddField("record", record).AddField("requester", requester);

    public static RequestForm UpdateUser(string mobile, string userId, string name, string kycName, string email, string state, string dob, string gender) =>
        Tag("UPDATE_USER").AddField("mobile", mobile).AddField("user_id", userId).AddField("name", name)
            .AddField("kyc_name", kycName).AddField("email", email).AddField("state", state)
            .AddField("dob", dob).AddField("gender", gender);

    /// <summary>Ends the session this request carries on the server (sign-out). Background, no callback.</summary>
    public static RequestForm Logout(string userId) => Tag("LOGOUT").AddField("user_id", userId);
}

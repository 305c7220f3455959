/*
 * Pins the fields and paths that the factory methods on Requests produce, without sending
 * anything. Two dictionaries hold the factories under a label, and two row tables hold the
 * expected text under the same label; the theories join them by label, build the request and
 * compare its flattened form. A fact keeps the label sets equal, so a request and its row are
 * added or removed together. Two further theories cover values that a factory adapts before
 * storing them: the payment address and an id inside a path.
 */
using Tarvelo.Api;

namespace Tarvelo.Tests.Api;

/// <summary>Pins every request of the catalogue: its fields, in order, with their wire names.</summary>
public class RequestCatalogueTests
{
    /// <summary>
    /// Keys are row labels, not wire values: a suffix separates requests that share a TAG, so both
    /// OFFERS entries send TAG=OFFERS, and the UPLOAD entries send UPLOAD_FILE. The arguments
    /// within one call all differ, so two swapped fields change the text and fail the row.
    /// </summary>
    private static readonly Dictionary<string, Func<RequestForm>> TagRequests = new()
    {
        ["GAME_DATA"] = Requests.GameData,
        ["OFFERS start-up"] = Requests.Offers,
        ["OFFERS refresh"] = () => Requests.Offers("u1"),
        ["USER_INFO"] = () => Requests.UserInfo("u1"),
        ["UPDATE_FCM"] = () => Requests.UpdateFcm("f1", "u1"),
        ["LOCATION_ALERT"] = () => Requests.LocationAlert("77.59", "12.97"),
        ["FORM_VALIDATION"] = () => Requests.FormValidation("m1"),
        ["LOGIN"] = () => Requests.Login("m1", "p1"),
        ["FORM_VALIDATION_SIGN"] = () => Requests.FormValidationSign("n1", "m1"),
        ["SIGNUP"] = () => Requests.Signup("n1", "m1", "p1", 3, "r1"),
        ["OTP"] = () => Requests.Otp("Mobile", "m1", "u1"),
        ["VERIFY_OTP"] = () => Requests.VerifyOtp("1234", 88, "r1"),
        ["UPDATE_USER"] = () => Requests.UpdateUser("m1", "u1", "n1", "k1", "e1", "s1", "d1", "g1"),
        ["LOGOUT"] = () => Requests.Logout("u1"),
        ["PAN_CARD"] = () => Requests.PanCard("u1", "pan1", "k1"),
        ["AADHAR_CARD"] = () => Requests.AadharCard("u1", "a1", "d1"),
        ["ADD_BANK identity"] = () => Requests.AddBankVerified("u1", "n1", "no1", "b1", "i1"),
        ["ADD_BANK upi"] = () => Requests.AddBankUpi("u1", "upi1"),
        ["ADD_BANK account"] = () => Requests.AddBankAccount("u1", "n1", "no1", "i1"),
        ["ACCOUNT upi"] = () => Requests.AccountUpi("u1", "upi1", "100"),
        ["ACCOUNT bank"] = () => Requests.AccountBank("u1", "n1", "no1", "i1", "100"),
        ["CASH_LIMIT"] = () => Requests.CashLimit("", "9000", "u1"),
        ["MAKE_PAYMENT_REQUEST"] = () => Requests.MakePaymentRequest("u1", "", "500"),
        ["PAYMENT_STATUS"] = () => Requests.PaymentStatus("o1"),
        ["PAYMENT_HISTORY"] = () => Requests.PaymentHistory("u1"),
        ["REDEEM_HISTORY"] = () => Requests.RedeemHistory("u1"),
        ["BONUS_HISTORY"] = () => Requests.BonusHistory("u1"),
        ["LOYALTY_HISTORY"] = () => Requests.LoyaltyHistory("u1"),
        ["CLAIM_LOYALTY"] = () => Requests.ClaimLoyalty("200", "u1"),
        ["TABLE_INFO"] = () => Requests.TableInfo("r1"),
        ["INVOICE"] = () => Requests.Invoice("o1"),
        ["UPLOAD pan"] = () => Requests.UploadPan("u1"),
        ["UPLOAD id"] = () => Requests.UploadIdDocument("VoterID", "u1"),
    };

    /// <summary>
    /// These requests are named by their path and their form has no TAG, so the factories return a
    /// PathRequest, which pairs Path with Form.
    /// </summary>
    private static readonly Dictionary<string, Func<PathRequest>> PathRequests = new()
    {
        ["tournament_by_user"] = () => Requests.TournamentByUser("u1"),
        ["join_tournament"] = () => Requests.JoinTournament("t1", "u1", "n1"),
        ["join_room"] = () => Requests.JoinRoom("t1", "u1"),
        ["tournament_detail"] = () => Requests.TournamentDetail("t1"),
        ["tournament_status"] = () => Requests.TournamentStatus("t1"),
        ["tournament_result"] = () => Requests.TournamentResult("t1"),
        ["pan_verification"] = () => Requests.PanVerification("pan1"),
        ["aadhar_verification"] = () => Requests.AadharVerification("a1"),
        ["aadhar_verification_otp"] = () => Requests.AadharVerificationOtp("a1", "r1", "o1"),
        ["bank_verification"] = () => Requests.BankVerification("n1", "no1", "i1"),
        ["payment_token"] = () => Requests.PaymentToken("o1", "n1", "e@x.in", "m1", "500", "mail.test"),
    };

    /// <summary>
    /// An empty argument still sends its field: CASH_LIMIT with an empty first argument gives
    /// daily_limit= and not a missing field. OFFERS without an id, in contrast, leaves the id field
    /// out altogether.
    /// </summary>
    public static TheoryData<string, string> TagRows => new()
    {
        { "GAME_DATA", "TAG=GAME_DATA" },
        { "OFFERS start-up", "TAG=OFFERS" },
        { "OFFERS refresh", "TAG=OFFERS|id=u1" },
        { "USER_INFO", "TAG=USER_INFO|id=u1" },
        { "UPDATE_FCM", "TAG=UPDATE_FCM|fcm=f1|user_id=u1" },
        { "LOCATION_ALERT", "TAG=LOCATION_ALERT|lng=77.59|lat=12.97" },
        { "FORM_VALIDATION", "TAG=FORM_VALIDATION|mobile=m1" },
        { "LOGIN", "TAG=LOGIN|mobile=m1|password=p1" },
        { "FORM_VALIDATION_SIGN", "TAG=FORM_VALIDATION_SIGN|name=n1|mobile=m1" },
        { "SIGNUP", "TAG=SIGNUP|name=n1|mobile=m1|password=p1|image=3|refralCode=|requester=r1" },
        { "OTP", "TAG=OTP|type=Mobile|number=m1|user_id=u1" },
        { "VERIFY_OTP", "TAG=VERIFY_OTP|otp=1234|record=88|requester=r1" },
        { "UPDATE_USER", "TAG=UPDATE_USER|mobile=m1|user_id=u1|name=n1|kyc_name=k1|email=e1|state=s1|dob=d1|gender=g1" },
        { "LOGOUT", "TAG=LOGOUT|user_id=u1" },
        { "PAN_CARD", "TAG=PAN_CARD|user_id=u1|pan_number=pan1|kyc_ame=k1" },
        { "AADHAR_CARD", "TAG=AADHAR_CARD|user_id=u1|aadhar_number=a1|dob=d1" },
        { "ADD_BANK identity", "TAG=ADD_BANK|user_id=u1|name=n1|number=no1|bank_name=b1|ifsc=i1" },
        { "ADD_BANK upi", "TAG=ADD_BANK|user_id=u1|upi=upi1" },
        { "ADD_BANK account", "TAG=ADD_BANK|user_id=u1|name=n1|number=no1|ifsc=i1" },
        { "ACCOUNT upi", "TAG=ACCOUNT|user_id=u1|upi=upi1|amount=100" },
        { "ACCOUNT bank", "TAG=ACCOUNT|user_id=u1|name=n1|number=no1|ifsc=i1|amount=100" },
        { "CASH_LIMIT", "TAG=CASH_LIMIT|daily_limit=|monthly_limit=9000|user_id=u1" },
        { "MAKE_PAYMENT_REQUEST", "TAG=MAKE_PAYMENT_REQUEST|user_id=u1|coupon=|coin=500" },
        { "PAYMENT_STATUS", "TAG=PAYMENT_STATUS|order_id=o1" },
        { "PAYMENT_HISTORY", "TAG=PAYMENT_HISTORY|user_id=u1" },
        { "REDEEM_HISTORY", "TAG=REDEEM_HISTORY|user_id=u1" },
        { "BONUS_HISTORY", "TAG=BONUS_HISTORY|user_id=u1" },
        { "LOYALTY_HISTORY", "TAG=LOYALTY_HISTORY|id=u1" },
        { "CLAIM_LOYALTY", "TAG=CLAIM_LOYALTY|point=200|id=u1" },
        { "TABLE_INFO", "TAG=TABLE_INFO|table=r1" },
        { "INVOICE", "TAG=INVOICE|order_id=o1" },
        { "UPLOAD pan", "TAG=UPLOAD_FILE|type=PAN|user_id=u1" },
        { "UPLOAD id", "TAG=UPLOAD_FILE|type=ID|Document=VoterID|user_id=u1" },
    };

    public static TheoryData<string, string> PathRows => new()
    {
        { "tournament_by_user", "tournament_by_user/u1 :" },
        { "join_tournament", "join_tournament : tournament_id=t1|user_id=u1|user_name=n1" },
        { "join_room", "join_room : tournament_id=t1|user_id=u1" },
        { "tournament_detail", "tournament_detail/t1 :" },
        { "tournament_status", "tournament_status/t1 :" },
        { "tournament_result", "tournament_result/t1 :" },
        { "pan_verification", "pan_verification.php : pan_number=pan1" },
        { "aadhar_verification", "aadhar_verification.php : aadhar_number=a1" },
        { "aadhar_verification_otp", "aadhar_verification_otp.php : aadhar_number=a1|ref_number=r1|otp_number=o1" },
        { "bank_verification", "bank_verification.php : account_name=n1|account_number=no1|ifsc=i1" },
        { "payment_token", "payment_token.php : order_id=o1|user_name=n1|user_email=e@x.in|user_mobile=m1|amount=500" },
    };

    /// <summary>
    /// A label that TagRequests lacks throws on lookup, so a mistyped row fails instead of being
    /// passed over.
    /// </summary>
    [Theory]
    [MemberData(nameof(TagRows))]
    public void Tag_requests_send_their_fields_in_order(string request, string fields) =>
        Assert.Equal(fields, Fields(TagRequests[request]()));

    [Theory]
    [MemberData(nameof(PathRows))]
    public void Path_and_page_requests_name_their_path_and_send_their_fields_in_order(string request, string expected)
    {
        var r = PathRequests[request]();
        // With an empty form the text ends in a space after the colon; TrimEnd drops it so that it
        // equals the row.
        Assert.Equal(expected, (r.Path + " : " + Fields(r.Form)).TrimEnd());
    }

    [Fact]
    public void Every_request_of_the_catalogue_has_a_row()
    {
        // Both sides are sorted, so entries may stand in any order, but a missing, extra or
        // doubled row label makes the sequences differ.
        Assert.Equal(TagRequests.Keys.Order(), TagRows.Select(r => (string)r[0]).Order());
        Assert.Equal(PathRequests.Keys.Order(), PathRows.Select(r => (string)r[0]).Order());
    }

    /// <summary>
    /// The value "0" counts as no address. The display name then takes its place, joined to the
    /// domain by a single @ whether or not the setting brings its own, and sent alone when the
    /// domain is empty. A real address goes out unchanged and the domain is ignored.
    /// </summary>
    [Theory]
    [InlineData("0", "", "Ravi Kumar")]
    [InlineData("0", "mail.tarvelo.test", "Ravi Kumar@mail.tarvelo.test")]
    [InlineData("0", "@mail.tarvelo.test", "Ravi Kumar@mail.tarvelo.test")]
    [InlineData("ravi@x.in", "mail.tarvelo.test", "ravi@x.in")]
    public void The_payment_page_gets_the_display_name_and_mail_domain_when_the_user_has_no_address(string email, string domain, string sent) =>
        Assert.Equal(sent, Requests.PaymentToken("o1", "Ravi Kumar", email, "m1", "500", domain).Form["user_email"]);

    /// <summary>
    /// Percent-encoding turns / into %2F and ? into %3F, so an id stays one path segment and cannot
    /// start a query. Dots are not changed by that encoding, and a bare ".." would still mean the
    /// parent folder, so it is replaced by an empty segment.
    /// </summary>
    [Theory]
    [InlineData("12/../../admin", "tournament_detail/12%2F..%2F..%2Fadmin")]
    [InlineData("5?x=1", "tournament_detail/5%3Fx%3D1")]
    [InlineData("..", "tournament_detail/")]
    [InlineData("42", "tournament_detail/42")]
    public void An_id_in_a_path_cannot_change_the_address(string id, string path) =>
        Assert.Equal(path, Requests.TournamentDetail(id).Path);

    /// <summary>
    /// Keeps the order in which the form yields its fields, which is what makes the rows sensitive
    /// to order. Values are not escaped, so test values should contain neither a bar nor an equals
    /// sign.
    /// </summary>
    private static string Fields(RequestForm form) => string.Join("|", form.Fields.Select(f => f.Key + "=" + f.Value));
}

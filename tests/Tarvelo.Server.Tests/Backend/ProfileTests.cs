/*
 * Checks how UPDATE_USER stores a profile and which values it refuses, on a live server with a
 * freshly registered player. UpdateAsync sends the whole profile each time, with defaults that
 * match the registration, so a test names just the fields it is about. Results are read from the
 * record in the reply, and once from a later sign-in.
 */
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class ProfileTests
{
    private const string Mobile = "9500000001";

    [Fact]
    public async Task UPDATE_USER_saves_the_profile_and_returns_the_new_record()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Profile User", Mobile);

        // Each value given differs from the default in UpdateAsync, so a field that is not saved
        // cannot pass by chance.
        var reply = await UpdateAsync(s, id, session, name: "Profile Renamed", kyc: "Profile R Kumar", email: "p.user@example.in", state: "Kerala", dob: "15-08-1990", gender: "Female");

        Assert.Equal("OK", reply.Status);
        var record = reply.First;
        UserRecordShape.AssertAccepted(record);
        Assert.Equal("Profile Renamed", WireReply.Text(record, "name"));
        Assert.Equal("Profile R Kumar", WireReply.Text(record, "kyc_name"));
        Assert.Equal("p.user@example.in", WireReply.Text(record, "email"));
        Assert.Equal("Kerala", WireReply.Text(record, "state"));
        Assert.Equal("15-08-1990", WireReply.Text(record, "dob"));
        Assert.Equal("Female", WireReply.Text(record, "gender"));
    }

    [Fact]
    public async Task An_empty_email_keeps_the_address_on_file_and_the_placeholder_state_means_none()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Profile User", Mobile);
        // Puts an email and a state on file first, since the next call has to show that one is
        // kept and the other cleared.
        await UpdateAsync(s, id, session, email: "kept@example.com", state: "Goa");

        var reply = await UpdateAsync(s, id, session, email: "", state: "Select State");

        Assert.Equal("kept@example.com", WireReply.Text(reply.First, "email"));
        Assert.Equal("", WireReply.Text(reply.First, "state"));
    }

    /// <summary>
    /// The expected form is day-month-year with dashes: the first row has that form but names a day
    /// that does not exist, the others are real dates written differently.
    /// </summary>
    [Theory]
    [InlineData("31-02-1990")]
    [InlineData("1990-08-15")]
    [InlineData("15/08/1990")]
    public async Task A_date_of_birth_that_is_not_a_date_is_refused(string dob)
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Profile User", Mobile);

        var reply = await UpdateAsync(s, id, session, dob: dob);

        Assert.Equal("FAIL", reply.Status);
    }

    [Fact]
    public async Task A_player_under_18_in_India_today_is_refused()
    {
        // 2 June 2025, 10:00 in India.
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Profile User", Mobile);

        // On 2 June 2025 a player born on 3 June 2007 turns 18 tomorrow and is refused, while one
        // born on 2 June turns 18 today and is accepted.
        var tooYoung = await UpdateAsync(s, id, session, dob: "03-06-2007");
        var justOld = await UpdateAsync(s, id, session, dob: "02-06-2007");

        Assert.Equal("FAIL", tooYoung.Status);
        Assert.Equal("OK", justOld.Status);
    }

    [Fact]
    public async Task Changing_the_mobile_number_drops_its_verification_and_a_taken_number_is_refused()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Profile User", Mobile);
        await s.RegisterAsync("Other User", "9500000002");
        var otp = await s.RequestCodeAsync(Mobile, "Mobile", id, session);
        // The number must really be verified first, or the 0 expected at the end would prove
        // nothing.
        Assert.Equal("OK", (await s.VerifyCodeAsync(otp, await s.LatestCodeAsync(Mobile), session)).Status);

        var taken = await UpdateAsync(s, id, session, mobile: "9500000002");
        // Sent after the refused change, so a flag still at 1 shows that neither the refusal nor
        // saving the same number drops it.
        var sameNumber = await UpdateAsync(s, id, session, mobile: Mobile);
        var changed = await UpdateAsync(s, id, session, mobile: "9500000003");

        Assert.Equal("FAIL", taken.Status);
        Assert.Equal("1", WireReply.Text(sameNumber.First, "mobile_v"));
        Assert.Equal("0", WireReply.Text(changed.First, "mobile_v"));
        // The new number is also the one to sign in with; the password is the one RegisterAsync
        // uses when none is given.
        Assert.Equal("OK", (await s.Client.PostAsync("LOGIN", ("mobile", "9500000003"), ("password", "secret pass"))).Status);
    }

    [Fact]
    public async Task A_name_another_player_holds_is_refused()
    {
        await using var s = await LiveServer.StartAsync();
        var (id, session) = await s.RegisterAsync("Profile User", Mobile);
        await s.RegisterAsync("Taken Name", "9500000002");

        // The letter case differs from the registered "Taken Name", so names are compared without
        // regard to case.
        var reply = await UpdateAsync(s, id, session, name: "TAKEN name");

        Assert.Equal("FAIL", reply.Status);
    }

    /// <summary>
    /// The defaults make a profile the server accepts, so a refusal comes from the field a test
    /// changes. Leaving out the mobile sends the registered number again, which counts as no
    /// change.
    /// </summary>
    private static Task<WireReply> UpdateAsync(LiveServer s, string id, string session, string name = "Profile User", string kyc = "Profile Kumar",
        string email = "", string state = "Select State", string dob = "01-01-1990", string gender = "Male", string mobile = Mobile) =>
        s.Client.PostWithSessionAsync(session, "UPDATE_USER", ("mobile", mobile), ("user_id", id), ("name", name), ("kyc_name", kyc),
            ("email", email), ("state", state), ("dob", dob), ("gender", gender));
}

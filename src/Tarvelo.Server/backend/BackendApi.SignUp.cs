/*
 * Opens new accounts. FormValidationSignAsync lets the app test a name and number beforehand, and
 * SignUpAsync runs the same CheckNewAccountAsync again before it creates anything. The store has
 * the last word on whether the number, name and referral code are free. A created account is
 * signed in at once: the reply carries a session and the user record.
 */
using System.Security.Cryptography;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

public sealed partial class BackendApi
{
    /// <summary>
    /// 32 characters, without I, O, 0 and 1, which are easily confused. Eight of them give 32^8,
    /// about 1.1 trillion codes.
    /// </summary>
    private const string ReferralAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";

    /// <summary>
    /// Reserves nothing: a name reported free here can be gone by the time SIGNUP arrives.
    /// </summary>
    private async Task<BackendReply> FormValidationSignAsync(TagRequest request, CancellationToken ct)
    {
        var refusal = await CheckNewAccountAsync(request.Form["name"], request.Form["mobile"], ct).ConfigureAwait(false);
        return refusal ?? BackendReply.Ok();
    }

    private async Task<BackendReply> SignUpAsync(TagRequest request, CancellationToken ct)
    {
        var form = request.Form;
        // Repeated because SIGNUP is a request of its own and may come without the earlier check,
        // or long after it.
        var refusal = await CheckNewAccountAsync(form["name"], form["mobile"], ct).ConfigureAwait(false);
        if (refusal is not null)
        {
            return refusal;
        }

        if (AccountRules.CheckPassword(form["password"]) is { } passwordProblem)
        {
            return BackendReply.Fail(passwordProblem);
        }

        if (!AccountRules.TryAvatar(form["image"], out var avatar))
        {
            return BackendReply.Fail("Please choose an avatar.");
        }

        // The result can be ignored, as CheckNewAccountAsync has already accepted this same text;
        // the call is made for the ten-digit form.
        AccountRules.TryMobile(form["mobile"], out var mobile);
        var name = form["name"].Trim();
        var now = NowMs;
        // The requester token from an earlier OTP reply, hashed; null when none of the right shape
        // came, which does not stop the sign-up. ProofSince sets how far back a verification may
        // lie: a window of 30 minutes puts it 1,800,000 ms before now.
        var proof = RequesterHash(form["requester"]);
        // Hashed once, outside the loop, since the hash is slow and every attempt can use the same
        // one.
        var hash = _passwords.Hash(form["password"]);

        CreateUserOutcome outcome;
        var attempts = 0;
        // Only a referral code clash is worth repeating, because each pass draws a new code while
        // name and number stay the same. After the fifth clash the loop ends and the switch below
        // refuses.
        do
        {
            outcome = await _store.CreateUserAsync(new NewUser
            {
                Name = name,
                NameKey = AccountRules.NameKey(name),
                Mobile = mobile,
                PasswordHash = hash,
                Image = avatar,
                ReferralCode = RandomNumberGenerator.GetString(ReferralAlphabet, 8),
                MobileProof = proof,
                ProofSince = now - (long)_options.VerifiedNumberWindow.TotalMilliseconds,
                MaxDailyLimit = _options.MaxDailyLimit,
                MaxMonthlyLimit = _options.MaxMonthlyLimit,
                PracticeGrant = Money.ToHundredths(_options.PracticeCoins),
                Now = now,
            }, ct).ConfigureAwait(false);
        }
        while (outcome.Status == CreateUserStatus.ReferralCodeTaken && ++attempts < 5);

        // Another sign-up can take the number or name between the check and the insert, so these
        // refusals are needed here too.
        switch (outcome.Status)
        {
            case CreateUserStatus.MobileTaken:
                return AlreadyRegistered();
            case CreateUserStatus.NameTaken:
                return NameTaken();
            case CreateUserStatus.ReferralCodeTaken:
                return BackendReply.Fail("Registration failed. Please try again.");
        }

        var session = await _sessions.IssueAsync(outcome.UserId, ct).ConfigureAwait(false);
        var record = await RecordAsync(outcome.UserId, ct).ConfigureAwait(false);
        _log.AccountCreated(outcome.UserId);
        Tally.AccountCreated();
        return BackendReply.Ok(BackendReply.One(record!), "Welcome to Tarvelo!").With("session", session);
    }

    /// <summary>The refusal for a name and number that cannot open an account, or null when both can.</summary>
    private async Task<BackendReply?> CheckNewAccountAsync(string name, string rawMobile, CancellationToken ct)
    {
        // Format checks come first, so input that cannot be valid costs no store call.
        if (AccountRules.CheckName(name) is { } nameProblem)
        {
            return BackendReply.Fail(nameProblem).With("move", "0");
        }

        if (!AccountRules.TryMobile(rawMobile, out var mobile))
        {
            return BackendReply.Fail("Invalid Mobile Number").With("move", "0");
        }

        if (await _store.FindUserByMobileAsync(mobile, ct).ConfigureAwait(false) is not null)
        {
            return AlreadyRegistered();
        }

        // The folded key is looked up, not the typed text, so a name that differs from an existing
        // one only in spacing is taken.
        if (await _store.IsNameTakenAsync(AccountRules.NameKey(name), null, ct).ConfigureAwait(false))
        {
            return NameTaken();
        }

        return null;
    }

    /// <summary>
    /// The only refusal of CheckNewAccountAsync with move "1", as the player should sign in
    /// instead; the others send "0".
    /// </summary>
    private static BackendReply AlreadyRegistered() =>
        BackendReply.Fail("This mobile number is already registered. Please sign in.").With("move", "1");

    private static BackendReply NameTaken() =>
        BackendReply.Fail("This username is taken. Please choose another one.").With("move", "0");
}

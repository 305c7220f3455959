/*
 * Signs a player in by mobile number and password in two requests. FormValidationAsync looks the
 * number up and tells the app whether to go on. LoginAsync then repeats the lookup, claims a try,
 * verifies the password, and only after that issues a session and returns it with the user record.
 * The claim must come before the password check, because the store's count of tries is what
 * enforces the lockout.
 */
using System.Globalization;

namespace Tarvelo.Server.Backend;

public sealed partial class BackendApi
{
    /// <summary>
    /// Shared by malformed input, an unregistered number and a wrong password, so this text does
    /// not tell which of them it was.
    /// </summary>
    private const string BadCredentials = "Invalid mobile number or password.";

    /// <remarks>
    /// The app reads this check the other way round: "OK" with a message means the number may not
    /// sign in (move 1 offers sign-up); any other status sends it on to "LOGIN".
    /// </remarks>
    private async Task<BackendReply> FormValidationAsync(TagRequest request, CancellationToken ct)
    {
        if (!AccountRules.TryMobile(request.Form["mobile"], out var mobile))
        {
            return BackendReply.Ok(message: "Invalid Mobile Number").With("move", "0");
        }

        var user = await _store.FindUserByMobileAsync(mobile, ct).ConfigureAwait(false);
        if (user is null)
        {
            return BackendReply.Ok(message: "This mobile number is not registered yet. Please sign up.").With("move", "1");
        }

        return BackendReply.Fail("").With("move", "0");
    }

    private async Task<BackendReply> LoginAsync(TagRequest request, CancellationToken ct)
    {
        var password = request.Form["password"];
        // The length limit matches the one at sign-up, so a longer password cannot be right and is
        // turned away before any lookup or hashing.
        if (!AccountRules.TryMobile(request.Form["mobile"], out var mobile) || password.Length == 0 || password.Length > AccountRules.PasswordMax)
        {
            return BackendReply.Fail(BadCredentials);
        }

        var user = await _store.FindUserByMobileAsync(mobile, ct).ConfigureAwait(false);
        if (user is null)
        {
            return BackendReply.Fail(BadCredentials);
        }

        // The try is counted before the slow hash, so a burst cannot pass the limit while hashes run.
        var now = NowMs;
        var claim = await _store.ClaimLoginAttemptAsync(user.Id, now, _options.LoginMaxFailures,
            now + (long)_options.LoginLockout.TotalMilliseconds, ct).ConfigureAwait(false);
        if (!claim.Claimed)
        {
            // Rounded up, so the player is not told to return too early: 61,000 ms left reads "2
            // minutes". Math.Max keeps the figure at 1 or more.
            var minutes = Math.Max(1, (int)Math.Ceiling((claim.LockedUntil - now) / 60_000.0));
            return BackendReply.Fail(string.Create(CultureInfo.InvariantCulture,
                $"Too many wrong passwords. Please try again in {minutes} minute{(minutes == 1 ? "" : "s")}."));
        }

        // A try can be granted and set the lock at the same time. Its password is still checked
        // below, so the right one signs in even on that last try.
        if (claim.LockedUntil > 0)
        {
            _log.AccountLocked(user.Id);
            Tally.Locked();
        }

        if (!_passwords.Verify(password, user.PasswordHash, out var needsRehash))
        {
            _log.WrongPassword(user.Id);
            Tally.WrongPassword();
            return BackendReply.Fail(BadCredentials);
        }

        // The plain password is at hand only during sign-in, so this is where an outdated hash can
        // be replaced; null is passed when Verify asked for no new one. The store also gets the
        // lock time this claim returned.
        await _store.RecordSuccessfulLoginAsync(user.Id, needsRehash ? _passwords.Hash(password) : null, claim.LockedUntil, ct).ConfigureAwait(false);
        var session = await _sessions.IssueAsync(user.Id, ct).ConfigureAwait(false);
        var record = await RecordAsync(user.Id, ct).ConfigureAwait(false);
        _log.SignedIn(user.Id);
        Tally.SignedIn();
        return BackendReply.Ok(BackendReply.One(record!)).With("session", session);
    }
}

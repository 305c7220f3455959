/*
 * Issues one-time codes and checks them, for mobile numbers and e-mail addresses. OtpAsync settles
 * the channel and address, has the store create a record holding only a salted hash of the code,
 * and then sends the code. Its reply carries the record number and a requester token.
 * VerifyOtpAsync needs both back along with the typed code, and the store decides the outcome.
 * SignUpAsync takes the same requester token as proof of a mobile number, hashed by RequesterHash
 * as it is here.
 */
using System.Globalization;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

public sealed partial class BackendApi
{
    private const string MalformedCode = "Please enter the 6-digit code.";

    private async Task<BackendReply> OtpAsync(TagRequest request, CancellationToken ct)
    {
        var form = request.Form;
        var number = form["number"];
        var type = form["type"];
        // With no type sent, an "@" in the value selects e-mail and anything else counts as a
        // mobile number. A type other than these three gives null and is refused below.
        var channel = type switch
        {
            "Mobile" => OtpChannels.Mobile,
            "Email" => OtpChannels.Email,
            "" => number.Contains('@', StringComparison.Ordinal) ? OtpChannels.Email : OtpChannels.Mobile,
            _ => null,
        };
        if (channel is null)
        {
            return BackendReply.Fail("Unknown kind of code.");
        }

        // The session's user counts only when the form names a user too. Otherwise the code
        // belongs to no account, which is how a number can be verified before sign-up.
        var userId = SessionRule.NamesUser(form["user_id"]) ? request.SessionUser : null;
        string address;
        if (channel == OtpChannels.Mobile)
        {
            if (!AccountRules.TryMobile(number, out address))
            {
                return BackendReply.Fail("Invalid Mobile Number");
            }

            // A code tied to an account goes only to the number saved on it. The comparison uses
            // the ten digits left by TryMobile, so a typed "+91" prefix does not cause a mismatch.
            if (userId is not null)
            {
                var user = await _store.FindUserByIdAsync(userId.Value, ct).ConfigureAwait(false);
                if (user is null || user.Mobile != address)
                {
                    return BackendReply.Fail("Please save this mobile number in your profile before verifying it.");
                }
            }
        }
        else
        {
            // E-mail codes exist only for accounts; unlike a mobile number, an address cannot be
            // verified while signed out.
            if (userId is null)
            {
                return BackendReply.Fail("Please sign in to verify an e-mail address.");
            }

            if (!AccountRules.TryEmail(number, out address))
            {
                return BackendReply.Fail("Invalid Email Address");
            }

            // Lower case makes spellings that differ only in case one address. UpdateUserAsync
            // stores a newly typed address the same way.
            address = address.ToLowerInvariant();
        }

        var code = OtpCodes.NewCode();
        var salt = OtpCodes.NewSalt();
        // Only the bearer of this token (and, for an account's code, its session) may try the code.
        var requester = SessionTokens.NewToken();
        // One clock reading serves the creation time, the expiry and the start of the hourly
        // window, so the three agree exactly. The window starts 3,600,000 ms before it.
        var now = NowMs;
        var record = await _store.TryCreateOtpAsync(new NewOtp
        {
            Channel = channel,
            Address = address,
            UserId = userId,
            Salt = salt,
            CodeHash = _codes.Hash(code, salt),
            CreatedAt = now,
            ExpiresAt = now + (long)_options.OtpLifetime.TotalMilliseconds,
            RequesterHash = SessionTokens.HashOf(requester),
        }, _options.OtpHourlyCap, now - (long)TimeSpan.FromHours(1).TotalMilliseconds, ct).ConfigureAwait(false);
        // No record means the hourly cap was reached, so nothing is sent.
        if (record is null)
        {
            _log.CodeCapReached(channel);
            Tally.CodeLimited();
            return BackendReply.Fail("Too many codes were sent to this number. Please try again later.");
        }

        // A lifetime of 10 minutes reads "10 minutes" and one of 1 reads "1 minute". Halves round
        // to the even number, so 2.5 minutes reads "2 minutes".
        var minutes = (int)Math.Round(_options.OtpLifetime.TotalMinutes);
        var text = string.Create(CultureInfo.InvariantCulture,
            $"{code} is your Tarvelo verification code. It expires in {minutes} minute{(minutes == 1 ? "" : "s")}. Never share it with anyone.");
        // The record must exist before the message leaves, or a quick reader could enter a code
        // the store does not know. Only these three kinds of exception become a refusal; others,
        // cancellation included, pass to the caller.
        try
        {
            await _delivery.DeliverAsync(channel, address, text, ct).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or HttpRequestException or InvalidOperationException)
        {
            _log.CodeNotDelivered(record.Value, channel, e.GetType().Name);
            return BackendReply.Fail("The code could not be sent. Please try again.");
        }

        _log.CodeSent(record.Value, channel);
        Tally.CodeSent();
        // The plain requester token leaves only in this reply, as the record keeps its hash. A
        // caller that loses it has to request a new code.
        return BackendReply.Ok(BackendReply.One(record.Value.ToString(CultureInfo.InvariantCulture)), "OTP sent.").With("requester", requester);
    }

    private async Task<BackendReply> VerifyOtpAsync(TagRequest request, CancellationToken ct)
    {
        // NumberStyles.None admits digits only, so a sign, a separator or an empty field fails, as
        // does a number too large for a long. Zero is refused separately.
        if (!long.TryParse(request.Form["record"].Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var record) || record <= 0)
        {
            return BackendReply.Fail("Please request a code first.");
        }

        var typed = request.Form["otp"];
        if (!OtpCodes.IsWellFormed(typed))
        {
            // Not a try: an empty or mistyped box must not use up the code.
            return BackendReply.Fail(MalformedCode);
        }

        // A missing or malformed token becomes a null hash and is still passed on; the store then
        // decides, and a refusal ends in the last arm below.
        var by = new OtpTry(RequesterHash(request.Form["requester"]), request.SessionUser);
        // The comparison is handed over as a callback because the salt and hash are in the stored
        // row, which this method never loads itself.
        var outcome = await _store.UseOtpAsync(record, by, NowMs, _options.OtpMaxTries,
            row => _codes.Matches(typed, row.Salt, row.CodeHash), ct).ConfigureAwait(false);
        _log.CodeTried(record, outcome.Status);
        // The guarded Wrong arm has to precede the plain one: with 1 try left it answers "1 try
        // left.", and with 0 the plain arm asks for a new code.
        return outcome.Status switch
        {
            OtpStatus.Verified => BackendReply.Ok(message: "Verified."),
            OtpStatus.Expired => BackendReply.Fail("This code has expired. Please request a new one."),
            OtpStatus.AlreadyUsed => BackendReply.Fail("This code was already used. Please request a new one."),
            OtpStatus.TooManyTries => BackendReply.Fail("Too many wrong tries. Please request a new code."),
            OtpStatus.Wrong when outcome.TriesLeft > 0 => BackendReply.Fail(string.Create(CultureInfo.InvariantCulture,
                $"Wrong code. {outcome.TriesLeft} {(outcome.TriesLeft == 1 ? "try" : "tries")} left.")),
            OtpStatus.Wrong => BackendReply.Fail("Wrong code. Please request a new code."),
            // Someone else's code reads as no code at all.
            _ => BackendReply.Fail("Invalid code. Please request a new one."),
        };
    }

    /// <summary>The stored form of a requester token as sent back; null when nothing of that shape came.</summary>
    private static byte[]? RequesterHash(string sent) =>
        SessionTokens.IsWellFormed(sent.Trim()) ? SessionTokens.HashOf(sent.Trim()) : null;
}

/*
 * Reads and saves the profile of the signed-in account. Both requests need a user named in the
 * form as well as a live session, and the account worked on is the session's, not the form's.
 * UpdateUserAsync checks every field before its single store call, so a refused field leaves the
 * whole profile as it was. Both answer with the record built by RecordAsync.
 */
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

public sealed partial class BackendApi
{
    private async Task<BackendReply> UserInfoAsync(TagRequest request, CancellationToken ct)
    {
        if (!SessionRule.NamesUser(request.Form["id"]) || request.SessionUser is not { } userId)
        {
            return BackendReply.Fail("Please sign in.");
        }

        // A session can outlive its account; a null record then asks the player to sign in again.
        var record = await RecordAsync(userId, ct).ConfigureAwait(false);
        return record is null ? BackendReply.SignInAgain() : BackendReply.Ok(BackendReply.One(record));
    }

    private async Task<BackendReply> UpdateUserAsync(TagRequest request, CancellationToken ct)
    {
        if (!SessionRule.NamesUser(request.Form["user_id"]) || request.SessionUser is not { } userId)
        {
            return BackendReply.Fail("Please sign in.");
        }

        // The current row is needed because an empty e-mail, date of birth or gender falls back to
        // the value it holds.
        var user = await _store.FindUserByIdAsync(userId, ct).ConfigureAwait(false);
        if (user is null)
        {
            return BackendReply.SignInAgain();
        }

        var form = request.Form;
        if (AccountRules.CheckName(form["name"]) is { } nameProblem)
        {
            return BackendReply.Fail(nameProblem);
        }

        if (AccountRules.CheckKycName(form["kyc_name"]) is { } kycProblem)
        {
            return BackendReply.Fail(kycProblem);
        }

        if (!AccountRules.TryMobile(form["mobile"], out var mobile))
        {
            return BackendReply.Fail("Invalid Mobile Number");
        }

        // The profile's e-mail input starts empty, so an empty value keeps the address on file.
        var email = user.Email;
        if (form["email"].Trim().Length > 0)
        {
            if (!AccountRules.TryEmail(form["email"], out var typed))
            {
                return BackendReply.Fail("Invalid Email Address");
            }

            // An address that differs from the stored one only in letter case counts as unchanged
            // and keeps its stored spelling.
            email = string.Equals(typed, user.Email, StringComparison.OrdinalIgnoreCase) ? user.Email : typed.ToLowerInvariant();
        }

        // Unlike the e-mail, date of birth and gender, an empty state is saved as such: sending
        // "Select State" clears the one on file.
        if (!AccountRules.TryState(form["state"], out var state))
        {
            return BackendReply.Fail("State Name is not valid.");
        }

        var dob = user.Dob;
        var dobText = form["dob"].Trim();
        // The literal text "null" is treated like an empty field and keeps the date on file.
        if (dobText.Length > 0 && dobText != "null")
        {
            // Age is judged by the date in India: at 19:00 UTC on 1 March it is already 2 March
            // there, so someone turning 18 on the 2nd is accepted.
            if (AccountRules.CheckDob(dobText, AccountRules.TodayInIndia(Now)) is { } dobProblem)
            {
                return BackendReply.Fail(dobProblem);
            }

            dob = dobText;
        }

        // Empty passes IsGender and keeps the stored gender in the update below, so a gender once
        // set can be changed here but not cleared.
        var gender = form["gender"].Trim();
        if (!AccountRules.IsGender(gender))
        {
            return BackendReply.Fail("Please choose Male or Female.");
        }

        var name = form["name"].Trim();
        // Name and NameKey must come from the same text, since the key is what name clashes are
        // judged by.
        var outcome = await _store.UpdateProfileAsync(userId, new ProfileUpdate
        {
            Name = name,
            NameKey = AccountRules.NameKey(name),
            Mobile = mobile,
            Email = email,
            KycName = form["kyc_name"].Trim(),
            State = state,
            Dob = dob,
            Gender = gender.Length == 0 ? user.Gender : gender,
        }, NowMs, ct).ConfigureAwait(false);

        // No earlier step looks for clashes with other accounts; the store reports them here. Any
        // outcome not listed goes on as a success, so a new kind of refusal needs its own case.
        switch (outcome)
        {
            case UpdateUserOutcome.NotFound:
                return BackendReply.SignInAgain();
            case UpdateUserOutcome.MobileTaken:
                return BackendReply.Fail("This mobile number is already registered to another account.");
            case UpdateUserOutcome.NameTaken:
                return BackendReply.Fail("This username is taken. Please choose another one.");
        }

        _log.ProfileUpdated(userId);
        // Read again after the write, so that the reply shows the stored values and not those in
        // the old row.
        var record = await RecordAsync(userId, ct).ConfigureAwait(false);
        return BackendReply.Ok(BackendReply.One(record!), "Profile saved.");
    }
}

using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

/// <summary>
/// Who may do anything with real money: sit at a cash or private table now, add cash and withdraw
/// once payments exist. Registration may leave the number unverified for practice play; money
/// needs a number proven by a code. Every cash action asks here, so the rule lives in one place.
/// </summary>
public sealed class CashAccess
{
    /// <summary>The answer to any cash action of an account whose mobile number is not verified.</summary>
    public const string UnverifiedMobile = "Please verify your mobile number first: cash games, adding cash and withdrawals need a verified number.";

    /// <summary>The answer when the account is gone (deleted while a session was still open).</summary>
    public const string NoAccount = "Please sign in again.";

    private readonly IBackendStore _store;

    public CashAccess(IBackendStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        _store = store;
    }

    /// <summary>Null when the account may use real money; otherwise the text to answer the player with.</summary>
    public static string? RefusalFor(UserRow? user) => user switch
    {
        null => NoAccount,
        { MobileVerified: false } => UnverifiedMobile,
        _ => null,
    };

    /// <summary>As <see cref="RefusalFor"/>, reading the account as it stands now (a code verified a moment ago counts).</summary>
    public async Task<string?> RefusalAsync(long userId, CancellationToken ct) =>
        RefusalFor(await _store.FindUserByIdAsync(userId, ct).ConfigureAwait(false));
}

/*
 * Maps each TAG to its handler and holds what the handlers share: the store, options, sessions,
 * clock, log and tally. A caller asks Knows first and then HandleAsync, which runs the handler
 * from a table filled once in the constructor. The partial class spreads the handlers by topic,
 * while RecordAsync here builds the user record that sign-in, sign-up and profile replies return.
 */
using Microsoft.Extensions.Logging;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server.Backend;

/// <summary>The TAG requests of the backend, each answered with the reply the app reads.</summary>
public sealed partial class BackendApi
{
    private readonly IBackendStore _store;
    private readonly ServerOptions _options;
    private readonly PasswordHasher _passwords;
    private readonly SessionService _sessions;
    private readonly OtpCodes _codes;
    private readonly ICodeDelivery _delivery;
    private readonly Geofence _geofence;
    private readonly TimeProvider _time;
    private readonly ILogger _log;
    /// <summary>
    /// Tags are matched by exact, case-sensitive text: "LOGIN" is known, "login" is not. Nothing
    /// changes the table after construction.
    /// </summary>
    private readonly Dictionary<string, Func<TagRequest, CancellationToken, Task<BackendReply>>> _handlers;

    public BackendApi(IBackendStore store, ServerOptions options, SessionService sessions, OtpCodes codes, ICodeDelivery delivery, ILogger<BackendApi> log)
    {
        // Checked before use because the password hasher, geofence and clock below are all made
        // from the options.
        ArgumentNullException.ThrowIfNull(options);
        _store = store;
        _options = options;
        _passwords = new PasswordHasher(options.PasswordIterations);
        _sessions = sessions;
        _codes = codes;
        _delivery = delivery;
        _geofence = new Geofence(options.Geofence);
        _time = options.Time;
        _log = log;
        _handlers = new(StringComparer.Ordinal)
        {
            ["GAME_DATA"] = GameDataAsync,
            ["OFFERS"] = OffersAsync,
            ["USER_INFO"] = UserInfoAsync,
            ["UPDATE_FCM"] = UpdateFcmAsync,
            ["LOCATION_ALERT"] = LocationAlertAsync,
            ["FORM_VALIDATION"] = FormValidationAsync,
            ["LOGIN"] = LoginAsync,
            ["FORM_VALIDATION_SIGN"] = FormValidationSignAsync,
            ["SIGNUP"] = SignUpAsync,
            ["OTP"] = OtpAsync,
            ["VERIFY_OTP"] = VerifyOtpAsync,
            ["UPDATE_USER"] = UpdateUserAsync,

            // Added by this backend: sign-out on the server side.
            ["LOGOUT"] = LogoutAsync,
            ["LOGOUT_ALL"] = LogoutAllAsync,

            // Added by this backend: players seated at tables of one kind, for the lobby.
            ["TABLE_PLAYERS"] = TablePlayersAsync,
        };
    }

    public IReadOnlyCollection<string> Tags => _handlers.Keys;

    /// <summary>Where sign-ins, codes and the like are counted for the periodic summary.</summary>
    internal ServerTally Tally { get; init; } = new();

    public bool Knows(string tag) => _handlers.ContainsKey(tag);

    /// <summary>
    /// Throws KeyNotFoundException for a tag without a handler, so call Knows first.
    /// </summary>
    public Task<BackendReply> HandleAsync(string tag, TagRequest request, CancellationToken ct) => _handlers[tag](request, ct);

    private DateTimeOffset Now => _time.GetUtcNow();

    /// <summary>
    /// Each use reads the clock anew. A handler that needs several matching times must keep one
    /// reading in a local, as OtpAsync and LoginAsync do.
    /// </summary>
    private long NowMs => Now.ToUnixTimeMilliseconds();

    /// <summary>The user record of an account as it stands, balances and this day's and month's cash added included.</summary>
    private async Task<System.Text.Json.Nodes.JsonObject?> RecordAsync(long userId, CancellationToken ct)
    {
        // Null means the account no longer exists.
        var user = await _store.FindUserByIdAsync(userId, ct).ConfigureAwait(false);
        if (user is null)
        {
            return null;
        }

        var balances = await _store.GetBalancesAsync(userId, ct).ConfigureAwait(false);
        // Day and month begin at midnight in India, and both come from one clock reading so they
        // cannot fall on two sides of a midnight. At 20:00 UTC on 31 March it is 01:30 on 1 April
        // there, so both starts are 18:30 UTC on 31 March.
        var india = Now.ToOffset(AccountRules.IndiaOffset);
        var dayStart = new DateTimeOffset(india.Year, india.Month, india.Day, 0, 0, 0, AccountRules.IndiaOffset);
        var monthStart = new DateTimeOffset(india.Year, india.Month, 1, 0, 0, 0, AccountRules.IndiaOffset);
        // Only credits of the Payment kind to the Deposit account are summed, so other kinds of
        // credit do not count as cash added.
        var today = await _store.SumCreditsSinceAsync(userId, LedgerAccounts.Deposit, TransferKinds.Payment, dayStart.ToUnixTimeMilliseconds(), ct).ConfigureAwait(false);
        var month = await _store.SumCreditsSinceAsync(userId, LedgerAccounts.Deposit, TransferKinds.Payment, monthStart.ToUnixTimeMilliseconds(), ct).ConfigureAwait(false);
        return UserRecord.Build(user, balances, today, month);
    }
}

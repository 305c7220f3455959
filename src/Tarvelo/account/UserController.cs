using System.Text.Json;
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Account;

/// <summary>
/// Everything the app knows about the signed-in user, the game information sent at start-up and
/// the current offer list. Made once by the app and handed to every screen that reads it.
/// </summary>
public sealed partial class UserController
{
    /// <summary>The id of nobody: before sign-in and after sign-out.</summary>
    public const string NoUser = "0";

    private readonly APIManager _api;
    private readonly IScreenLoader _screens;
    private readonly IPreferences _prefs;
    private readonly ILog _log;

    /// <param name="api">The request layer, for the refreshes.</param>
    /// <param name="screens">Loads the sign-in screen after sign-out.</param>
    /// <param name="prefs">The local preferences store.</param>
    /// <param name="log">The diagnostic log.</param>
    /// <param name="appVersion">The running app's version, a decimal number of the form major.minor ("1.5").</param>
    /// <remarks>
    /// The version is compared with the server's as a number; a version that is not one (such as
    /// "1.5.2") could never be compared, so it is refused here rather than stalling every start-up.
    /// </remarks>
    public UserController(APIManager api, IScreenLoader screens, IPreferences prefs, string appVersion, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(api);
        ArgumentNullException.ThrowIfNull(screens);
        ArgumentNullException.ThrowIfNull(prefs);
        if (!WireValue.TryDecimal(appVersion ?? "", out _))
        {
            throw new ArgumentException("The app version must be a decimal number such as 1.5.", nameof(appVersion));
        }

        _api = api;
        _screens = screens;
        _prefs = prefs;
        _log = log ?? NullLog.Instance;
        RunningVersion = appVersion!;
    }

    /// <summary>The running app's version text, compared with the server's to offer an update.</summary>
    public string RunningVersion { get; }

    /// <summary>Raised when a user-record refresh succeeded.</summary>
    public event Action? onUpdateUserInfo;

    /// <summary>Raised when an offer refresh succeeded.</summary>
    public event Action? onUpdateOfferList;

    public string ID { get; set; } = NoUser;

    public string Name { get; set; } = "";

    public string Mobile { get; set; } = "";

    public string Email { get; set; } = "";

    public string KYC_Name { get; set; } = "";

    public string State { get; set; } = "";

    public string Gender { get; set; } = "";

    public int LoyaltyPoint { get; set; }

    /// <summary>Avatar number, an index into the avatar list.</summary>
    public int Pic { get; set; }

    public string DOB { get; set; } = "";

    /// <summary>The total coin balance.</summary>
    /// <remarks>Balances are kept as exact decimals: a single-precision number would lose paise on large balances.</remarks>
    public decimal Coin { get; set; }

    public decimal DepositCoin { get; set; }

    public decimal Bonus { get; set; }

    /// <summary>Free practice chips; the reference backend adds them to the record, other backends may not (then 0).</summary>
    public decimal PracticeCoin { get; set; }

    public bool MobileVerified { get; set; }

    public string ReferCode { get; set; } = "";

    public string ID_Type { get; set; } = "";

    /// <summary>Relative path of the uploaded PAN-card image, "0" when none.</summary>
    public string Bank { get; set; } = "";

    /// <summary>Relative path of the uploaded identity-document image, "0" when none.</summary>
    public string ID_Proof { get; set; } = "";

    public bool hasBankInfo { get; set; }

    /// <summary>The payout account object; undefined until a record carried one.</summary>
    public JsonElement BankInfo { get; set; }

    /// <summary>0 pending, 1 verified, 2 cancelled.</summary>
    public int PANVerified { get; set; }

    /// <summary>0 pending, 1 verified, 2 cancelled.</summary>
    public int IDVerified { get; set; }

    public int MonthlyLimit { get; set; }

    public int DailyLimit { get; set; }

    public int MonthlyMaxLimit { get; set; }

    public int DailyMaxLimit { get; set; }

    /// <summary>The game catalogue of the game information; always an object, empty until one arrives.</summary>
    public JsonElement GameInfo { get; set; } = RecordReading.EmptyObject;

    /// <summary>True when the location check is to run.</summary>
    public bool Location { get; set; }

    /// <summary>The loyalty levels of the game information; always an array, empty until one arrives.</summary>
    public JsonElement LoyaltyInfo { get; set; } = RecordReading.EmptyArray;

    /// <summary>The server's current app version, shown in settings.</summary>
    public string AppVersion { get; set; } = "";

    /// <summary>The update offer of the game information.</summary>
    public ApkUpdate Updatebox { get; set; } = new();

    /// <summary>The offers list ("data" of "OFFERS"); always an array, empty until one arrives.</summary>
    public JsonElement Offer { get; set; } = RecordReading.EmptyArray;

    /// <summary>True while a user is signed in (the record's id is taken over).</summary>
    public bool IsSignedIn => ID != NoUser && ID.Length > 0;

    /// <summary>Takes over the offer list; always true.</summary>
    /// <remarks>A list that is missing or not an array means no offers: the screens that list them read an array.</remarks>
    public bool SaveOffers(JsonElement node)
    {
        Offer = RecordReading.ArrayOrEmpty(node);
        return true;
    }
}

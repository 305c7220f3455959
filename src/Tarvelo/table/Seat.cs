using System.Globalization;
using Tarvelo.Account;
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Wire;

namespace Tarvelo.Table;

/// <summary>
/// What every seat of a table shows, the opponents' (<see cref="BasePlayer"/>) and the local
/// player's (<see cref="Player"/>): avatar, turn timer, score, status badge and dealer badge.
/// </summary>
public abstract class Seat : IDiscardSeat
{
    /// <summary>Ring colour while the turn runs on normal time.</summary>
    public static readonly Rgba NormalTimeColour = FromBytes(17, 255, 0, 180);

    /// <summary>Ring colour while the turn runs on extra time.</summary>
    public static readonly Rgba ExtraTimeColour = FromBytes(255, 0, 0, 180);

    /// <summary>The avatar's tint while the player's timer runs.</summary>
    public static readonly Rgba TimerRunningTint = FromBytes(100, 100, 100, 255);

    private IReadOnlyList<DiscardEntry> _discards = [];

    protected Seat(string name, ITableSession session, AvatarList avatars)
    {
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(avatars);
        Session = session;
        Avatars = avatars;
        Root = new View(name);
        Pic = Root.Add(new View("Pic"));
        Timer = Root.Add(new View("Timer") { Fill = 0 });
        TimerNumber = Root.Add(new View("TimerNumber"));
        ScoreHolder = Root.Add(new View("ScoreHolder"));
        Score = ScoreHolder.Add(new View("Score") { Text = "0" });
        StatusBase = Root.Add(new View("StatusBase", shown: false));
        Status = StatusBase.Add(new View("Status"));
        Deal = Root.Add(new View("Deal", shown: false));
    }

    protected ITableSession Session { get; }

    protected AvatarList Avatars { get; }

    /// <summary>The whole seat.</summary>
    public View Root { get; }

    /// <summary>Avatar picture; grey while the player's timer runs.</summary>
    public View Pic { get; }

    /// <summary>The turn-timer ring; its fill grows as the time runs out.</summary>
    public View Timer { get; }

    public View TimerNumber { get; }

    public View Score { get; }

    /// <summary>Frame of the score; hidden in Points games.</summary>
    public View ScoreHolder { get; }

    public View Status { get; }

    public View StatusBase { get; }

    /// <summary>Dealer badge.</summary>
    public View Deal { get; }

    /// <summary>User id of the player on this seat; "-1" when the seat is empty.</summary>
    public string PlayerID { get; protected set; } = "-1";

    public int SeatNumber { get; private set; }

    public string getPlayerID() => PlayerID;

    /// <summary>The name shown on the seat; the local seat shows none.</summary>
    public virtual string getName() => "";

    bool IDiscardSeat.IsShown => Root.Shown;

    public void resetPlayerID() => PlayerID = "-1";

    public void SetSeatNumber(int i) => SeatNumber = i;

    public int GetSeatNumber() => SeatNumber;

    /// <summary>Stores the player's discards as last sent ("PLAYER_DISCARD").</summary>
    public void SetDiscard(IReadOnlyList<DiscardEntry> cards) => _discards = cards ?? [];

    /// <summary>The discards as last stored; empty until the first list arrives.</summary>
    public IReadOnlyList<DiscardEntry> DisCards() => _discards;

    public void setScore(int score) => Score.Text = score.ToString(CultureInfo.InvariantCulture);

    /// <summary>Shows the status badge with <paramref name="text"/>; an empty text leaves the badge as it was.</summary>
    public void setStatus(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return;
        }

        Status.Text = text;
        StatusBase.Show();
    }

    public void ShowDealer() => Deal.Show();

    public void HideDealer() => Deal.Hide();

    /// <summary>
    /// Shows <paramref name="time"/> seconds left of <paramref name="limit"/>; <paramref name="retry"/> is
    /// the "TIMER_TYPE" flag: true on normal time, false on extra time.
    /// </summary>
    /// <remarks>
    /// The ring fills from empty (all the time left) to full (none left). A limit of 0 or less
    /// shows a full ring, and time outside 0..limit is held to the ring's range, rather than
    /// writing an infinite or negative fill.
    /// </remarks>
    public void setTimerValue(int time, int limit, bool retry)
    {
        Timer.Tint = retry ? NormalTimeColour : ExtraTimeColour;
        Pic.Tint = TimerRunningTint;
        TimerNumber.Text = time.ToString(CultureInfo.InvariantCulture);
        Timer.Fill = limit <= 0 ? 1f : Math.Clamp((limit - time) * 100f / limit / 100f, 0f, 1f);
    }

    public void ClearTurn()
    {
        Timer.Fill = 0;
        Pic.Tint = Rgba.White;
        TimerNumber.Text = "";
    }

    /// <summary>Seat reset between moves and deals: status hidden, score "0", timer cleared.</summary>
    public virtual void Reset()
    {
        StatusBase.Hide();
        Score.Text = "0";
        ClearTurn();
    }

    /// <summary>The avatar named by <paramref name="pi"/>; text that names none keeps the picture.</summary>
    protected void SetAvatar(string? pi)
    {
        if (Avatars.TryGet(pi, out var picture))
        {
            Pic.Picture = picture;
        }
    }

    protected void ShowScoreUnlessPoints() => ScoreHolder.Shown = Session.Verient != Variant.Points;

    private static Rgba FromBytes(int r, int g, int b, int a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}

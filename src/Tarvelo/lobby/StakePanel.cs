using System.Globalization;
using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Wire;

namespace Tarvelo.Lobby;

/// <summary>
/// What the three stake panels share: the list of stakes offered for the current choice, the shown
/// stake and its arrows, the free or cash title, the coin check and the start.
/// </summary>
/// <remarks>
/// Every showing resets the panel's choices and rebuilds the list from the user record's catalogue.
/// The option buttons are wired once, when the panel is built: wired again at each showing, one
/// press would run its handler once per showing so far.
/// </remarks>
public abstract class StakePanel
{
    public const string FreeTitle = "Free Game";
    public const string CashTitle = "Cash Game";
    public const string NoCoinsTitle = "Alert";
    public const string NoCoinsText = "You do not have enough coins to join this table. Please join another one.";

    private readonly List<decimal> _prices = [];

    /// <param name="name">The panel's name.</param>
    /// <param name="user">The user record: the catalogue, the coins and the refresh.</param>
    /// <param name="session">The game session the start writes.</param>
    /// <param name="pop">The coin pop-up.</param>
    /// <param name="start">The start steps of the screen the panel is on.</param>
    /// <param name="log">The diagnostic log.</param>
    protected StakePanel(string name, UserController user, GameManager session, PopController pop, TableStart start, ILog? log)
    {
        ArgumentNullException.ThrowIfNull(user);
        ArgumentNullException.ThrowIfNull(session);
        ArgumentNullException.ThrowIfNull(pop);
        ArgumentNullException.ThrowIfNull(start);
        User = user;
        Session = session;
        Pop = pop;
        Start = start;
        Log = log ?? NullLog.Instance;

        Root = new View(name);
        Title = Root.Add(new View("Title"));
        PriceObject = Root.Add(new View("PriceObject"));
        Decrease = PriceObject.Add(new View("Decrease") { Text = "-" });
        PointsValue = PriceObject.Add(new View("PointsValue"));
        Increase = PriceObject.Add(new View("Increase") { Text = "+" });
        PlayButton = Root.Add(new View("Play") { Text = "Play" });
        Decrease.Clicked += PointDecreement;
        Increase.Clicked += PointIncreement;
        PlayButton.Clicked += Play;
        Root.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                OnShown();
            }
        };
        ShowStake();
    }

    public View Root { get; }

    /// <summary>"Free Game" when the session's type is practice, else "Cash Game".</summary>
    public View Title { get; }

    /// <summary>The stake chooser; hidden on free tables.</summary>
    public View PriceObject { get; }

    public View Decrease { get; }

    public View Increase { get; }

    /// <summary>The shown stake in general numeric format.</summary>
    public View PointsValue { get; }

    public View PlayButton { get; }

    /// <summary>The stakes offered for the current choice, in display order.</summary>
    public IReadOnlyList<decimal> PriceArray => _prices;

    /// <summary>Index of the shown stake in <see cref="PriceArray"/>.</summary>
    public int PriceCounter { get; private set; }

    /// <summary>The shown stake.</summary>
    public decimal point { get; private set; } = 5;

    /// <summary>The coins the play button asks for at the shown stake; 0 on a free table.</summary>
    public decimal CoinsNeeded => CoinsNeededFor(point);

    /// <summary>False while the user's coins are below <see cref="CoinsNeeded"/>, so the play button would only show the coin pop-up.</summary>
    public bool Affordable => CanAfford(point);

    /// <summary>The coins the play button would ask for at <paramref name="stake"/>; 0 on a free table.</summary>
    public decimal CoinsNeededFor(decimal stake) => Session.Type == GameType.Practice ? 0 : CoinsFor(stake);

    /// <summary>True when the user's coins reach what a seat at <paramref name="stake"/> needs.</summary>
    public bool CanAfford(decimal stake) => User.Coin >= CoinsNeededFor(stake);

    protected UserController User { get; }

    protected GameManager Session { get; }

    protected PopController Pop { get; }

    protected TableStart Start { get; }

    protected ILog Log { get; }

    /// <summary>The coins a cash seat at <paramref name="stake"/> needs: the stake itself unless the variant asks for more.</summary>
    protected virtual decimal CoinsFor(decimal stake) => stake;

    /// <summary>Run each time the panel is shown: the user record is asked for again and the panel's choices start over.</summary>
    public abstract void OnShown();

    /// <summary>The panel's play button: the coin check, the session's table kind and the start steps.</summary>
    public abstract void Play();

    /// <summary>The next stake; on the last one nothing changes.</summary>
    public void PointIncreement()
    {
        if (PriceCounter < _prices.Count - 1)
        {
            PriceCounter++;
            point = _prices[PriceCounter];
            ShowStake();
        }
    }

    /// <summary>The previous stake; on the first one nothing changes.</summary>
    public void PointDecreement()
    {
        if (PriceCounter > 0)
        {
            PriceCounter--;
            point = _prices[PriceCounter];
            ShowStake();
        }
    }

    /// <summary>The catalogue of the user record, as far as it reads.</summary>
    protected GameCatalogue Catalogue()
    {
        GameCatalogue.TryRead(User.GameInfo, out var catalogue);
        return catalogue;
    }

    /// <summary>Title and stake chooser by the session's type; a free table shows the stake 0 until the list is rebuilt.</summary>
    protected void SetTitle()
    {
        var free = Session.Type == GameType.Practice;
        Title.Text = free ? FreeTitle : CashTitle;
        PriceObject.Shown = !free;
        if (free)
        {
            point = 0;
            ShowStake();
        }
    }

    /// <summary>
    /// The stake list: the stakes of the last matching entry replace the list; with none matching the
    /// list stays. Either way the first stake is shown.
    /// </summary>
    /// <remarks>A list that was never filled (no catalogue yet) keeps the stake shown before.</remarks>
    protected void RebuildStakes(IEnumerable<IReadOnlyList<decimal>> matching)
    {
        ArgumentNullException.ThrowIfNull(matching);
        if (matching.LastOrDefault() is { } last)
        {
            _prices.Clear();
            _prices.AddRange(last);
        }

        PriceCounter = 0;
        if (_prices.Count > 0)
        {
            point = _prices[0];
        }

        ShowStake();
    }

    /// <summary>False, with the pop-up, when the user's coins are below <paramref name="needed"/>.</summary>
    protected bool HasCoins(decimal needed)
    {
        if (User.Coin >= needed)
        {
            return true;
        }

        Pop.ShowPopUp(NoCoinsTitle, NoCoinsText);
        return false;
    }

    // "G29" drops trailing zeros, so a stake read as "5.00" shows as 5. An arrow with no stake
    // beyond it is not usable, so the chooser shows where the list ends.
    private void ShowStake()
    {
        PointsValue.Text = point.ToString("G29", CultureInfo.InvariantCulture);
        Decrease.Interactable = PriceCounter > 0;
        Increase.Interactable = PriceCounter < _prices.Count - 1;
        OnStakeShown();
    }

    /// <summary>Run each time the shown stake or its list changes, for what a panel tells with the stake.</summary>
    protected virtual void OnStakeShown()
    {
    }
}

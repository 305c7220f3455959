using Tarvelo.Engine;

namespace Tarvelo.Lobby;

/// <summary>
/// The lobby's contest grid and its filter: five mode buttons (contest codes 1 to 5), 2 or 6 seats,
/// and the cards, of which exactly those of the chosen code and seats are shown.
/// </summary>
/// <remarks>
/// While the grid is shown, the shown cards' player counts are asked for again every
/// <see cref="CountSeconds"/> seconds, so the numbers stay those of now.
/// </remarks>
public sealed class FilterContestController
{
    public const double CountSeconds = 10;

    private readonly Scope _scope;
    private Engine.Timer? _counting;

    /// <param name="scope">The lobby's scope; the count refresh ends with it.</param>
    /// <param name="cards">The grid's cards, as the lobby screen lays them out.</param>
    public FilterContestController(Scope scope, IReadOnlyList<ContestScript> cards)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(cards);
        _scope = scope;
        Cards = cards;
        Root = new View("ContestGrid");
        ModeButtons = [.. Enumerable.Range(0, ContestCode.Last).Select(i => Root.Add(new Choice("Mode" + (i + 1))))];
        TwoPlayers = Root.Add(new Choice("TwoPlayers", "2 Players"));
        SixPlayers = Root.Add(new Choice("SixPlayers", "6 Players"));
        List = Root.Add(new View("List"));
        foreach (var card in cards)
        {
            List.Add(card.Root);
        }

        for (var i = 0; i < ModeButtons.Count; i++)
        {
            var index = i;
            ModeButtons[i].Clicked += () => OnclickModeButtons(index);
        }

        TwoPlayers.Clicked += TwoPlayerButton;
        SixPlayers.Clicked += SixPlayerButton;
        Root.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                OnShown();
            }
            else
            {
                OnHidden();
            }
        };
    }

    public View Root { get; }

    /// <summary>Index 0 to 4 choose contest codes 1 to 5.</summary>
    public IReadOnlyList<Choice> ModeButtons { get; }

    public Choice TwoPlayers { get; }

    public Choice SixPlayers { get; }

    /// <summary>Parent of the cards.</summary>
    public View List { get; }

    public IReadOnlyList<ContestScript> Cards { get; }

    /// <summary>The contest code shown.</summary>
    public int type { get; private set; } = 1;

    /// <summary>The seat count shown.</summary>
    public int noplayers { get; private set; } = 2;

    /// <summary>The grid was shown: Points for two, with the buttons to match, and the counts kept fresh.</summary>
    public void OnShown()
    {
        foreach (var card in Cards.Where(c => c.player == 2))
        {
            card.Root.Shown = card.game_type == 1;
        }

        Choice.ChooseOnly(ModeButtons, 0);
        ShowSeats(2);
        Refresh(1, 2);
        _counting?.Cancel();
        _counting = _scope.Every(CountSeconds, CountShown);
    }

    public void OnHidden()
    {
        _counting?.Cancel();
        _counting = null;
    }

    /// <summary>Shows exactly the cards of contest <paramref name="code"/> for <paramref name="seats"/> seats, tells them so and asks their counts.</summary>
    public void Refresh(int code, int seats)
    {
        type = code;
        noplayers = seats;
        foreach (var card in Cards)
        {
            var shown = card.player == seats && card.game_type == code;
            card.Root.Shown = shown;
            if (shown)
            {
                card.Filtered(seats, code);
                card.CountPlayers();
            }
        }
    }

    public void OnclickModeButtons(int index)
    {
        if (index < 0 || index >= ModeButtons.Count)
        {
            return;
        }

        Choice.ChooseOnly(ModeButtons, index);
        Refresh(index + 1, noplayers);
    }

    public void TwoPlayerButton()
    {
        ShowSeats(2);
        Refresh(type, 2);
    }

    public void SixPlayerButton()
    {
        ShowSeats(6);
        Refresh(type, 6);
    }

    private void ShowSeats(int seats) => Choice.ChooseOnly([TwoPlayers, SixPlayers], seats == 2 ? 0 : 1);

    private void CountShown()
    {
        foreach (var card in Cards.Where(c => c.Root.Shown))
        {
            card.CountPlayers();
        }
    }
}

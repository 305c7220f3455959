using System.Globalization;
using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Wire;

namespace Tarvelo.Lobby;

/// <summary>The Deal stake panel: the seat option and the entry fee; the number of deals comes with the stake.</summary>
/// <remarks>The third option repeats the second's 6 seats, and so its label.</remarks>
public sealed class DealGamePanelController : StakePanel
{
    // The third option also gives 6 seats: the catalogue has one Deal entry per seat count.
    private static readonly int[] SeatsByButton = [2, 6, 6];

    public DealGamePanelController(UserController user, GameManager session, PopController pop, TableStart start, ILog? log = null)
        : base("DealGamePanel", user, session, pop, start, log)
    {
        OptionButtons = [.. SeatsByButton.Select((seats, i) => Root.Add(new Choice("Option" + i, SeatsLabel(seats))))];
        DealsValue = Root.Add(new View("DealsValue"));
        for (var i = 0; i < OptionButtons.Count; i++)
        {
            var index = i;
            OptionButtons[i].Clicked += () => SelectOption(index);
        }
    }

    /// <summary>Index 0 gives 2 seats, indexes 1 and 2 give 6.</summary>
    public IReadOnlyList<Choice> OptionButtons { get; }

    /// <summary>The number of deals played at the shown stake, as "2 Deals"; empty when the catalogue has none for it.</summary>
    public View DealsValue { get; }

    public override void OnShown()
    {
        User.RefreshData();
        Session.VerientValue = 2;
        Session.NumberOfUser = 2;
        SetTitle();
        SelectOption(0);
    }

    public void SelectOption(int index)
    {
        if (index < 0 || index >= SeatsByButton.Length)
        {
            return;
        }

        Session.NumberOfUser = SeatsByButton[index];
        Choice.ChooseOnly(OptionButtons, index);
        RebuildStakes(Catalogue().DealGames
            .Where(g => g.Player == Session.NumberOfUser)
            .Select(g => (IReadOnlyList<decimal>)g.Formats.Select(f => f.Price).ToList()));
    }

    public override void Play()
    {
        if (!Start.CanStart)
        {
            return;
        }

        if (Session.Type == GameType.Practice)
        {
            Session.Price = 0;
        }
        else
        {
            if (!HasCoins(point))
            {
                return;
            }

            Session.Price = point;
        }

        Session.Verient = Variant.Deal;
        Session.VerientValue = Deals();
        Log.Info("working");
        Start.Run();
    }

    protected override void OnStakeShown()
    {
        // Built before the options exist: the base shows its first stake while it is made.
        if (DealsValue is null)
        {
            return;
        }

        var deals = Deals();
        DealsValue.Text = deals switch
        {
            <= 0 => "",
            1 => "1 Deal",
            _ => deals.ToString(CultureInfo.InvariantCulture) + " Deals",
        };
    }

    private static string SeatsLabel(int seats) => seats.ToString(CultureInfo.InvariantCulture) + " Players";

    /// <summary>The deal count of the first format, among the seat count's entries, whose stake is the shown one; 0 when none is.</summary>
    private int Deals() => Catalogue().DealGames
        .Where(g => g.Player == Session.NumberOfUser)
        .SelectMany(g => g.Formats)
        .Where(f => f.Price == point)
        .Select(f => f.Deal)
        .FirstOrDefault();
}

/*
 * Keeps the pool limit and seat count in the shared session and offers the stakes that fit both.
 * Each selection writes its value there, marks its button and rebuilds the list from the user
 * record's catalogue. The base class calls OnShown at each showing and Play on its button, which
 * writes price and variant before the start steps run.
 */
using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Wire;

namespace Tarvelo.Lobby;

/// <summary>The Pool stake panel: the pool limit (51, 101, 201), 2 or 6 seats and the entry fee.</summary>
public sealed class PoolGamePanelController : StakePanel
{
    private static readonly int[] SeatsByButton = [2, 6];
    private static readonly int[] PoolsByButton = [PoolLimit.Points51, PoolLimit.Points101, PoolLimit.Points201];

    public PoolGamePanelController(UserController user, GameManager session, PopController pop, TableStart start, ILog? log = null)
        : base("PoolGamePanel", user, session, pop, start, log)
    {
        SeatButtons = [Root.Add(new Choice("TwoSeats", "2 Players")), Root.Add(new Choice("SixSeats", "6 Players"))];
        PoolButtons = [Root.Add(new Choice("Pool51", "51")), Root.Add(new Choice("Pool101", "101")), Root.Add(new Choice("Pool201", "201"))];
        for (var i = 0; i < SeatButtons.Count; i++)
        {
            // The lambda needs its own copy: handlers sharing i would all pass its final value, 2,
            // which SelectSeats ignores.
            var index = i;
            SeatButtons[i].Clicked += () => SelectSeats(index);
        }

        for (var i = 0; i < PoolButtons.Count; i++)
        {
            var index = i;
            PoolButtons[i].Clicked += () => SelectPool(index);
        }
    }

    /// <summary>Index 0 gives 2 seats, index 1 gives 6.</summary>
    public IReadOnlyList<Choice> SeatButtons { get; }

    /// <summary>Index 0 gives pool 51, 1 gives 101, 2 gives 201.</summary>
    public IReadOnlyList<Choice> PoolButtons { get; }

    public override void OnShown()
    {
        User.RefreshData();
        Session.VerientValue = PoolLimit.Points51;
        // Set before SelectPool, whose rebuild filters on seats too and would otherwise use the
        // previous count.
        Session.NumberOfUser = 2;
        SetTitle();
        SelectPool(0);
        SelectSeats(0);
    }

    public void SelectPool(int index)
    {
        if (index < 0 || index >= PoolsByButton.Length)
        {
            return;
        }

        Session.VerientValue = PoolsByButton[index];
        Choice.ChooseOnly(PoolButtons, index);
        Rebuild();
    }

    public void SelectSeats(int index)
    {
        if (index < 0 || index >= SeatsByButton.Length)
        {
            return;
        }

        Session.NumberOfUser = SeatsByButton[index];
        Choice.ChooseOnly(SeatButtons, index);
        Rebuild();
    }

    public override void Play()
    {
        // Run checks this as well, but only after the session has been written.
        if (!Start.CanStart)
        {
            return;
        }

        if (Session.Type == GameType.Practice)
        {
            // On a free table point can still hold a catalogue stake after a rebuild, so it is not
            // used.
            Session.Price = 0;
        }
        else
        {
            Log.Info("Play Button Clicked");
            if (!HasCoins(point))
            {
                return;
            }

            Session.Price = point;
        }

        Session.Verient = Variant.Pool;
        Start.Run();
    }

    /// <summary>
    /// With 6 seats and pool 201, only entries with Player 6 and Pool 201 pass.
    /// </summary>
    private void Rebuild() => RebuildStakes(Catalogue().PoolGames
        .Where(g => g.Player == Session.NumberOfUser && g.Pool == Session.VerientValue)
        .Select(g => g.Prices));
}

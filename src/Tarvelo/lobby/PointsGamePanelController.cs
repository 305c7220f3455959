/*
 * Turns a seat choice and a point value into the session settings of a Points table, then starts
 * it. SelectSeats stores the seat count and rebuilds the stakes from the catalogue entries for it;
 * Play takes the current stake, checks coins unless the game is practice, and fills the session
 * before running the start steps.
 */
using Tarvelo.Account;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Shell;
using Tarvelo.Wire;

namespace Tarvelo.Lobby;

/// <summary>The Points stake panel: 2 or 6 seats and the point value.</summary>
public sealed class PointsGamePanelController : StakePanel
{
    /// <summary>A cash Points seat needs this many times the point value in coins.</summary>
    public const int SeatFactor = 80;

    /// <summary>
    /// Positions must match SeatButtons, since a button's index looks up its seats here.
    /// </summary>
    private static readonly int[] SeatsByButton = [2, 6];

    public PointsGamePanelController(UserController user, GameManager session, PopController pop, TableStart start, ILog? log = null)
        : base("PointsGamePanel", user, session, pop, start, log)
    {
        SeatButtons = [Root.Add(new Choice("TwoSeats", "2 Players")), Root.Add(new Choice("SixSeats", "6 Players"))];
        for (var i = 0; i < SeatButtons.Count; i++)
        {
            // The lambda needs its own copy: the loop's i is shared and ends at 2, which
            // SelectSeats ignores.
            var index = i;
            SeatButtons[i].Clicked += () => SelectSeats(index);
        }
    }

    /// <summary>Index 0 gives 2 seats, index 1 gives 6.</summary>
    public IReadOnlyList<Choice> SeatButtons { get; }

    public override void OnShown()
    {
        User.RefreshData();
        Session.NumberOfUser = 2;
        SetTitle();
        SelectSeats(0);
    }

    public void SelectSeats(int index)
    {
        if (index < 0 || index >= SeatsByButton.Length)
        {
            return;
        }

        Session.NumberOfUser = SeatsByButton[index];
        Choice.ChooseOnly(SeatButtons, index);
        // The filter reads the seat count back from the session, so it must be stored first.
        RebuildStakes(Catalogue().PointGames.Where(g => g.Player == Session.NumberOfUser).Select(g => g.Prices));
    }

    /// <summary>
    /// A stake of 0.5 needs 80 * 0.5 = 40 coins.
    /// </summary>
    protected override decimal CoinsFor(decimal stake) => SeatFactor * stake;

    public override void Play()
    {
        if (!Start.CanStart)
        {
            return;
        }

        Log.Info("Play Button Clicked");
        if (Session.Type == GameType.Practice)
        {
            Session.Price = 0;
        }
        else
        {
            if (!HasCoins(CoinsFor(point)))
            {
                return;
            }

            // The session gets the bare point value, not the multiplied coins.
            Session.Price = point;
        }

        Session.Verient = Variant.Points;
        Session.VerientValue = 0;
        Start.Run();
    }
}

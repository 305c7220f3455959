using System.Globalization;
using Tarvelo.Account;
using Tarvelo.Api;
using Tarvelo.Lobby;
using Tarvelo.Realtime;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Screens;

/// <summary>
/// The ready-made tables of the lobby's grid: for every contest code and seat count a free table and
/// three stakes, and the words each card and mode button shows.
/// </summary>
internal static class ContestCards
{
    private static readonly CultureInfo Invariant = CultureInfo.InvariantCulture;

    // Stakes per contest code 1 to 5: the Points cards are point values, the others entry fees.
    private static readonly decimal[][] Stakes =
    [
        [0m, 0.1m, 0.5m, 1m],
        [0m, 10m, 50m, 100m],
        [0m, 10m, 50m, 100m],
        [0m, 5m, 25m, 100m],
        [0m, 5m, 25m, 100m],
    ];

    private static readonly int[] Seats = [2, 6];

    /// <summary>The mode buttons' labels, for contest codes 1 to 5.</summary>
    public static readonly string[] ModeLabels = ["Points", "Pool 201", "Pool 101", "Best of 2", "Best of 6"];

    /// <summary>What each kind is called on its cards.</summary>
    public static readonly string[] KindNames = ["Points Rummy", "Pool Rummy · 201", "Pool Rummy · 101", "Deals Rummy · 2 deals", "Deals Rummy · 6 deals"];

    public static IReadOnlyList<ContestScript> Make(APIManager api, UserController user, GameManager session, PopController pop, TableStart start)
    {
        var cards = new List<ContestScript>();
        for (var code = ContestCode.First; code <= ContestCode.Last; code++)
        {
            foreach (var seats in Seats)
            {
                foreach (var stake in Stakes[code - 1])
                {
                    cards.Add(new ContestScript(code, seats, stake, api, user, session, pop, start));
                }
            }
        }

        return cards;
    }

    /// <summary>The card's fixed words: the stake, what the stake is, the seats, and what a seat needs.</summary>
    public static CardWords WordsOf(ContestScript card)
    {
        var free = card.Amount == 0;
        return new CardWords(
            free ? "FREE" : "₹" + card.Amount.ToString("G29", Invariant),
            free ? "Practice chips" : card.game_type == 1 ? "Point value" : "Entry fee",
            card.player.ToString(Invariant) + " Players",
            free ? "No coins needed" : "Needs ₹" + card.CoinsNeeded.ToString("G29", Invariant));
    }
}

/// <summary>The words of one contest card, made once.</summary>
internal sealed record CardWords(string Stake, string StakeKind, string Seats, string Needs);

/// <summary>A text made from a screen object's text, made again only when that text changes.</summary>
internal sealed class DerivedText(Func<string, string> make)
{
    private string? _from;
    private string _text = "";

    public string Of(string from)
    {
        if (!ReferenceEquals(from, _from))
        {
            _from = from;
            _text = make(from);
        }

        return _text;
    }
}

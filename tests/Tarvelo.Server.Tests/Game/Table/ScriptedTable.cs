using Tarvelo.Server.Game;
using Tarvelo.Wire;

namespace Tarvelo.Server.Tests.Game.Table;

/// <summary>
/// Tables whose toss and deck are written out: players "A", "B", "C", ... sit in that order, "A"
/// wins the toss and plays first, and the hands are dealt as given, "A"'s first.
/// </summary>
internal static class ScriptedTable
{
    public static readonly string[] Players = ["A", "B", "C", "D", "E", "F"];

    private static readonly string[] TossCards = ["AS", "2D", "3D", "4D", "5D", "6D"];

    /// <summary>Seats the players and runs the table to the first player's first turn; <paramref name="after"/> are the draws of the deals after it.</summary>
    public static TableRig Start(
        TableKind kind,
        string[] hands,
        string cut,
        string open,
        string closed = "",
        EngineSettings? settings = null,
        IEnumerable<int>? after = null)
    {
        var source = new ScriptedSource(7)
            .Then(DeckScript.Toss(TossCards[..hands.Length]))
            .Then(DeckScript.Deal(kind.Packs, hands, cut, open, closed))
            .Then(after ?? []);
        var rig = new TableRig(kind, source, settings);
        foreach (var player in Players[..hands.Length])
        {
            rig.Join(player);
        }

        rig.RunUntil(() => rig.View("A").TurnPlayer == "A");
        return rig;
    }

    public static TableKind Private(int variant = Variant.Points, int value = 0, int seats = 2) =>
        new(GameType.Private, variant, value, seats, 0m);

    public static TableKind Cash(int variant, int value, int seats, decimal price) => new(GameType.Cash, variant, value, seats, price);

    /// <summary>The id of the card written <paramref name="word"/> in <paramref name="user"/>'s hand (the first copy).</summary>
    public static int Id(this TableRig rig, string user, string word) => rig.Card(user, word).Id;

    public static Card Card(this TableRig rig, string user, string word) =>
        rig.Player(user).Hand.First(c => c.ToString() == word);

    internal static TablePlayer Player(this TableRig rig, string user) => rig.Engine.Seats.Single(p => p.UserId == user);

    /// <summary>The hand as written: "7H 8H 9H ...".</summary>
    public static string HandText(this TableRig rig, string user) => string.Join(' ', rig.Player(user).Hand);

    /// <summary>Draws the top closed card and discards it again.</summary>
    public static void DrawAndDiscard(this TableRig rig, string user)
    {
        rig.Send(user, OutboundTag.REQUEST_NEW_CARD);
        rig.Discard(user, rig.View(user).Last<CardMoveMessage>().Card.Id);
    }

    /// <summary>Reports the arrangement written in cards ("7H 8H 9H | 5S 5D 5C") of the player's hand, copies taken in hand order.</summary>
    public static void ReportCards(this TableRig rig, string user, string groups)
    {
        var hand = rig.Player(user).Hand.ToList();
        var ids = new List<string>();
        foreach (var word in groups.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (word == "|")
            {
                ids.Add(ArrangementRequest.Gap);
                continue;
            }

            var card = hand.First(c => c.ToString() == word);
            hand.Remove(card);
            ids.Add(card.Id.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        rig.Send(user, new ArrangementRequest(WireList<string>.Of(ids)));
    }

    /// <summary>Random draws for a whole deal, for a deal whose cards do not matter.</summary>
    public static IEnumerable<int> AnyDeal(int packs, int seed)
    {
        var random = new Random(seed);
        for (var i = (packs * Deck.PackSize) - 1; i > 0; i--)
        {
            yield return random.Next(i + 1);
        }
    }

    public static List<T> Got<T>(this TableRig rig, string user, int from)
        where T : InboundMessage => rig.Since(user, from).OfType<T>().ToList();
}

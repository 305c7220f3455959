/*
 * Holds the fixed sentences and status words shown to players, with small formatters for those
 * that carry a number, name or amount. It keeps no state, so there is no order of calls to
 * respect. Wait times go through one helper that picks singular or plural, and amounts through
 * another that fixes the decimals.
 */
using System.Globalization;

namespace Tarvelo.Server.Game;

/// <summary>The engine's words to the players; the client shows them as sent.</summary>
internal static class TableTexts
{
    public const string NotYourTurn = "It is not your turn.";
    public const string AlreadyDrawn = "You have already drawn a card.";
    public const string DrawFirst = "Draw a card first.";
    public const string NotInHand = "That card is not in your hand.";
    public const string JokerOnOpenPile = "A joker on the open pile cannot be taken.";
    public const string OpenPileEmpty = "The open pile is empty.";
    public const string TimeIsUp = "Your time is up.";
    public const string NoDropInDeal = "There is no drop in a Deal game.";
    public const string DropOnYourTurn = "You can drop only on your turn, before you draw.";
    public const string NotNow = "That cannot be done now.";
    public const string NotSeated = "You have no seat at this table.";
    public const string TableFull = "This table is full.";
    public const string TableClosed = "This table is closed.";
    public const string NotTheHand = "Your arrangement does not match your hand. Arrange your cards and declare again.";
    public const string NoRejoin = "You cannot rejoin now.";
    public const string NoSplit = "There is no split on offer.";
    /// <summary>
    /// The count is written out here, while Missed takes its limit as an argument; if the limit
    /// changes, this sentence has to change with it.
    /// </summary>
    public const string MissedDropped = "You missed three turns and were dropped.";
    public const string NextDeal = "A game is on. You play from the next deal.";

    public const string DeclarePrompt = "Group your cards and declare.";
    public const string ValidShow = "Valid show. You win the deal.";
    public const string WrongShow = "Wrong show.";

    /// <summary>
    /// Bare words without a full stop, unlike the sentences above: WrongShowStatus differs from
    /// WrongShow in just that.
    /// </summary>
    public const string Won = "Won";
    public const string Lost = "Lost";
    public const string Dropped = "Dropped";
    public const string WrongShowStatus = "Wrong show";
    public const string Left = "Left";
    public const string Eliminated = "Eliminated";

    public const string Accepted = "Accepted";
    public const string Declined = "Declined";

    public const string YouWon = "You won";
    public const string GameOver = "Game over";
    public const string Split = "Split";
    public const string Rejoin = "Rejoin";

    /// <summary>
    /// Rounds to whole seconds, with halves going to the even number: 2.5 s reads "2 seconds", 3.5
    /// s "4 seconds", and 0.4 s "0 seconds".
    /// </summary>
    public static string GameStartsIn(TimeSpan wait) => $"The game starts in {Seconds((int)Math.Round(wait.TotalSeconds))}.";

    /// <summary>
    /// Deal 1 or lower is announced as the game itself; deal 2 gives "Deal 2 starts."
    /// </summary>
    public static string DealStarts(int deal) => deal <= 1 ? "The game starts." : $"Deal {deal} starts.";

    public static string OthersDeclare(string name) => $"{name} has shown. Group your cards and declare.";

    public static string Missed(int missed, int limit) => $"You missed your turn ({missed} of {limit}).";

    public static string NextDealIn(int seconds) => $"Next deal in {Seconds(seconds)}.";

    public static string NextGameIn(int seconds) => $"Next game in {Seconds(seconds)}.";

    /// <summary>
    /// A fee of zero or less leaves the price out of the question.
    /// </summary>
    public static string RejoinOffer(int score, decimal fee) =>
        fee > 0 ? $"Rejoin the game at {score} points for {Money(fee)}?" : $"Rejoin the game at {score} points?";

    /// <summary>
    /// Two decimals and a point whatever the server's culture, without thousands separators: 1234.5
    /// becomes "1234.50".
    /// </summary>
    public static string Money(decimal amount) => amount.ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>
    /// Only exactly 1 is singular, so 0 gives "0 seconds".
    /// </summary>
    private static string Seconds(int n) => n == 1 ? "1 second" : n.ToString(CultureInfo.InvariantCulture) + " seconds";
}

/*
 * Builds the parts that table tests share, without a dispatcher or a real connection. The session
 * and client must exist before the realtime controller that takes them, and the loop runs on the
 * manual clock, so time moves when a test moves it.
 */
using System.Text.Json;
using Tarvelo.Account;
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Realtime;
using Tarvelo.Tests.Realtime;

namespace Tarvelo.Tests.Table;

/// <summary>One table's shared parts on a manual clock, with a room client that keeps what was sent.</summary>
internal sealed class TableFixture
{
    public const string Me = "1042";

    public TableFixture()
    {
        Clock = new ManualClock();
        Loop = new GameLoop(Clock);
        Session = new GameManager(Me) { CurrentTournamentID = "R77" };
        Client = new FakeRoomClient();
        Realtime = new RealtimeController(Session, () => "Asha", Client);
    }

    public ManualClock Clock { get; }

    public GameLoop Loop { get; }

    public Scope Scope => Loop.Root;

    public GameManager Session { get; }

    public FakeRoomClient Client { get; }

    public RealtimeController Realtime { get; }

    public CardStore Store { get; } = new();

    public AvatarList Avatars { get; } = new();

    /// <summary>The "TAG" of every chat sent, in order.</summary>
    public List<string> SentTags => Client.Sent.Select(t =>
    {
        // Parsed anew at each read; a chat that is not JSON or has no "TAG" throws and so fails
        // the test.
        using var doc = JsonDocument.Parse(t);
        return doc.RootElement.GetProperty("TAG").GetString() ?? "";
    }).ToList();

    /// <summary>
    /// Rank and suit are derived from the picture index, so the three cannot disagree.
    /// </summary>
    public static CardSet Card(int picture, bool joker = false, int id = 100) =>
        new(CardCodes.RankOf(picture), picture, CardCodes.SuitOf(picture), id, joker);
}

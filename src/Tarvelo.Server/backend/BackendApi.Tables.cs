using System.Globalization;
using System.Text.Json.Nodes;
using Tarvelo.Server.Rooms;

namespace Tarvelo.Server.Backend;

public sealed partial class BackendApi
{
    /// <summary>The room properties of an ordinary table, as the app's property join sends them.</summary>
    public static readonly string[] TableKindFields = ["TOURAMENT_ID", "GameType", "Verient", "VerientType", "Table", "GameMode", "Price"];

    private const int MaxKindLength = 32;

    /// <summary>The room server of this host, when it runs one; null otherwise, or while it is not running.</summary>
    internal Func<IRoomCensus?> Census { get; init; } = () => null;

    /// <remarks>
    /// Counted from the room server of this host, so the numbers are those of the tables players can
    /// join here. A room server elsewhere is not asked: the answer is then a refusal, never a guess.
    /// </remarks>
    private Task<BackendReply> TablePlayersAsync(TagRequest request, CancellationToken ct)
    {
        if (request.SessionUser is null)
        {
            return Task.FromResult(BackendReply.Fail("Please sign in."));
        }

        var wanted = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var field in TableKindFields)
        {
            var value = request.Form[field];
            if (value.Length is 0 or > MaxKindLength)
            {
                return Task.FromResult(BackendReply.Fail("Which tables to count was not understood."));
            }

            wanted[field] = value;
        }

        if (Census() is not { } census)
        {
            return Task.FromResult(BackendReply.Fail("Table counts are not available."));
        }

        var players = census.PlayersSeated(wanted);
        return Task.FromResult(BackendReply.Ok(new JsonObject { ["players"] = players.ToString(CultureInfo.InvariantCulture) }));
    }
}

namespace Tarvelo.Api;

public static partial class Requests
{
    /// <summary>The user's tournament list. GET; the body holds only the common fields.</summary>
    public static PathRequest TournamentByUser(string userId) => new("tournament_by_user/" + Segment(userId), new RequestForm());

    /// <summary>Joins a tournament. POST with the overlay.</summary>
    public static PathRequest JoinTournament(string tournamentId, string userId, string userName) =>
        new("join_tournament", new RequestForm()
            .AddField("tournament_id", tournamentId).AddField("user_id", userId).AddField("user_name", userName));

    /// <summary>Asks to enter a due tournament's room. POST with the overlay.</summary>
    public static PathRequest JoinRoom(string tournamentId, string userId) =>
        new("join_room", new RequestForm().AddField("tournament_id", tournamentId).AddField("user_id", userId));

    /// <summary>Who creates the tournament room. GET.</summary>
    public static PathRequest TournamentDetail(string tournamentId) => new("tournament_detail/" + Segment(tournamentId), new RequestForm());

    /// <summary>The tables of a running tournament. GET.</summary>
    public static PathRequest TournamentStatus(string tournamentId) => new("tournament_status/" + Segment(tournamentId), new RequestForm());

    /// <summary>The final ranking. GET.</summary>
    public static PathRequest TournamentResult(string tournamentId) => new("tournament_result/" + Segment(tournamentId), new RequestForm());

    // An id comes from a server reply; escaping keeps a stray "/" or "?" from changing the address,
    // and a bare dot segment (which the address would resolve away) names nothing.
    private static string Segment(string id) => id is null or "." or ".." ? "" : Uri.EscapeDataString(id);
}

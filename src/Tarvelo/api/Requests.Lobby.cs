namespace Tarvelo.Api;

public static partial class Requests
{
    /// <summary>
    /// How many players sit right now at tables of one kind: the room properties a property join for
    /// that kind would send, as fields in their order. Background. Added by this backend.
    /// </summary>
    public static RequestForm TablePlayers(IEnumerable<KeyValuePair<string, string>> roomProperties)
    {
        ArgumentNullException.ThrowIfNull(roomProperties);
        var form = Tag("TABLE_PLAYERS");
        foreach (var (name, value) in roomProperties)
        {
            form.AddField(name, value);
        }

        return form;
    }
}

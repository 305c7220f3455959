namespace Tarvelo.Server.Backend;

/// <summary>An offer shown in the app's offer list; it leaves the list after <see cref="Until"/> (a date in India).</summary>
public sealed record Offer
{
    public required string Title { get; init; }
    public string Description { get; init; } = "";
    public string Code { get; init; } = "";

    /// <summary>Shown unchanged, such as "Valid till 31 March".</summary>
    public string Expiry { get; init; } = "";

    /// <summary>The picture's file name under the site's offer folder.</summary>
    public string Logo { get; init; } = "";

    public DateOnly? Until { get; init; }
}

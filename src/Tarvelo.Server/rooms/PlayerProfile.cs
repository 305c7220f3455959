namespace Tarvelo.Server.Rooms;

/// <summary>How a player appears at a table: the name on his seat and his avatar number.</summary>
public sealed record PlayerProfile(string DisplayName, int Avatar);

namespace Tarvelo.Server.Storage;

/// <summary>New profile values; a verified flag is kept only while its address stays the same.</summary>
public sealed record ProfileUpdate
{
    public required string Name { get; init; }
    public required string NameKey { get; init; }
    public required string Mobile { get; init; }
    public required string Email { get; init; }
    public required string KycName { get; init; }
    public required string State { get; init; }
    public required string Dob { get; init; }
    public required string Gender { get; init; }
}

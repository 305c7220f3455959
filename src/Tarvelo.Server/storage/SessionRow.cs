/*
 * A session's owner and times, filled by FindSessionAsync and without the token hash.
 */
namespace Tarvelo.Server.Storage;

public sealed record SessionRow(long UserId, long CreatedAt, long LastUsedAt);

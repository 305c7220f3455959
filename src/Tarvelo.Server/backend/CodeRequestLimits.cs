using System.Net;
using System.Net.Sockets;
using System.Threading.RateLimiting;
using Microsoft.AspNetCore.RateLimiting;

namespace Tarvelo.Server.Backend;

/// <summary>
/// How many code requests ("OTP") the server takes: <see cref="ServerOptions.OtpClientHourlyCap"/> an
/// hour from one client address, <see cref="ServerOptions.OtpServerHourlyCap"/> an hour from everyone
/// together. Each is a token bucket: the full count at once, then one more every hour / count.
/// </summary>
/// <remarks>The per-number cap (<see cref="ServerOptions.OtpHourlyCap"/>) is the store's; this one stops a client spreading codes over many numbers.</remarks>
internal static class CodeRequestLimits
{
    public const string Refusal = "Too many codes were requested. Please try again later.";

    public static void Configure(RateLimiterOptions limiter, PartitionedRateLimiter<HttpContext> limits, Action? refused = null)
    {
        ArgumentNullException.ThrowIfNull(limiter);
        limiter.RejectionStatusCode = StatusCodes.Status429TooManyRequests;
        limiter.GlobalLimiter = limits;
        limiter.OnRejected = async (rejected, ct) =>
        {
            refused?.Invoke();
            var response = rejected.HttpContext.Response;
            if (rejected.Lease.TryGetMetadata(MetadataName.RetryAfter, out var retryAfter))
            {
                response.Headers.RetryAfter = ((int)Math.Ceiling(retryAfter.TotalSeconds)).ToString(System.Globalization.CultureInfo.InvariantCulture);
            }

            await BackendReply.Fail(Refusal, StatusCodes.Status429TooManyRequests).WriteAsync(response, ct).ConfigureAwait(false);
        };
    }

    public static PartitionedRateLimiter<HttpContext> Create(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var perClient = PartitionedRateLimiter.Create<HttpContext, string>(context => IsCodeRequest(context)
            ? RateLimitPartition.GetTokenBucketLimiter(ClientKey(context.Connection.RemoteIpAddress), _ => Bucket(options.OtpClientHourlyCap))
            : RateLimitPartition.GetNoLimiter(""));
        var overall = PartitionedRateLimiter.Create<HttpContext, string>(context => IsCodeRequest(context)
            ? RateLimitPartition.GetTokenBucketLimiter("all", _ => Bucket(options.OtpServerHourlyCap))
            : RateLimitPartition.GetNoLimiter(""));
        return PartitionedRateLimiter.CreateChained(perClient, overall);
    }

    /// <summary>One client: an IPv4 address, or the /64 network of an IPv6 one (a single machine is usually given a whole /64).</summary>
    public static string ClientKey(IPAddress? address)
    {
        if (address is null)
        {
            return "unknown";
        }

        if (address.IsIPv4MappedToIPv6)
        {
            address = address.MapToIPv4();
        }

        if (address.AddressFamily != AddressFamily.InterNetworkV6)
        {
            return address.ToString();
        }

        var bytes = address.GetAddressBytes();
        Array.Clear(bytes, 8, 8);
        return new IPAddress(bytes) + "/64";
    }

    private static bool IsCodeRequest(HttpContext context) => BackendEndpoints.FormOf(context) is { } form && form["TAG"] == "OTP";

    private static TokenBucketRateLimiterOptions Bucket(int perHour) => new()
    {
        TokenLimit = perHour,
        TokensPerPeriod = 1,
        ReplenishmentPeriod = TimeSpan.FromHours(1) / perHour,
        QueueLimit = 0,
        AutoReplenishment = true,
    };
}

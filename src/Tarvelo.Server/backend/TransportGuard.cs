/*
 * Lets a request through if it came over HTTPS or from a loopback address, and answers others with
 * 403 before later middleware runs.
 */
using System.Net;

namespace Tarvelo.Server.Backend;

/// <summary>Plain HTTP is taken only from this machine; everything else must come over HTTPS.</summary>
internal static class TransportGuard
{
    public static bool Allows(HttpContext context) => context.Request.IsHttps || IsLoopback(context.Connection.RemoteIpAddress);

    public static bool IsLoopback(IPAddress? address) =>
        address is not null && IPAddress.IsLoopback(address.IsIPv4MappedToIPv6 ? address.MapToIPv4() : address);

    public static async Task Middleware(HttpContext context, RequestDelegate next)
    {
        if (!Allows(context))
        {
            await BackendReply.Fail("Please connect over HTTPS.", StatusCodes.Status403Forbidden)
                .WriteAsync(context.Response, context.RequestAborted).ConfigureAwait(false);
            return;
        }

        await next(context).ConfigureAwait(false);
    }
}

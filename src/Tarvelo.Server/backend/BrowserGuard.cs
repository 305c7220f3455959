using System.Net;

namespace Tarvelo.Server.Backend;

/// <summary>
/// Keeps web pages out. Host names other than the server's own are refused by host filtering
/// (<see cref="AllowedHosts"/>), so a page whose name was pointed at this machine (DNS rebinding)
/// is not answered; a browser request from a page of another origin (its <c>Origin</c> header) is
/// refused here. The app and other programs send no <c>Origin</c>.
/// </summary>
internal static class BrowserGuard
{
    /// <summary>Host names a loopback server answers to, whatever the settings.</summary>
    public static readonly string[] LoopbackNames = ["localhost", "127.0.0.1", "[::1]"];

    /// <summary>
    /// The host names requests may name: the setting when given, otherwise the loopback names and the
    /// host names of the listening addresses.
    /// </summary>
    /// <exception cref="ArgumentException">A listening address stands for every address and no setting names the hosts.</exception>
    public static IReadOnlyList<string> AllowedHosts(ServerOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.AllowedHosts is { Count: > 0 } set)
        {
            return [.. set.Concat(LoopbackNames).Distinct(StringComparer.OrdinalIgnoreCase)];
        }

        var hosts = new List<string>(LoopbackNames);
        foreach (var url in options.Urls)
        {
            var host = BindingAddress.Parse(url).Host;
            if (host is "*" or "+" || (IPAddress.TryParse(host.Trim('[', ']'), out var ip) && (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any))))
            {
                throw new ArgumentException(
                    $"Setting AllowedHosts must name the host names clients use: \"{url}\" listens on every address, and requests naming other hosts are refused.");
            }

            hosts.Add(host.Contains(':', StringComparison.Ordinal) && !host.StartsWith('[') ? "[" + host + "]" : host);
        }

        return [.. hosts.Distinct(StringComparer.OrdinalIgnoreCase)];
    }

    /// <summary>Whether a request's <c>Origin</c>, if it has one, is this server as the request itself names it.</summary>
    public static bool IsOwnOrigin(HttpRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var origin = request.Headers.Origin.ToString();
        if (origin.Length == 0)
        {
            return true;
        }

        if (!Uri.TryCreate(origin, UriKind.Absolute, out var uri) || uri.AbsolutePath != "/" || !request.Host.HasValue)
        {
            // "null" (a sandboxed page, a file) and anything else that names no origin.
            return false;
        }

        var ownPort = request.Host.Port ?? (request.IsHttps ? 443 : 80);
        return uri.Scheme.Equals(request.Scheme, StringComparison.OrdinalIgnoreCase) &&
            uri.IdnHost.Equals(request.Host.Host.Trim('[', ']'), StringComparison.OrdinalIgnoreCase) &&
            uri.Port == ownPort;
    }

    public static async Task Middleware(HttpContext context, RequestDelegate next)
    {
        if (!IsOwnOrigin(context.Request))
        {
            await BackendReply.Fail("Requests from other web pages are not accepted.", StatusCodes.Status403Forbidden)
                .WriteAsync(context.Response, context.RequestAborted).ConfigureAwait(false);
            return;
        }

        await next(context).ConfigureAwait(false);
    }
}

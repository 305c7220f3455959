using System.Net;
using System.Text.Json.Nodes;

namespace Tarvelo.Server.Sandbox;

/// <summary>The sandbox's pages, answered only to a browser or tool on this machine.</summary>
internal static class SandboxEndpoints
{
    private const int PageSize = 100;

    public static void Map(WebApplication app, SandboxOutbox outbox)
    {
        // GET /sandbox/outbox[?to=NUMBER]: the newest messages first.
        app.MapGet("/sandbox/outbox", async context =>
        {
            if (!IsLocal(context))
            {
                context.Response.StatusCode = StatusCodes.Status404NotFound;
                return;
            }

            var to = context.Request.Query["to"].ToString().Trim();
            var list = new JsonArray();
            foreach (var m in outbox.ReadAll().Where(m => to.Length == 0 || string.Equals(m.To, to, StringComparison.OrdinalIgnoreCase)).Reverse().Take(PageSize))
            {
                list.Add(new JsonObject
                {
                    ["id"] = m.Id,
                    ["at"] = m.At.ToString("O", System.Globalization.CultureInfo.InvariantCulture),
                    ["channel"] = m.Channel,
                    ["to"] = m.To,
                    ["text"] = m.Text,
                });
            }

            context.Response.ContentType = "application/json; charset=utf-8";
            context.Response.Headers.CacheControl = "no-store";
            await context.Response.WriteAsync(new JsonObject { ["status"] = "OK", ["message"] = "", ["data"] = list }.ToJsonString(), context.RequestAborted).ConfigureAwait(false);
        });
    }

    /// <remarks>
    /// The connection must come from loopback, and the Host must be a loopback name too, so that a web
    /// page whose name was pointed at 127.0.0.1 cannot read codes from the browser.
    /// </remarks>
    internal static bool IsLocal(HttpContext context)
    {
        var remote = context.Connection.RemoteIpAddress;
        if (remote is null || !IPAddress.IsLoopback(remote.IsIPv4MappedToIPv6 ? remote.MapToIPv4() : remote))
        {
            return false;
        }

        var host = context.Request.Host.Host.Trim('[', ']');
        return host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ||
               (IPAddress.TryParse(host, out var ip) && IPAddress.IsLoopback(ip));
    }
}

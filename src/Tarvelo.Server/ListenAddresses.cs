/*
 * Checks listening URLs in order and throws ArgumentException at the first that cannot be parsed,
 * has a scheme other than http or https, or pairs http with a host IsLoopbackHost turns down.
 */
using System.Net;

namespace Tarvelo.Server;

/// <summary>The rule for listening addresses: http:// only on loopback, anything else needs https://.</summary>
public static class ListenAddresses
{
    /// <summary>Throws when an address would take plain HTTP from other machines.</summary>
    public static void EnsureAllowed(IEnumerable<string> urls)
    {
        ArgumentNullException.ThrowIfNull(urls);
        foreach (var url in urls)
        {
            BindingAddress address;
            try
            {
                address = BindingAddress.Parse(url);
            }
            catch (FormatException)
            {
                throw new ArgumentException($"\"{url}\" is not an address to listen on (such as http://127.0.0.1:3002).");
            }

            // https passes with any host, so only http reaches the loopback test below.
            if (address.Scheme.Equals("https", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (!address.Scheme.Equals("http", StringComparison.OrdinalIgnoreCase))
            {
                throw new ArgumentException($"\"{url}\": only http:// and https:// addresses are served.");
            }

            if (!IsLoopbackHost(address.Host))
            {
                throw new ArgumentException(
                    $"\"{url}\": plain HTTP is served only on this machine (127.0.0.1, [::1] or localhost). Use https:// for other addresses.");
            }
        }
    }

    public static bool IsLoopbackHost(string host)
    {
        if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return true;
        }

        var bare = host.Trim('[', ']');
        return IPAddress.TryParse(bare, out var ip) && IPAddress.IsLoopback(ip);
    }
}

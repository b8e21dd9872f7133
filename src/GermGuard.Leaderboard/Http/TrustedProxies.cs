using System.Net;
using Microsoft.AspNetCore.HttpOverrides;
using Microsoft.Extensions.Primitives;
using IPNetwork = System.Net.IPNetwork;

namespace GermGuard.Leaderboard.Http;

/// <summary>
/// Behind the proxies an operator names (--trusted-proxy), a request's client address is the one
/// they forwarded in X-Forwarded-For (or Forwarded); from anyone else those headers are ignored,
/// so a client cannot pick its own rate-limit bucket. The framework's forwarded-headers
/// middleware does the walk: from the nearest hop back, past trusted proxies only.
/// </summary>
internal static class TrustedProxies
{
    /// <summary>Reads "CIDR[,CIDR...]" (a bare address is one host); throws with a readable line on a bad entry.</summary>
    public static IReadOnlyList<IPNetwork> Parse(string? text)
    {
        var networks = new List<IPNetwork>();
        foreach (var part in (text ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            if (IPNetwork.TryParse(part, out var network))
                networks.Add(network);
            else if (IPAddress.TryParse(part, out var address))
                networks.Add(new IPNetwork(address, address.GetAddressBytes().Length * 8));
            else
                throw new ArgumentException($"--trusted-proxy: \"{part}\" is not an address or a CIDR range (such as 10.0.0.0/8).");
        }
        return networks;
    }

    /// <summary>Puts the forwarded client address in place of the proxy's, for requests from <paramref name="proxies"/>.</summary>
    public static void UseTrustedProxies(this IApplicationBuilder app, IReadOnlyList<IPNetwork> proxies)
    {
        if (proxies.Count == 0)
            return;
        var options = new ForwardedHeadersOptions
        {
            ForwardedHeaders = ForwardedHeaders.XForwardedFor,
            // Walk back through every trusted hop; the first address that is not a trusted proxy is the client.
            ForwardLimit = null,
        };
        // The defaults trust loopback: only what the operator named counts.
        options.KnownProxies.Clear();
        options.KnownIPNetworks.Clear();
        foreach (var network in proxies)
            options.KnownIPNetworks.Add(network);
        app.Use((http, next) =>
        {
            var headers = http.Request.Headers;
            if (headers[ForwardedHeadersDefaults.XForwardedForHeaderName].Count == 0 && ForList(headers["Forwarded"]) is { } list)
                headers[ForwardedHeadersDefaults.XForwardedForHeaderName] = list;
            return next(http);
        });
        app.UseForwardedHeaders(options);
    }

    /// <summary>
    /// The "for" nodes of a Forwarded header (RFC 7239) in X-Forwarded-For's form, nearest hop last
    /// (a hop that names none, or an obfuscated one, stays as it is and stops the walk there);
    /// null when there is no such header.
    /// </summary>
    internal static string? ForList(StringValues values)
    {
        var nodes = new List<string>();
        foreach (var value in values)
        {
            foreach (var element in (value ?? "").Split(',', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
            {
                var node = "unknown";
                foreach (var pair in element.Split(';', StringSplitOptions.TrimEntries))
                {
                    var eq = pair.IndexOf('=');
                    if (eq > 0 && pair.AsSpan(0, eq).Trim().Equals("for", StringComparison.OrdinalIgnoreCase))
                        node = NodeAddress(pair[(eq + 1)..].Trim().Trim('"'));
                }
                nodes.Add(node);
            }
        }
        return nodes.Count == 0 ? null : string.Join(", ", nodes);
    }

    // "[2001:db8::1]:4711" and "192.0.2.1:80" lose the port; anything else is passed on as it is.
    private static string NodeAddress(string node)
    {
        if (node.StartsWith('['))
        {
            var end = node.IndexOf(']');
            return end > 0 ? node[1..end] : node;
        }
        var colon = node.IndexOf(':');
        return colon > 0 && node.IndexOf(':', colon + 1) < 0 ? node[..colon] : node;
    }
}

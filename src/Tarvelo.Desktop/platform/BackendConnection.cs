using Tarvelo.Server;

namespace Tarvelo.Desktop.Platform;

/// <summary>
/// The backend the game talks to: the reference server started inside this process on a free
/// loopback port, or a remote one named in the settings. Either way the game reaches it over HTTP.
/// </summary>
internal sealed class BackendConnection : IAsyncDisposable
{
    private readonly RunningServer? _server;

    private BackendConnection(Uri apiUrl, RunningServer? server)
    {
        ApiUrl = apiUrl;
        _server = server;
    }

    /// <summary>Where TAG requests are posted (the address ending in "/api").</summary>
    public Uri ApiUrl { get; }

    /// <summary>The backend's origin, without the API path.</summary>
    public Uri BaseUrl => new(ApiUrl.GetLeftPart(UriPartial.Authority) + "/");

    /// <summary>The embedded server's data folder; null for a remote backend.</summary>
    public string? DataFolder => _server?.DataFolder;

    /// <summary>The sandbox outbox page of the embedded server, where one-time codes land; null for a remote backend.</summary>
    public Uri? OutboxPage => _server is null ? null : new Uri(_server.BaseUrl, "sandbox/outbox");

    public bool Embedded => _server is not null;

    /// <summary>The embedded room server's port; 0 when the game uses a remote backend.</summary>
    public int RoomPort => _server?.RoomPort ?? 0;

    /// <summary>Starts the embedded server, or checks the remote address; runs off the caller's thread.</summary>
    /// <exception cref="ArgumentException">The remote address is not an http(s) address, or a server setting cannot work.</exception>
    public static async Task<BackendConnection> OpenAsync(DesktopSettings settings, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!settings.EmbeddedServer)
        {
            if (!Uri.TryCreate(settings.Backend, UriKind.Absolute, out var remote) || (remote.Scheme != Uri.UriSchemeHttps && remote.Scheme != Uri.UriSchemeHttp))
            {
                throw new ArgumentException($"The backend address \"{settings.Backend}\" is not an http:// or https:// address.");
            }

            return new BackendConnection(remote, null);
        }

        var options = EmbeddedOptions(settings);
        var server = await Task.Run(() => ServerHost.StartAsync(options, ct), ct).ConfigureAwait(false);
        return new BackendConnection(server.ApiUrl, server);
    }

    /// <summary>The embedded server's settings: the "Server" section, on free loopback ports, its data where the game keeps its own.</summary>
    /// <remarks>
    /// A desktop cannot tell where it is unless the settings say so; with no location set, the
    /// embedded server leaves its location check off (unless its own settings turn it on), since the
    /// check could never pass and the game would stop at start-up.
    /// </remarks>
    public static ServerOptions EmbeddedOptions(DesktopSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var options = ServerSettings.Read(settings.Server);
        return options with
        {
            // Free ports, so that a second copy of the game or a server already running elsewhere is no clash.
            Urls = ["http://127.0.0.1:0"],
            RoomPort = 0,
            DataFolder = settings.ServerDataFolder() ?? options.DataFolder,
            LocationCheck = settings.Server["LocationCheck"] is null ? settings.Location.Length > 0 : options.LocationCheck,
        };
    }

    public async ValueTask DisposeAsync()
    {
        if (_server is not null)
        {
            await _server.DisposeAsync().ConfigureAwait(false);
        }
    }
}

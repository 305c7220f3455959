using Tarvelo.Server.Storage;

namespace Tarvelo.Server;

/// <summary>A started server: where it listens, and how to stop it.</summary>
public sealed class RunningServer : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IBackendStore _store;
    private int _disposed;

    internal RunningServer(WebApplication app, IBackendStore store, Uri baseUrl, string dataFolder, int roomPort)
    {
        _app = app;
        _store = store;
        BaseUrl = baseUrl;
        DataFolder = dataFolder;
        RoomPort = roomPort;
    }

    /// <summary>The first bound address, such as http://127.0.0.1:41234/ (the real port when 0 was asked for).</summary>
    public Uri BaseUrl { get; }

    /// <summary>The backend address the app posts its TAG requests to: the base followed by "api".</summary>
    public Uri ApiUrl => new(BaseUrl, "api");

    public string DataFolder { get; }

    public int RoomPort { get; }

    public IServiceProvider Services => _app.Services;

    /// <summary>Completes when the server stops, by <see cref="DisposeAsync"/> or by <paramref name="ct"/>.</summary>
    public Task WaitForShutdownAsync(CancellationToken ct) => _app.WaitForShutdownAsync(ct);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        try
        {
            await _app.StopAsync(CancellationToken.None).ConfigureAwait(false);
        }
        finally
        {
            await _app.DisposeAsync().ConfigureAwait(false);
            _store.Dispose();
        }
    }
}

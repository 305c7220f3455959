using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Rooms;
using Tarvelo.Server.Sandbox;
using Tarvelo.Server.Storage;

namespace Tarvelo.Server;

/// <summary>Starts the reference server: alone from <see cref="Program"/>, inside the desktop game, or in tests.</summary>
public static class ServerHost
{
    /// <summary>
    /// Opens the data folder and its database, then listens on <see cref="ServerOptions.Urls"/>.
    /// The desktop passes "http://127.0.0.1:0" and reads the chosen port from <see cref="RunningServer.BaseUrl"/>.
    /// </summary>
    /// <exception cref="ArgumentException">A setting cannot work (such as plain HTTP on a non-loopback address).</exception>
    public static async Task<RunningServer> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        // Both ports' connections share the process's descriptors.
        var caps = new List<(string, int)> { ("MaxOpenConnections", options.OpenConnectionCap) };
        if (options.Rooms is { } roomOptions)
        {
            caps.Add(("Rooms:MaxOpenConnections", roomOptions.OpenConnectionCap));
        }

        ConnectionBudget.Current.EnsureFits([.. caps]);
        ListenAddresses.EnsureAllowed(options.Urls);
        var hosts = BrowserGuard.AllowedHosts(options);

        var dataFolder = DataFolder.Prepare(options.ResolveDataFolder());
        // The database is opened and brought up to date, and the site's pages made, on workers
        // while the host is composed here: the host needs neither until its endpoints are mapped.
        var opening = Task.Run(() => OpenStoreAsync(options, dataFolder, cancellationToken), CancellationToken.None);
        _ = Task.Run(() => SitePages.Pages, CancellationToken.None);
        WebApplication? app = null;
        try
        {
            app = await BuildAsync(options, hosts, dataFolder, opening).ConfigureAwait(false);
            // No table outlives its server: what a stopped server left on its tables goes back before any table opens.
            await app.Services.GetRequiredService<ITableMoney>().VoidOpenHoldsAsync(cancellationToken).ConfigureAwait(false);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);

            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
            // Endpoints can also come from Kestrel's own settings; hold them to the same rule.
            ListenAddresses.EnsureAllowed(addresses);
            if (addresses.Count == 0)
            {
                throw new InvalidOperationException("The server is not listening on any address.");
            }

            var baseUrl = new Uri(addresses[0].TrimEnd('/') + "/");
            app.Logger.Listening(baseUrl, dataFolder, options.OpenConnectionCap, options.OpenConnectionCapPerClient,
                options.Rooms?.OpenConnectionCap ?? 0, options.Rooms?.OpenConnectionCapPerClient ?? 0, ConnectionBudget.Current.FileLimit);
            return new RunningServer(app, opening.Result.Store, baseUrl, dataFolder, options.Rooms is null ? options.RoomPort : app.Services.GetRequiredService<RoomListener>().Port);
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            // Opened or not: a failure to open is the one being thrown, or comes after it.
            await Task.WhenAny(opening).ConfigureAwait(false);
            if (opening.IsCompletedSuccessfully)
            {
                opening.Result.Store.Dispose();
            }

            throw;
        }
    }

    private static async Task<OpenedStore> OpenStoreAsync(ServerOptions options, string dataFolder, CancellationToken cancellationToken)
    {
        var store = SqliteBackendStore.Open(Path.Combine(dataFolder, DataFolder.DatabaseFile), options.Time.GetUtcNow().ToUnixTimeMilliseconds());
        try
        {
            // Names stored under an older comparison rule would let a look-alike of them register.
            store.RekeyNames(AccountRules.NameKeyVersion, AccountRules.NameKey);
            var sessions = new SessionService(store, options.Time, options.SessionLifetime);
            // Sessions nobody came back for would otherwise stay in the file for ever.
            await sessions.DeleteExpiredAsync(cancellationToken).ConfigureAwait(false);
            return new OpenedStore(store, sessions);
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private static async Task<WebApplication> BuildAsync(ServerOptions options, IReadOnlyList<string> hosts, string dataFolder, Task<OpenedStore> opening)
    {
        // What the services below are made from is asked for only once the store is open (awaited after the host is built).
        OpenedStore Opened() => opening.IsCompletedSuccessfully ? opening.Result : throw new InvalidOperationException("The database is not open yet.");

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = dataFolder });
        builder.WebHost.UseKestrelCore().UseKestrelHttpsConfiguration().UseGuardedSockets();
        var cap = new ConnectionCap("API", options.OpenConnectionCap, options.OpenConnectionCapPerClient, null, TimeProvider.System);
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxConcurrentConnections = options.OpenConnectionCap;
            kestrel.Limits.MaxConcurrentUpgradedConnections = options.OpenConnectionCap;
            // Before TLS: a connection past a cap costs no handshake.
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(cap.Guard));
            if (options.Kestrel is not null)
            {
                kestrel.Configure(options.Kestrel);
            }
        });
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.Services.AddRoutingCore();
        builder.Services.AddHostFiltering(filter =>
        {
            filter.AllowedHosts = [.. hosts];
            filter.AllowEmptyHosts = false;
            filter.IncludeFailureMessage = false;
        });
        var tally = new ServerTally();
        var codeLimits = CodeRequestLimits.Create(options);
        builder.Services.AddRateLimiter(limiter => CodeRequestLimits.Configure(limiter, codeLimits, tally.CodeLimited));
        builder.Services.AddHostedService(services => new TallySummary(tally, options.LogSummaryInterval, options.Time,
            services.GetRequiredService<ILoggerFactory>().CreateLogger("Tarvelo.Server.Backend")));
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (options.Rooms is { } rooms)
        {
            // The tables settle where the room options say; without a sink of their own, in this host's ledger.
            builder.Services.AddRooms(
                rooms with { Port = options.RoomPort, Time = options.Time },
                _ => new BackendSessionValidator(new SessionService(Opened().Store, options.Time, options.SessionLifetime), new CashAccess(Opened().Store), Opened().Store),
                services => new LedgerTableSettlement(services.GetRequiredService<ITableMoney>()));
        }

        // Other faces of the host (the room server) check the same sessions against the same store.
        builder.Services.AddSingleton<IBackendStore>(_ => Opened().Store);
        builder.Services.AddSingleton(_ => Opened().Sessions);
        // The cash tables' money, for the room server's tables.
        builder.Services.AddSingleton<ITableMoney>(services => new TableMoney(Opened().Store, options.Time, services.GetRequiredService<ILogger<TableMoney>>()));
        builder.Logging.ClearProviders();
        // Request lines carry whole URLs, and the sandbox page's query holds a number; a setting can still turn them back on.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        // A line for every connection refused at a cap would turn a flood into a flood of lines; the caps report once a minute.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Server.Kestrel.Connections", LogLevel.Error);
        options.Logging?.Invoke(builder.Logging);

        var app = builder.Build();
        cap.Log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tarvelo.Server.Backend");
        // The buckets run timers of their own; they end with the server.
        app.Lifetime.ApplicationStopped.Register(codeLimits.Dispose);
        SqliteBackendStore store;
        SessionService sessions;
        try
        {
            (store, sessions) = await opening.ConfigureAwait(false);
        }
        catch
        {
            // A store that did not open leaves a host that never starts: nothing of it may outlive this.
            codeLimits.Dispose();
            await app.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var time = options.Time;
        var codes = new OtpCodes(SecretKeyFile.LoadOrCreate(Path.Combine(dataFolder, DataFolder.CodeKeyFile)));
        SandboxOutbox? outbox = options.Sandbox
            ? new SandboxOutbox(Path.Combine(dataFolder, DataFolder.SandboxFolder, DataFolder.OutboxFile), time)
            : null;
        var delivery = outbox ?? options.CodeGateway!;
        var api = new BackendApi(store, options, sessions, codes, delivery, app.Services.GetRequiredService<ILogger<BackendApi>>())
        {
            Tally = tally,
            Census = RoomCensus(app, options),
        };
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tarvelo.Server.Backend");

        var faults = new RequestFaults(time, log, tally);
        app.Use(faults.InvokeAsync);
        app.UseHostFiltering();
        app.Use(BrowserGuard.Middleware);
        app.Use(TransportGuard.Middleware);
        app.Use((context, next) => BackendEndpoints.ReadFormAsync(context, next, log, tally));
        app.UseRateLimiter();
        BackendEndpoints.Map(app, api, sessions, log);
        SitePages.Map(app);
        if (outbox is not null)
        {
            SandboxEndpoints.Map(app, outbox);
        }

        return app;
    }

    /// <summary>The room server hosted here, once it runs; a host without one counts no tables.</summary>
    private static Func<IRoomCensus?> RoomCensus(WebApplication app, ServerOptions options)
    {
        if (options.Rooms is null)
        {
            return () => null;
        }

        var listener = app.Services.GetRequiredService<RoomListener>();
        return () =>
        {
            try
            {
                return listener.Server;
            }
            catch (InvalidOperationException)
            {
                // Not started yet, or stopping.
                return null;
            }
        };
    }

    private sealed record OpenedStore(SqliteBackendStore Store, SessionService Sessions);

    /// <summary>The host neither listens for Ctrl+C nor stops its process: whoever started it stops it.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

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
        ListenAddresses.EnsureAllowed(options.Urls);

        var dataFolder = DataFolder.Prepare(options.ResolveDataFolder());
        var store = SqliteBackendStore.Open(Path.Combine(dataFolder, DataFolder.DatabaseFile), options.Time.GetUtcNow().ToUnixTimeMilliseconds());
        WebApplication? app = null;
        try
        {
            var sessions = new SessionService(store, options.Time, options.SessionLifetime);
            // Sessions nobody came back for would otherwise stay in the file for ever.
            await sessions.DeleteExpiredAsync(cancellationToken).ConfigureAwait(false);
            app = Build(options, dataFolder, store, sessions);
            await app.StartAsync(cancellationToken).ConfigureAwait(false);

            var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.ToList() ?? [];
            // Endpoints can also come from Kestrel's own settings; hold them to the same rule.
            ListenAddresses.EnsureAllowed(addresses);
            if (addresses.Count == 0)
            {
                throw new InvalidOperationException("The server is not listening on any address.");
            }

            var baseUrl = new Uri(addresses[0].TrimEnd('/') + "/");
            app.Logger.Listening(baseUrl, dataFolder);
            return new RunningServer(app, store, baseUrl, dataFolder, options.Rooms is null ? options.RoomPort : app.Services.GetRequiredService<RoomListener>().Port);
        }
        catch
        {
            if (app is not null)
            {
                await app.DisposeAsync().ConfigureAwait(false);
            }

            store.Dispose();
            throw;
        }
    }

    private static WebApplication Build(ServerOptions options, string dataFolder, IBackendStore store, SessionService sessions)
    {
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = dataFolder });
        builder.WebHost.UseKestrelCore().UseKestrelHttpsConfiguration();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            if (options.Kestrel is not null)
            {
                kestrel.Configure(options.Kestrel);
            }
        });
        builder.WebHost.UseUrls([.. options.Urls]);
        builder.Services.AddRoutingCore();
        builder.Services.AddSingleton<IHostLifetime, EmbeddedLifetime>();
        if (options.Rooms is { } rooms)
        {
            // The tables settle where the room options say; without a sink of their own, in memory and the log.
            builder.Services.AddRooms(
                rooms with { Port = options.RoomPort, Time = options.Time },
                _ => new BackendSessionValidator(new SessionService(store, options.Time, options.SessionLifetime), new CashAccess(store), store));
        }

        // Other faces of the host (the room server) check the same sessions against the same store.
        builder.Services.AddSingleton(store);
        builder.Services.AddSingleton(sessions);
        builder.Logging.ClearProviders();
        // Request lines carry whole URLs, and the sandbox page's query holds a number; a setting can still turn them back on.
        builder.Logging.AddFilter("Microsoft.AspNetCore.Hosting.Diagnostics", LogLevel.Warning);
        options.Logging?.Invoke(builder.Logging);

        var app = builder.Build();
        var time = options.Time;
        var codes = new OtpCodes(SecretKeyFile.LoadOrCreate(Path.Combine(dataFolder, DataFolder.CodeKeyFile)));
        SandboxOutbox? outbox = options.Sandbox
            ? new SandboxOutbox(Path.Combine(dataFolder, DataFolder.SandboxFolder, DataFolder.OutboxFile), time)
            : null;
        var delivery = outbox ?? options.CodeGateway!;
        var api = new BackendApi(store, options, sessions, codes, delivery, app.Services.GetRequiredService<ILogger<BackendApi>>());
        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("Tarvelo.Server.Backend");

        app.Use((context, next) => FailSafe(context, next, log));
        app.Use(TransportGuard.Middleware);
        BackendEndpoints.Map(app, api, sessions, log);
        if (outbox is not null)
        {
            SandboxEndpoints.Map(app, outbox);
        }

        return app;
    }

    // A fault inside a handler still answers in the backend's reply shape, and says nothing of the cause.
    private static async Task FailSafe(HttpContext context, RequestDelegate next, ILogger log)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; nothing to answer.
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            log.RequestFailed(e, context.Request.Path.Value);
            context.Response.Clear();
            await BackendReply.Fail("Something went wrong. Please try again.", StatusCodes.Status500InternalServerError)
                .WriteAsync(context.Response, CancellationToken.None).ConfigureAwait(false);
        }
    }

    /// <summary>The host neither listens for Ctrl+C nor stops its process: whoever started it stops it.</summary>
    private sealed class EmbeddedLifetime : IHostLifetime
    {
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

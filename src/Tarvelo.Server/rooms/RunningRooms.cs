/*
 * Starts the room server behind one of two kinds of listener, and stops both together. StartAsync
 * makes the RoomServer and its ConnectionCap, then either hands them to RoomSockets or builds a
 * Kestrel app. In that app a connection goes straight to AcceptConnectionAsync, or through the
 * WebSocket middleware to AcceptAsync. The returned object owns the server and the listener, and
 * DisposeAsync takes them down in order, the server last.
 */
using System.Net;
using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.Extensions.Logging;

namespace Tarvelo.Server.Rooms;

/// <summary>
/// The room server listening on its own port, with its own small pipeline: the WebSocket upgrade and
/// nothing of the backend's middleware.
/// </summary>
public sealed class RunningRooms : IAsyncDisposable
{
    private static readonly TimeSpan ShutdownWait = TimeSpan.FromSeconds(3);

    // One or the other: the HTTP server's listeners, or the port's own sockets.
    private readonly WebApplication? _app;
    private readonly RoomSockets? _sockets;
    /// <summary>
    /// 0 until the first DisposeAsync call sets it to 1.
    /// </summary>
    private int _disposed;

    /// <summary>
    /// StartAsync calls this only once the port is bound, so an instance always has a listener and
    /// its real port.
    /// </summary>
    private RunningRooms(WebApplication? app, RoomSockets? sockets, RoomServer server, int port)
    {
        _app = app;
        _sockets = sockets;
        Server = server;
        Port = port;
    }

    public RoomServer Server { get; }

    /// <summary>The bound port (the real one when 0 was asked for).</summary>
    public int Port { get; }

    /// <summary>Starts the room server on <see cref="RoomOptions.Address"/>:<see cref="RoomOptions.Port"/>.</summary>
    /// <exception cref="ArgumentException">A setting cannot work.</exception>
    public static async Task<RunningRooms> StartAsync(RoomOptions options, ISessionValidator validator, ILoggerFactory? loggers = null, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Runs before anything is created, so an exception here leaves nothing to dispose.
        ConnectionBudget.Current.EnsureFits(("Rooms:MaxOpenConnections", options.OpenConnectionCap));
        var server = new RoomServer(options, validator, loggers);
        var log = loggers?.CreateLogger("Tarvelo.Server.Rooms");
        // One cap counts the connections of all addresses together, on either kind of listener:
        // RoomSockets enters and leaves it itself, Kestrel runs it as connection middleware.
        var cap = new ConnectionCap("room", options.OpenConnectionCap, options.OpenConnectionCapPerClient, log, TimeProvider.System);
        if (options.ChosenTransport == RoomTransport.Socket)
        {
            try
            {
                var sockets = RoomSockets.Start(options, server, cap, log ?? Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance);
                log?.RoomsListening(options.Address, sockets.Port);
                return new RunningRooms(null, sockets, server, sockets.Port);
            }
            catch
            {
                // A failed RoomSockets.Start has already closed the sockets it opened, which
                // leaves the server to release.
                server.Dispose();
                throw;
            }
        }

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions());
        // The empty builder brings no web server. UseKestrelCore leaves out HTTPS support, and
        // UseHttps below would throw without the second call.
        builder.WebHost.UseKestrelCore().UseKestrelHttpsConfiguration();
        // Inline scheduling runs continuations on the socket's I/O threads: it saves a thread hop,
        // but code that blocks there holds up other connections.
        builder.WebHost.UseSockets(sockets => sockets.UnsafePreferInlineScheduling = options.InlineScheduling);
        builder.WebHost.UseGuardedSockets();
        builder.WebHost.ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            kestrel.Limits.MaxConcurrentConnections = options.OpenConnectionCap;
            // Kestrel stops counting a connection as a plain one once it is upgraded to a
            // WebSocket, so both limits are set.
            kestrel.Limits.MaxConcurrentUpgradedConnections = options.OpenConnectionCap;
            void Endpoint(Microsoft.AspNetCore.Server.Kestrel.Core.ListenOptions listen)
            {
                // Before TLS: a connection past a cap costs no handshake.
                listen.Use(cap.Guard);
                // Without a certificate path the port speaks plain text.
                if (!string.IsNullOrEmpty(options.CertificatePath))
                {
                    listen.UseHttps(X509CertificateLoader.LoadPkcs12FromFile(options.CertificatePath, options.CertificatePassword));
                }

                if (options.ChosenTransport == RoomTransport.Connection)
                {
                    // Its own handshake speaks HTTP/1.1 only, so TLS offers no h2 (the clients never ask for it).
                    listen.Protocols = Microsoft.AspNetCore.Server.Kestrel.Core.HttpProtocols.Http1;
                    // Ends the connection pipeline here, so in this mode Kestrel's HTTP layer and
                    // the app's middleware are not reached. It comes after UseHttps so that the
                    // server reads decrypted bytes.
                    listen.Run(server.AcceptConnectionAsync);
                }
            }

            if (options.Address.Equals("localhost", StringComparison.OrdinalIgnoreCase))
            {
                kestrel.ListenLocalhost(options.Port, Endpoint);
            }
            else
            {
                // IPAddress.Parse takes no host names, hence the branch for "localhost". The
                // brackets of an IPv6 address are cut off first: "[::1]" becomes "::1".
                kestrel.Listen(IPAddress.Parse(options.Address.Trim('[', ']')), options.Port, Endpoint);
            }
        });
        // The last registration wins, so this replaces the console lifetime the host adds by
        // default.
        builder.Services.AddSingleton<IHostLifetime, QuietLifetime>();
        builder.Logging.ClearProviders();
        if (loggers is not null)
        {
            // The container does not dispose an instance it was given, so the factory stays the
            // caller's to dispose.
            builder.Services.AddSingleton(loggers);
        }

        var app = builder.Build();
        // Must precede the handler, which can accept a WebSocket only once this middleware has
        // prepared the request.
        app.UseWebSockets();
        app.Run(server.AcceptAsync);
        try
        {
            await app.StartAsync(cancellationToken).ConfigureAwait(false);
            // Kestrel fills in the bound addresses during start, so this cannot be read earlier.
            // The first is enough, as every address shares one port.
            var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
                ?? throw new InvalidOperationException("The room server is not listening.");
            var port = new Uri(address).Port;
            log?.RoomsListening(options.Address, port);
            return new RunningRooms(app, null, server, port);
        }
        catch
        {
            // The app goes first, because its connections run in the server.
            await app.DisposeAsync().ConfigureAwait(false);
            server.Dispose();
            throw;
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Only the first caller does the work; a later one returns at once, without waiting for it
        // to finish.
        if (Interlocked.Exchange(ref _disposed, 1) == 1)
        {
            return;
        }

        try
        {
            // Links are closed before the listener stops; RoomSockets.DisposeAsync relies on that
            // order.
            await Server.ShutdownAsync(ShutdownWait).ConfigureAwait(false);
            if (_app is not null)
            {
                await _app.StopAsync(CancellationToken.None).ConfigureAwait(false);
            }
        }
        finally
        {
            // In the finally block, so the listener is released even when the shutdown above
            // throws.
            if (_app is not null)
            {
                await _app.DisposeAsync().ConfigureAwait(false);
            }

            if (_sockets is not null)
            {
                await _sockets.DisposeAsync().ConfigureAwait(false);
            }

            // Last, since connections still ending under the listener use the server.
            Server.Dispose();
        }
    }

    /// <summary>Whoever started the room server stops it; it does not listen for Ctrl+C itself.</summary>
    private sealed class QuietLifetime : IHostLifetime
    {
        /// <summary>
        /// Completes at once, so the host goes on starting without waiting for a signal.
        /// </summary>
        public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

        public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
    }
}

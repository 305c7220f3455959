namespace Tarvelo.Server.Rooms;

/// <summary>Puts the room server into a host: it starts and stops with it, on its own port.</summary>
public static class RoomEndpoints
{
    /// <summary>Adds the room server to <paramref name="services"/>; <see cref="RoomListener.Port"/> tells where it listens once started.</summary>
    /// <param name="settlement">Where the tables settle when the options name no sink of their own; null keeps them in memory.</param>
    public static IServiceCollection AddRooms(this IServiceCollection services, RoomOptions options, Func<IServiceProvider, ISessionValidator> validator,
        Func<IServiceProvider, ITableSettlement>? settlement = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        options.Validate();
        services.AddSingleton(provider =>
        {
            var withSink = settlement is null || options.Tables.Settlement is not null
                ? options
                : options with { Tables = options.Tables with { Settlement = settlement(provider) } };
            return new RoomListener(withSink, validator(provider), provider.GetService<ILoggerFactory>());
        });
        services.AddHostedService(provider => provider.GetRequiredService<RoomListener>());
        return services;
    }
}

/// <summary>The room server as a hosted service of a larger host.</summary>
public sealed class RoomListener : IHostedService, IAsyncDisposable
{
    private readonly RoomOptions _options;
    private readonly ISessionValidator _validator;
    private readonly ILoggerFactory? _loggers;
    private RunningRooms? _running;

    public RoomListener(RoomOptions options, ISessionValidator validator, ILoggerFactory? loggers)
    {
        _options = options;
        _validator = validator;
        _loggers = loggers;
    }

    /// <summary>The bound port once started (the real one when 0 was asked for).</summary>
    public int Port => _running?.Port ?? throw new InvalidOperationException("The room server has not started.");

    public RoomServer Server => _running?.Server ?? throw new InvalidOperationException("The room server has not started.");

    public async Task StartAsync(CancellationToken cancellationToken) =>
        _running = await RunningRooms.StartAsync(_options, _validator, _loggers, cancellationToken).ConfigureAwait(false);

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        if (_running is { } running)
        {
            _running = null;
            await running.DisposeAsync().ConfigureAwait(false);
        }
    }

    public ValueTask DisposeAsync() => new(StopAsync(CancellationToken.None));
}

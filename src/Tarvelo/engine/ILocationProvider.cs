namespace Tarvelo.Engine;

/// <summary>The outcome of asking the user for location access.</summary>
public enum LocationAccess
{
    Granted,
    Refused,

    /// <summary>Refused, and the platform will not ask again.</summary>
    RefusedForGood,
}

/// <summary>The state of the position service after <see cref="ILocationProvider.Start"/>.</summary>
public enum LocationStatus
{
    Stopped,

    /// <summary>Started, no position yet.</summary>
    Initializing,

    /// <summary>A position is available.</summary>
    Running,
    Failed,
}

/// <summary>A position: degrees, metres, and the platform's time stamp in seconds.</summary>
public readonly record struct GeoPosition(double Latitude, double Longitude, double Altitude = 0, double HorizontalAccuracy = 0, double Timestamp = 0);

/// <summary>The device's location service and the user's permission to use it.</summary>
/// <remarks>
/// A position may come later than <see cref="Start"/> or never: callers poll <see cref="Status"/>.
/// The access request reports its outcome once, on the loop.
/// </remarks>
public interface ILocationProvider
{
    /// <summary>True when the user lets the app use the location service and the service is on.</summary>
    bool IsEnabledByUser { get; }

    LocationStatus Status { get; }

    /// <summary>The last position found; meaningful while <see cref="Status"/> is <see cref="LocationStatus.Running"/>.</summary>
    GeoPosition LastPosition { get; }

    void RequestAccess(Action<LocationAccess> outcome);

    void Start();

    void Stop();
}

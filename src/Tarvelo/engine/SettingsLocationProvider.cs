using System.Globalization;

namespace Tarvelo.Engine;

/// <summary>
/// A location taken from the app's settings: a fixed position, or none when the machine has no
/// way to tell where it is.
/// </summary>
/// <remarks>
/// With a position, access is granted and the position is there as soon as the service starts.
/// Without one, the service is never on and access is refused for good, so a check that needs a
/// position cannot pass.
/// </remarks>
public sealed class SettingsLocationProvider : ILocationProvider
{
    private readonly GeoPosition? _position;

    public SettingsLocationProvider(GeoPosition? position = null) => _position = position;

    public bool IsEnabledByUser => _position is not null;

    public LocationStatus Status { get; private set; } = LocationStatus.Stopped;

    public GeoPosition LastPosition => _position ?? default;

    /// <summary>A provider from a setting "latitude,longitude" in degrees with a full stop as decimal mark.</summary>
    /// <remarks>An empty setting, or one that is not two numbers within the globe's ranges, gives no position.</remarks>
    public static SettingsLocationProvider FromSetting(string? setting)
    {
        var parts = (setting ?? "").Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length == 2
            && double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var lat)
            && double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var lng)
            && lat is >= -90 and <= 90
            && lng is >= -180 and <= 180)
        {
            return new SettingsLocationProvider(new GeoPosition(lat, lng));
        }

        return new SettingsLocationProvider();
    }

    public void RequestAccess(Action<LocationAccess> outcome)
    {
        ArgumentNullException.ThrowIfNull(outcome);
        outcome(_position is null ? LocationAccess.RefusedForGood : LocationAccess.Granted);
    }

    public void Start() => Status = _position is null ? LocationStatus.Failed : LocationStatus.Running;

    public void Stop() => Status = LocationStatus.Stopped;
}

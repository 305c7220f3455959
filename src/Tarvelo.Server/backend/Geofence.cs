using System.Globalization;

namespace Tarvelo.Server.Backend;

/// <summary>The regions where real-money play is not offered, and the reading of a device's position.</summary>
public sealed class Geofence
{
    private readonly IReadOnlyList<GeoRegion> _regions;

    public Geofence(IReadOnlyList<GeoRegion> regions)
    {
        _regions = regions;
    }

    /// <summary>The first region holding the point, or null when play is offered there.</summary>
    public GeoRegion? RegionAt(GeoPoint p) => _regions.FirstOrDefault(r => r.Contains(p));

    /// <summary>
    /// A latitude or longitude as the device wrote it: decimal text with a full stop, an exponent
    /// allowed; a lone comma is taken as the decimal mark, as some regional settings write it.
    /// </summary>
    public static bool TryCoordinate(string text, double limit, out double value)
    {
        var t = text.Trim();
        if (t.Contains(',', StringComparison.Ordinal) && !t.Contains('.', StringComparison.Ordinal) && t.Count(c => c == ',') == 1)
        {
            t = t.Replace(',', '.');
        }

        return double.TryParse(t, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && Math.Abs(value) <= limit;
    }
}

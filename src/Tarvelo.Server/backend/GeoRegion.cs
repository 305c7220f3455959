/*
 * Describes an area on the map and tells whether a point lies in it. Box, ParsePolygon and
 * ParseBox all end in the constructor, which insists on a name and three corners; the two parsers
 * also check that each coordinate is in range. Geofence asks Contains of its regions in turn and
 * takes the first that answers true.
 */
using System.Globalization;

namespace Tarvelo.Server.Backend;

/// <summary>A named area, a simple polygon of latitude/longitude corners.</summary>
public sealed record GeoRegion
{
    /// <summary>
    /// The list is kept, not copied, so it must not change afterwards.
    /// </summary>
    public GeoRegion(string name, IReadOnlyList<GeoPoint> corners)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(name);
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Count < 3)
        {
            throw new ArgumentException("A region needs at least three corners.", nameof(corners));
        }

        Name = name;
        Corners = corners;
    }

    public string Name { get; }
    public IReadOnlyList<GeoPoint> Corners { get; }

    /// <summary>A box from its south-west and north-east corners.</summary>
    public static GeoRegion Box(string name, double south, double west, double north, double east)
    {
        // Equal sides are refused too, and so is a box across the 180° meridian: west 170, east
        // -170 throws.
        if (south >= north || west >= east)
        {
            throw new ArgumentException("A box runs from south-west to north-east.");
        }

        return new GeoRegion(name, [new(south, west), new(south, east), new(north, east), new(north, west)]);
    }

    /// <summary>Reads "lat,lng; lat,lng; ..." (three corners or more).</summary>
    public static GeoRegion ParsePolygon(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var corners = new List<GeoPoint>();
        // Empty pieces are dropped, so a closing semicolon does no harm; text with fewer than
        // three pairs fails in the constructor with ArgumentException, not FormatException.
        foreach (var pair in text.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            var parts = pair.Split(',', StringSplitOptions.TrimEntries);
            if (parts.Length != 2 || !TryCoordinate(parts[0], 90, out var lat) || !TryCoordinate(parts[1], 180, out var lng))
            {
                throw new FormatException($"Region {name}: \"{pair}\" is not a \"latitude,longitude\" pair.");
            }

            corners.Add(new GeoPoint(lat, lng));
        }

        return new GeoRegion(name, corners);
    }

    /// <summary>Reads "south,west,north,east".</summary>
    public static GeoRegion ParseBox(string name, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Length != 4 || !TryCoordinate(parts[0], 90, out var s) || !TryCoordinate(parts[1], 180, out var w) ||
            !TryCoordinate(parts[2], 90, out var n) || !TryCoordinate(parts[3], 180, out var e))
        {
            throw new FormatException($"Region {name}: a box is \"south,west,north,east\".");
        }

        return Box(name, s, w, n, e);
    }

    /// <summary>Even-odd rule on the plane of longitude and latitude; fine for areas the size of a state.</summary>
    public bool Contains(GeoPoint p)
    {
        var inside = false;
        // Starting j at the last corner closes the ring, so the first corner need not be repeated.
        for (int i = 0, j = Corners.Count - 1; i < Corners.Count; j = i++)
        {
            var a = Corners[i];
            var b = Corners[j];
            // Counts edges crossed going east from the point. An edge along a parallel fails the
            // first test, so the division never meets zero. For the box 10,20,12,24 and the point
            // 11,21 only the east edge counts (21 < 24, not 21 < 20): one flip, inside. Points on
            // that box's south and west sides are in, on its north and east sides out.
            if ((a.Lat > p.Lat) != (b.Lat > p.Lat) &&
                p.Lng < ((b.Lng - a.Lng) * (p.Lat - a.Lat) / (b.Lat - a.Lat)) + a.Lng)
            {
                inside = !inside;
            }
        }

        return inside;
    }

    /// <summary>
    /// The limit itself is allowed, NaN and infinity are not. Use the value only after true: a
    /// number out of range is still left in it.
    /// </summary>
    private static bool TryCoordinate(string text, double limit, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value) && Math.Abs(value) <= limit;
}

public readonly record struct GeoPoint(double Lat, double Lng);

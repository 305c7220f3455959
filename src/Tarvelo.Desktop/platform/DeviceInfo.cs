using System.Globalization;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Platform;

/// <summary>The app's version from its assembly, and an identifier made for this installation.</summary>
/// <remarks>
/// A desktop has no device identifier to ask for, so one is made at first start and kept in the
/// preferences. The key is outside the account keys on purpose: signing out must not make the
/// machine look like a new device.
/// </remarks>
internal sealed class DeviceInfo : IDeviceInfo
{
    public const string DeviceIdKey = "DEVICE_ID";

    public DeviceInfo(IPreferences prefs, Version? version = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        var v = version ?? typeof(DeviceInfo).Assembly.GetName().Version ?? new Version(1, 0);

        // The backend compares versions as decimal numbers, so only major.minor is sent.
        AppVersion = v.Major.ToString(CultureInfo.InvariantCulture) + "." + Math.Max(0, v.Minor).ToString(CultureInfo.InvariantCulture);

        var id = prefs.GetString(DeviceIdKey);
        if (!Guid.TryParseExact(id, "N", out _))
        {
            id = Guid.NewGuid().ToString("N");
            prefs.SetString(DeviceIdKey, id);
            prefs.Save();
        }

        DeviceId = id;
    }

    public string AppVersion { get; }

    public string DeviceId { get; }
}

namespace Tarvelo.Engine;

/// <summary>What the device tells about itself.</summary>
public interface IDeviceInfo
{
    /// <summary>The app's version text as set in the build (compared with the backend's current version).</summary>
    string AppVersion { get; }

    /// <summary>The platform's unique identifier of this device.</summary>
    string DeviceId { get; }
}

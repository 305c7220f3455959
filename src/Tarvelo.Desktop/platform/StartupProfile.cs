using System.Runtime;

namespace Tarvelo.Desktop.Platform;

/// <summary>
/// Multicore JIT for the start-up: the methods a start compiled are recorded in a file, and the
/// next start compiles them again on spare cores, ahead of the threads that will call them
/// (the toolkit's and the screens' first run, the embedded server's composition). The first
/// start, and one whose file is missing or stale, runs as without it.
/// </summary>
internal static class StartupProfile
{
    /// <summary>The record's name inside its folder.</summary>
    public const string FileName = "startup.jitprofile";

    /// <summary>Starts recording, and replays the last start's record when there is one. Never throws: a folder that cannot be written just goes without.</summary>
    public static void Start(string folder)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return;
        }

        ProfileOptimization.SetProfileRoot(folder);
        ProfileOptimization.StartProfile(FileName);
    }

    /// <summary>
    /// Where the record is kept: "cache" in the data folder given by --data or TARVELO_Data, else
    /// Tarvelo/cache in the user's local data folder, beside the embedded server's data; null when
    /// there is no such folder.
    /// </summary>
    public static string? Folder(GameOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        var data = options.Settings.TryGetValue("Data", out var given) && !string.IsNullOrWhiteSpace(given) ? given
            : Environment.GetEnvironmentVariable(DesktopSettings.EnvironmentPrefix + "Data");
        if (!string.IsNullOrWhiteSpace(data))
        {
            return Path.Combine(Path.GetFullPath(data), "cache");
        }

        var local = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        return string.IsNullOrEmpty(local) ? null : Path.Combine(local, "Tarvelo", "cache");
    }
}

using System.Text.Json;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Platform;

/// <summary>
/// The local preferences store of the desktop game: one JSON file in the user's config folder,
/// readable and writable by the user alone, since it holds the session token.
/// </summary>
/// <remarks>
/// Changes live in memory until <see cref="Save"/>, which writes a new file beside the old one and
/// moves it over the old one, so a crash leaves either the old file or the new one, never half of
/// either. A file that cannot be read as preferences is moved aside to ".bad" and the store
/// starts empty, as on a first run.
/// </remarks>
internal sealed class FilePreferences : IPreferences
{
    private const string TextSection = "text";
    private const string IntSection = "int";
    private const string TempSuffix = ".tmp";

    private const UnixFileMode OwnerOnlyFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    private const UnixFileMode OwnerOnlyFolder = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private static readonly TimeSpan StaleAfter = TimeSpan.FromMinutes(1);

    private readonly Dictionary<string, string> _text = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly ILog _log;

    /// <param name="path">The file; by default "Tarvelo/preferences.json" in the user's application data folder.</param>
    /// <param name="log">Where read and write failures are reported (never values).</param>
    public FilePreferences(string? path = null, ILog? log = null)
    {
        _log = log ?? NullLog.Instance;
        Path = path ?? DefaultPath();
        RemoveStaleTemps();
        Load();
    }

    public string Path { get; }

    /// <summary>The file a corrupt store is moved to.</summary>
    public string BadPath => Path + ".bad";

    /// <summary>Tests only: runs with the finished temporary file just before it replaces the store.</summary>
    internal Action<string>? BeforeReplace { get; set; }

    public static string DefaultPath()
    {
        var root = Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData);
        if (string.IsNullOrEmpty(root))
        {
            throw new InvalidOperationException("There is no application data folder for the preferences file.");
        }

        return System.IO.Path.Combine(root, "Tarvelo", "preferences.json");
    }

    public string GetString(string key) => _text.GetValueOrDefault(key, "");

    public int GetInt(string key) => _ints.GetValueOrDefault(key);

    public void SetString(string key, string value) => _text[key] = value ?? "";

    public void SetInt(string key, int value) => _ints[key] = value;

    public bool HasKey(string key) => _text.ContainsKey(key) || _ints.ContainsKey(key);

    public void DeleteKey(string key)
    {
        _text.Remove(key);
        _ints.Remove(key);
    }

    /// <summary>Writes the whole store; on failure the old file stays as it was and the failure is logged.</summary>
    public void Save()
    {
        var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
        var temp = System.IO.Path.Combine(folder, "." + System.IO.Path.GetFileName(Path) + "." + Guid.NewGuid().ToString("N") + TempSuffix);
        try
        {
            CreateFolder(folder);
            using (var stream = new FileStream(temp, NewFileOptions()))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Write(writer);
                }

                stream.Flush(flushToDisk: true);
            }

            BeforeReplace?.Invoke(temp);
            File.Move(temp, Path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error("preferences not saved: " + ex.GetType().Name + ": " + ex.Message);
            TryDelete(temp);
        }
    }

    private void Write(Utf8JsonWriter writer)
    {
        writer.WriteStartObject();
        writer.WriteStartObject(TextSection);
        foreach (var (key, value) in _text)
        {
            writer.WriteString(key, value);
        }

        writer.WriteEndObject();
        writer.WriteStartObject(IntSection);
        foreach (var (key, value) in _ints)
        {
            writer.WriteNumber(key, value);
        }

        writer.WriteEndObject();
        writer.WriteEndObject();
    }

    private void Load()
    {
        byte[] bytes;
        try
        {
            if (!File.Exists(Path))
            {
                return;
            }

            TightenMode(Path);
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error("preferences not read: " + ex.GetType().Name + ": " + ex.Message);
            return;
        }

        if (!TryRead(bytes))
        {
            _text.Clear();
            _ints.Clear();
            _log.Error("preferences file is corrupt; starting empty and keeping it as " + System.IO.Path.GetFileName(BadPath));
            try
            {
                File.Move(Path, BadPath, overwrite: true);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                _log.Error("corrupt preferences not moved aside: " + ex.GetType().Name + ": " + ex.Message);
            }
        }
    }

    private bool TryRead(byte[] bytes)
    {
        try
        {
            using var doc = JsonDocument.Parse(bytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return false;
            }

            if (root.TryGetProperty(TextSection, out var text))
            {
                if (text.ValueKind != JsonValueKind.Object)
                {
                    return false;
                }

                foreach (var p in text.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.String)
                    {
                        return false;
                    }

                    _text[p.Name] = p.Value.GetString() ?? "";
                }
            }

            if (root.TryGetProperty(IntSection, out var ints))
            {
                if (ints.ValueKind != JsonValueKind.Object)
                {
                    return false;
                }

                foreach (var p in ints.EnumerateObject())
                {
                    if (p.Value.ValueKind != JsonValueKind.Number || !p.Value.TryGetInt32(out var n))
                    {
                        return false;
                    }

                    _ints[p.Name] = n;
                }
            }

            return true;
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or ArgumentException)
        {
            return false;
        }
    }

    // Temporary files of a save that a crash cut short. A fresh one may belong to another copy of
    // the game saving at this moment, so only old ones go.
    private void RemoveStaleTemps()
    {
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path))!;
            if (!Directory.Exists(folder))
            {
                return;
            }

            var cutoff = DateTime.UtcNow - StaleAfter;
            foreach (var stale in Directory.EnumerateFiles(folder, "." + System.IO.Path.GetFileName(Path) + ".*" + TempSuffix))
            {
                if (File.GetLastWriteTimeUtc(stale) < cutoff)
                {
                    TryDelete(stale);
                }
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            _log.Error("stale preference files not removed: " + ex.GetType().Name);
        }
    }

    private static FileStreamOptions NewFileOptions()
    {
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write, Share = FileShare.None };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = OwnerOnlyFile;
        }

        return options;
    }

    private static void CreateFolder(string folder)
    {
        if (Directory.Exists(folder))
        {
            return;
        }

        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, OwnerOnlyFolder);
        }
    }

    // A file left by an older build or copied in may be readable by others; the token must not be.
    private static void TightenMode(string path)
    {
        if (OperatingSystem.IsWindows())
        {
            return;
        }

        var mode = File.GetUnixFileMode(path);
        if ((mode & ~OwnerOnlyFile) != 0)
        {
            File.SetUnixFileMode(path, mode & OwnerOnlyFile);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Left for the next start to remove.
        }
    }
}

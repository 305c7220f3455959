/*
 * Returns the key stored at a path, creating it on first use so that later starts read the same
 * bytes.
 */
using System.Security.Cryptography;

namespace Tarvelo.Server.Backend;

/// <summary>A random key kept in a file of the data folder that only the server's user can read.</summary>
internal static class SecretKeyFile
{
    public static byte[] LoadOrCreate(string path)
    {
        if (File.Exists(path))
        {
            var existing = File.ReadAllBytes(path);
            if (existing.Length < 32)
            {
                throw new InvalidOperationException("The key file " + path + " is damaged (too short). Remove it to make a new one; codes already sent stop working.");
            }

            return existing;
        }

        var key = RandomNumberGenerator.GetBytes(32);
        // CreateNew throws if the file has appeared since the check, so an existing key is not
        // overwritten.
        var options = new FileStreamOptions { Mode = FileMode.CreateNew, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            // Set as the file is created, so it has no moment with wider permissions.
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var file = new FileStream(path, options))
        {
            file.Write(key);
            // Forces the key to disk before anything is made with it.
            file.Flush(flushToDisk: true);
        }

        return key;
    }
}

namespace Tarvelo.Server;

/// <summary>The folder holding the database, the code key and the sandbox outbox.</summary>
internal static class DataFolder
{
    public const string DatabaseFile = "tarvelo.db";
    public const string CodeKeyFile = "code.key";
    public const string SandboxFolder = "sandbox";
    public const string OutboxFile = "outbox.jsonl";

    public static string Prepare(string path)
    {
        var full = Path.GetFullPath(path);
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(full);
            Directory.CreateDirectory(Path.Combine(full, SandboxFolder));
        }
        else
        {
            // Only the server's user may look inside: it holds password hashes, sessions and live codes.
            const UnixFileMode owner = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
            Directory.CreateDirectory(full, owner);
            Directory.CreateDirectory(Path.Combine(full, SandboxFolder), owner);
        }

        return full;
    }
}

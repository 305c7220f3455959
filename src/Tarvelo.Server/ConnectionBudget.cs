using System.Globalization;

namespace Tarvelo.Server;

/// <summary>
/// How many connections the process can hold open: every one is a file descriptor, and a process at
/// its open-file limit can neither accept, nor open its database, nor write its log. The defaults of
/// the connection caps come from the limit the process runs under, less headroom for everything else.
/// </summary>
public sealed record ConnectionBudget
{
    /// <summary>Where no open-file limit can be read (not Linux): a count that any desktop or server copes with.</summary>
    public const long FallbackFileLimit = 16_384;

    // An open-file limit of "unlimited" still ends somewhere; the kernel's own default ceiling.
    private const long UnlimitedFiles = 1_048_576;

    private static readonly Lazy<ConnectionBudget> Here = new(() => ReadFileLimit() is { } limit ? For(limit) : For(FallbackFileLimit) with { Measured = false });

    private ConnectionBudget(long fileLimit, int headroom, int rooms, int api)
    {
        FileLimit = fileLimit;
        Headroom = headroom;
        RoomConnections = rooms;
        ApiConnections = api;
        RoomConnectionsPerClient = PerClient(rooms);
        ApiConnectionsPerClient = PerClient(api);
    }

    /// <summary>The budget of this process, from its open-file limit when first asked.</summary>
    public static ConnectionBudget Current => Here.Value;

    /// <summary>
    /// The soft open-file limit (RLIMIT_NOFILE) the budget was made from. The .NET runtime raises the
    /// soft limit to the hard one as it starts, so this is the hard limit the process was given.
    /// </summary>
    public long FileLimit { get; }

    /// <summary>True when <see cref="FileLimit"/> is the process's own, false for <see cref="FallbackFileLimit"/>.</summary>
    public bool Measured { get; private init; } = true;

    /// <summary>Descriptors left to the database, the log, outgoing sockets, the runtime, and connections being refused.</summary>
    public int Headroom { get; }

    /// <summary>Open connections on the room port: three quarters of what the headroom leaves, as each player holds one for the whole game.</summary>
    public int RoomConnections { get; }

    /// <summary>Open connections on the API port: the other quarter; its requests are short.</summary>
    public int ApiConnections { get; }

    public int RoomConnectionsPerClient { get; }

    public int ApiConnectionsPerClient { get; }

    public static ConnectionBudget For(long fileLimit)
    {
        var files = Math.Clamp(fileLimit, 64, int.MaxValue);
        var headroom = (int)Math.Min(128 + (files / 20), files / 2);
        var usable = files - headroom;
        var rooms = (int)(usable * 3 / 4);
        return new ConnectionBudget(fileLimit, headroom, rooms, (int)(usable - rooms));
    }

    /// <summary>
    /// Throws <see cref="ArgumentException"/> when the caps together leave less than <see cref="Headroom"/>
    /// of a measured limit: a process out of descriptors cannot even load the parts of the runtime it
    /// has not used yet, and dies of it.
    /// </summary>
    public void EnsureFits(params (string Setting, int Cap)[] caps)
    {
        ArgumentNullException.ThrowIfNull(caps);
        var room = FileLimit - Headroom;
        if (Measured && caps.Sum(c => (long)c.Cap) > room)
        {
            throw new ArgumentException(string.Create(CultureInfo.InvariantCulture,
                $"Setting {string.Join(" and ", caps.Select(c => c.Setting))} must be at most {room}{(caps.Length > 1 ? " together" : "")}: the process may open {FileLimit} files and keeps {Headroom} of them for its database, its log and the runtime itself. Raise the open-file limit (ulimit -n, LimitNOFILE) to allow more."));
        }
    }

    /// <summary>The soft "Max open files" of a /proc/PID/limits text; null when the line is missing or unreadable.</summary>
    public static long? ParseLimits(string limits)
    {
        ArgumentNullException.ThrowIfNull(limits);
        foreach (var line in limits.Split('\n'))
        {
            if (!line.StartsWith("Max open files", StringComparison.Ordinal))
            {
                continue;
            }

            var soft = line["Max open files".Length..].Split(' ', StringSplitOptions.RemoveEmptyEntries).FirstOrDefault();
            return soft == "unlimited" ? UnlimitedFiles
                : long.TryParse(soft, NumberStyles.None, CultureInfo.InvariantCulture, out var n) && n > 0 ? n
                : null;
        }

        return null;
    }

    // One address may hold a twentieth of the cap: enough for a household or an office behind one
    // address, not enough for one machine to take the port. Carrier-grade NAT needs it raised.
    private static int PerClient(int cap) => Math.Clamp(cap / 20, 16, 1024);

    private static long? ReadFileLimit()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }

        try
        {
            return ParseLimits(File.ReadAllText("/proc/self/limits"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }
}

using System.Diagnostics;
using System.Globalization;

namespace Tarvelo.RoomLoad;

/// <summary>The room server in a child process (this same program with --serve), and the memory it reports.</summary>
internal sealed class ServerProcess : IDisposable
{
    private readonly Process _process;
    private readonly TaskCompletionSource<int> _port = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private TaskCompletionSource<long> _live = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private long _peakWorkingSet;
    private long _peakGcHeap;
    private int _reports;

    private ServerProcess(Process process) => _process = process;

    public long WorkingSet { get; private set; }

    public long GcHeap { get; private set; }

    public long PeakWorkingSet => Interlocked.Read(ref _peakWorkingSet);

    public long PeakGcHeap => Interlocked.Read(ref _peakGcHeap);

    public int Connections { get; private set; }

    public int Rooms { get; private set; }

    /// <summary>CPU time the server process has used, in milliseconds.</summary>
    public long CpuMs { get; private set; }

    /// <summary>Bytes the server has allocated, and the time its collector has paused it, since it started.</summary>
    public long Allocated { get; private set; }

    public long GcPauseMs { get; private set; }

    /// <summary>The user-mode part of <see cref="CpuMs"/>.</summary>
    public long UserCpuMs { get; private set; }

    public bool HasExited => _process.HasExited;

    /// <summary>MEM lines read so far.</summary>
    public int Reports => Volatile.Read(ref _reports);

    /// <summary>Waits until the server has reported <paramref name="more"/> more MEM lines than now.</summary>
    public async Task NextReportsAsync(int more)
    {
        var until = Reports + more;
        while (Reports < until && !_process.HasExited)
        {
            await Task.Delay(50).ConfigureAwait(false);
        }
    }

    /// <summary>Asks the server for a full, compacting collection; its next MEM lines show what is still held.</summary>
    public void Collect()
    {
        _process.StandardInput.WriteLine("gc");
        _process.StandardInput.Flush();
    }

    /// <param name="serverArgs">More switches for the server (after --serve).</param>
    /// <param name="fileLimit">The server's open-file limit, soft and hard, when above 0 (Linux: through the shell's ulimit).</param>
    /// <param name="sendWindowMs">The server's send window, when given.</param>
    public static async Task<(ServerProcess Server, int Port)> StartAsync(bool serverGc, string[]? serverArgs = null, int fileLimit = 0, int? sendWindowMs = null)
    {
        var self = Environment.ProcessPath!;
        var start = new ProcessStartInfo
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Run as "dotnet Tarvelo.RoomLoad.dll" or as the apphost, whichever started us.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
        {
            start.FileName = self;
            start.ArgumentList.Add(typeof(ServerProcess).Assembly.Location);
        }
        else
        {
            start.FileName = self;
        }

        // A larger first generation for the clients (tables.sh) would change the server being measured: it keeps its own.
        start.Environment.Remove("DOTNET_GCgen0size");
        start.ArgumentList.Add("--serve");
        if (sendWindowMs is { } window)
        {
            start.ArgumentList.Add("--send-window-ms");
            start.ArgumentList.Add(window.ToString(CultureInfo.InvariantCulture));
        }

        foreach (var arg in serverArgs ?? [])
        {
            start.ArgumentList.Add(arg);
        }

        if (fileLimit > 0)
        {
            // sh sets the limit and then becomes the server: the same process, under the lower limit.
            start.ArgumentList.Insert(0, start.FileName);
            start.ArgumentList.Insert(0, "ulimit -n " + fileLimit.ToString(CultureInfo.InvariantCulture) + " && exec \"$0\" \"$@\"");
            start.ArgumentList.Insert(0, "-c");
            start.FileName = "/bin/sh";
        }

        if (serverGc)
        {
            // Only the server's process: the clients keep the workstation GC of this project.
            start.Environment["DOTNET_gcServer"] = "1";
        }

        var process = Process.Start(start) ?? throw new InvalidOperationException("The server process did not start.");
        var server = new ServerProcess(process);
        _ = Task.Run(server.ReadAsync);
        var port = await server._port.Task.WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
        return (server, port);
    }

    /// <summary>The server's live heap after a full collection it makes when asked (after the measured time: the pause would spoil it).</summary>
    public async Task<long> LiveHeapAsync()
    {
        _live = new TaskCompletionSource<long>(TaskCreationOptions.RunContinuationsAsynchronously);
        await _process.StandardInput.WriteLineAsync("LIVE").ConfigureAwait(false);
        await _process.StandardInput.FlushAsync().ConfigureAwait(false);
        return await _live.Task.WaitAsync(TimeSpan.FromSeconds(30)).ConfigureAwait(false);
    }

    public void Dispose()
    {
        try
        {
            _process.StandardInput.Close();
            if (!_process.WaitForExit(10_000))
            {
                _process.Kill();
            }
        }
        finally
        {
            _process.Dispose();
        }
    }

    private async Task ReadAsync()
    {
        while (await _process.StandardOutput.ReadLineAsync().ConfigureAwait(false) is { } line)
        {
            var parts = line.Split(' ');
            if (parts[0] == "PORT")
            {
                _port.TrySetResult(int.Parse(parts[1], CultureInfo.InvariantCulture));
            }
            else if (parts[0] == "LIVE")
            {
                _live.TrySetResult(long.Parse(parts[1], CultureInfo.InvariantCulture));
            }
            else if (parts[0] == "MEM" && parts.Length >= 7)
            {
                WorkingSet = long.Parse(parts[1], CultureInfo.InvariantCulture);
                GcHeap = long.Parse(parts[2], CultureInfo.InvariantCulture);
                Connections = int.Parse(parts[3], CultureInfo.InvariantCulture);
                Rooms = int.Parse(parts[4], CultureInfo.InvariantCulture);
                CpuMs = long.Parse(parts[5], CultureInfo.InvariantCulture);
                UserCpuMs = long.Parse(parts[6], CultureInfo.InvariantCulture);
                if (parts.Length >= 9)
                {
                    Allocated = long.Parse(parts[7], CultureInfo.InvariantCulture);
                    GcPauseMs = long.Parse(parts[8], CultureInfo.InvariantCulture);
                }

                _peakWorkingSet = Math.Max(_peakWorkingSet, WorkingSet);
                _peakGcHeap = Math.Max(_peakGcHeap, GcHeap);
                Interlocked.Increment(ref _reports);
            }
        }

        _port.TrySetException(new InvalidOperationException("The server process ended before it listened."));
    }
}

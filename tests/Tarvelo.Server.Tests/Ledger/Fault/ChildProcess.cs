using System.Diagnostics;
using System.Threading.Channels;

namespace Tarvelo.Server.Tests.Ledger.Fault;

/// <summary>A dotnet program run as a child: its output line by line, its input, and SIGKILL.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>();
    private readonly Task _reading;
    private readonly Task<string> _errors;

    private ChildProcess(Process process)
    {
        _process = process;
        _reading = Task.Run(async () =>
        {
            while (await process.StandardOutput.ReadLineAsync() is { } line)
            {
                _lines.Writer.TryWrite(line);
            }

            _lines.Writer.TryComplete();
        });
        _errors = process.StandardError.ReadToEndAsync();
    }

    public int Id => _process.Id;

    /// <summary>Starts <c>dotnet DLL ARGS</c> with the host that runs the tests.</summary>
    public static ChildProcess Start(string dll, params string[] args)
    {
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(dll);
        foreach (var a in args)
        {
            info.ArgumentList.Add(a);
        }

        return new ChildProcess(Process.Start(info) ?? throw new InvalidOperationException("could not start " + dll));
    }

    /// <summary>Reads lines until one satisfies <paramref name="wanted"/>, giving each to <paramref name="seen"/>.</summary>
    public async Task WaitForAsync(Func<string, bool> wanted, Action<string> seen, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        try
        {
            while (await _lines.Reader.WaitToReadAsync(cancel.Token))
            {
                while (_lines.Reader.TryRead(out var line))
                {
                    seen(line);
                    if (wanted(line))
                    {
                        return;
                    }
                }
            }
        }
        catch (OperationCanceledException)
        {
            throw new TimeoutException($"child {Id} said nothing wanted in {timeout}");
        }

        throw new InvalidOperationException($"child {Id} ended (exit {(_process.HasExited ? _process.ExitCode : -1)}): {await _errors}");
    }

    public Task SendAsync(string line) => _process.StandardInput.WriteLineAsync(line);

    /// <summary>SIGKILL on Unix: no handler runs, no buffer is flushed, the database is left as it lies.</summary>
    /// <returns>Whether the child was still running (false: it had ended on its own, with <paramref name="exitCode"/>).</returns>
    public async Task<(bool Killed, int ExitCode)> KillAsync(Action<string> seen)
    {
        var running = !_process.HasExited;
        if (running)
        {
            try
            {
                _process.Kill(entireProcessTree: true);
            }
            catch (InvalidOperationException)
            {
                running = false;
            }
        }

        await _process.WaitForExitAsync();
        await _reading;
        // What it printed before it died still sits in the pipe.
        while (_lines.Reader.TryRead(out var line))
        {
            seen(line);
        }

        return (running, _process.ExitCode);
    }

    public Task<string> ErrorsAsync() => _errors;

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
        }

        _process.Dispose();
    }
}

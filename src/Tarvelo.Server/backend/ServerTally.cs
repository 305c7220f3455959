using System.Globalization;
using Microsoft.Extensions.Logging;

namespace Tarvelo.Server.Backend;

/// <summary>
/// Counts what the backend did since the last summary. Each request's own line is a Debug one;
/// at Information the server writes these counts every <see cref="ServerOptions.LogSummaryMinutes"/> instead.
/// </summary>
internal sealed class ServerTally
{
    private long _answered;
    private long _answeredOk;
    private long _refused;
    private long _signIns;
    private long _wrongPasswords;
    private long _locks;
    private long _accounts;
    private long _codesSent;
    private long _codesLimited;
    private long _clientMistakes;
    private long _serverFaults;

    public void Answered(string status)
    {
        Interlocked.Increment(ref _answered);
        if (status == BackendReply.OkStatus)
        {
            Interlocked.Increment(ref _answeredOk);
        }
    }

    /// <summary>Refused before any handler: a body that does not read, an unknown TAG, no session of the user named.</summary>
    public void Refused() => Interlocked.Increment(ref _refused);

    public void SignedIn() => Interlocked.Increment(ref _signIns);

    public void WrongPassword() => Interlocked.Increment(ref _wrongPasswords);

    public void Locked() => Interlocked.Increment(ref _locks);

    public void AccountCreated() => Interlocked.Increment(ref _accounts);

    public void CodeSent() => Interlocked.Increment(ref _codesSent);

    /// <summary>A code request over a number's, a client's or the server's hourly cap.</summary>
    public void CodeLimited() => Interlocked.Increment(ref _codesLimited);

    public void ClientMistake() => Interlocked.Increment(ref _clientMistakes);

    public void ServerFault() => Interlocked.Increment(ref _serverFaults);

    /// <summary>The counts since the last call, as one line; null when nothing happened.</summary>
    public string? TakeSummary()
    {
        var answered = Interlocked.Exchange(ref _answered, 0);
        var ok = Interlocked.Exchange(ref _answeredOk, 0);
        var refused = Interlocked.Exchange(ref _refused, 0);
        var signIns = Interlocked.Exchange(ref _signIns, 0);
        var wrong = Interlocked.Exchange(ref _wrongPasswords, 0);
        var locks = Interlocked.Exchange(ref _locks, 0);
        var accounts = Interlocked.Exchange(ref _accounts, 0);
        var sent = Interlocked.Exchange(ref _codesSent, 0);
        var limited = Interlocked.Exchange(ref _codesLimited, 0);
        var mistakes = Interlocked.Exchange(ref _clientMistakes, 0);
        var faults = Interlocked.Exchange(ref _serverFaults, 0);
        if (answered + refused + limited + mistakes + faults == 0)
        {
            return null;
        }

        return string.Create(CultureInfo.InvariantCulture,
            $"{answered} requests answered ({ok} OK, {answered - ok} not), {refused} refused before a handler, {signIns} sign-ins, " +
            $"{wrong} wrong passwords, {locks} accounts locked, {accounts} accounts created, {sent} codes sent, " +
            $"{limited} code requests over a cap, {mistakes} client mistakes, {faults} server faults");
    }
}

/// <summary>Writes the <see cref="ServerTally"/> at Information on a timer, and once more when the server stops.</summary>
internal sealed class TallySummary(ServerTally tally, TimeSpan every, TimeProvider time, ILogger log) : IHostedService, IDisposable
{
    private ITimer? _timer;

    public Task StartAsync(CancellationToken cancellationToken)
    {
        if (every > TimeSpan.Zero)
        {
            _timer = time.CreateTimer(_ => Write(), null, every, every);
        }

        return Task.CompletedTask;
    }

    public Task StopAsync(CancellationToken cancellationToken)
    {
        Dispose();
        Write();
        return Task.CompletedTask;
    }

    public void Dispose()
    {
        _timer?.Dispose();
        _timer = null;
    }

    private void Write()
    {
        if (tally.TakeSummary() is { } line)
        {
            log.Summary(line);
        }
    }
}

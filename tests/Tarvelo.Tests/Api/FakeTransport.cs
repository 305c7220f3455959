using System.Text;
using Tarvelo.Engine;

namespace Tarvelo.Tests.Api;

/// <summary>
/// Records every request and leaves it open until the test completes it, from the test thread or
/// any other; <see cref="AnswerAtOnce"/> makes it complete inside the send call instead.
/// </summary>
internal sealed class FakeTransport : IHttpTransport
{
    private readonly object _gate = new();
    private readonly List<PendingCall> _calls = [];

    public Func<HttpCall, HttpReply>? AnswerAtOnce { get; set; }

    /// <summary>Thrown by the send call itself, as a broken client would.</summary>
    public Exception? ThrowOnSend { get; set; }

    public IReadOnlyList<PendingCall> Calls
    {
        get
        {
            lock (_gate)
            {
                return [.. _calls];
            }
        }
    }

    public PendingCall Last => Calls[^1];

    public Task<HttpReply> Send(HttpCall call)
    {
        if (ThrowOnSend is not null)
        {
            throw ThrowOnSend;
        }

        var pending = new PendingCall(call);
        lock (_gate)
        {
            _calls.Add(pending);
        }

        if (AnswerAtOnce is not null)
        {
            pending.Complete(AnswerAtOnce(call));
        }

        return pending.Task;
    }
}

internal sealed class PendingCall(HttpCall call)
{
    private readonly TaskCompletionSource<HttpReply> _done = new();

    public HttpCall Call { get; } = call;

    public Task<HttpReply> Task => _done.Task;

    public string Body => Encoding.UTF8.GetString(Call.Body);

    public string? Header(string name) =>
        Call.Headers.Where(h => string.Equals(h.Key, name, StringComparison.OrdinalIgnoreCase)).Select(h => h.Value).FirstOrDefault();

    public void Complete(HttpReply reply) => AsNetworkThread(() => _done.SetResult(reply));

    public void Reply(string text) => Complete(new HttpReply(true, text));

    public void FailWith(string description) => Complete(new HttpReply(false, description));

    public void Fault(Exception ex) => AsNetworkThread(() => _done.SetException(ex));

    // A network thread has no synchronization context, so the layer's continuation runs inside
    // the completion and has posted the reply when this returns. The test runner's own context
    // would move it to the thread pool instead.
    private static void AsNetworkThread(Action complete)
    {
        var saved = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(null);
        try
        {
            complete();
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(saved);
        }
    }
}

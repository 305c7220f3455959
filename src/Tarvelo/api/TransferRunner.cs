using Tarvelo.Engine;

namespace Tarvelo.Api;

/// <summary>Runs transfers off the loop and hands each outcome back on it, once.</summary>
internal sealed class TransferRunner(GameLoop loop, IHttpTransport transport)
{
    public void Start(HttpCall call, string target, Action<HttpReply> deliver)
    {
        Task<HttpReply> task;
        try
        {
            task = transport.Send(call) ?? Task.FromResult(new HttpReply(false, "The transfer did not start."));
        }
        catch (Exception ex)
        {
            task = Task.FromResult(new HttpReply(false, ex.Message));
        }

        _ = Finish(task, target, deliver);
    }

    // The transfer may end on any thread; the outcome is posted so that callers run on the loop
    // and never inside the send call itself, even when the transport answers at once.
    private async Task Finish(Task<HttpReply> task, string target, Action<HttpReply> deliver)
    {
        HttpReply reply;
        try
        {
            reply = await task.ConfigureAwait(false);
        }
        catch (Exception ex)
        {
            reply = new HttpReply(false, ex.Message);
        }

        reply = reply with { Text = reply.Text ?? "" };
        loop.Post(() =>
        {
            if (!reply.Success)
            {
                loop.Log.Info($"Request to {target} failed: {reply.Text}");
            }

            deliver(reply);
        });
    }
}

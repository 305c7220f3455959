using Microsoft.Extensions.Logging;

namespace Tarvelo.Server.Backend;

/// <summary>
/// The outermost step of every request: a fault inside the server is answered in the backend's reply
/// shape and logged as an error; a client's own mistake (a broken or too slow body, a connection cut
/// in the middle) is answered as such and noted in one plain line at most once a minute.
/// </summary>
internal sealed class RequestFaults(TimeProvider time, ILogger log, ServerTally? tally = null)
{
    /// <summary>At most one line about client mistakes in this time; the next line counts the ones left out.</summary>
    public static readonly TimeSpan LogInterval = TimeSpan.FromMinutes(1);

    private readonly Lock _gate = new();
    private long _nextLineAt = long.MinValue;
    private int _leftOut;

    public async Task InvokeAsync(HttpContext context, RequestDelegate next)
    {
        try
        {
            await next(context).ConfigureAwait(false);
        }
        catch (Exception) when (context.RequestAborted.IsCancellationRequested)
        {
            // The caller went away; nothing to answer.
        }
        catch (BadHttpRequestException e)
        {
            // Kestrel's word for a request the client got wrong: never a server fault.
            Note(e.StatusCode);
            await AnswerAsync(context, e.StatusCode).ConfigureAwait(false);
        }
        catch (Exception e) when (!context.Response.HasStarted)
        {
            log.RequestFailed(e, context.Request.Path.Value);
            tally?.ServerFault();
            context.Response.Clear();
            await BackendReply.Fail("Something went wrong. Please try again.", StatusCodes.Status500InternalServerError)
                .WriteAsync(context.Response, CancellationToken.None).ConfigureAwait(false);
        }
    }

    private static string Describe(int status) => status switch
    {
        StatusCodes.Status408RequestTimeout => "request body arrived too slowly",
        StatusCodes.Status413PayloadTooLarge => "request body too large",
        _ => "request body could not be read",
    };

    private static async Task AnswerAsync(HttpContext context, int status)
    {
        if (context.Response.HasStarted)
        {
            context.Abort();
            return;
        }

        try
        {
            context.Response.Clear();
            var text = status == StatusCodes.Status408RequestTimeout ? "The request took too long to arrive." : "The request could not be read.";
            await BackendReply.Fail(text, status is >= 400 and < 500 ? status : StatusCodes.Status400BadRequest)
                .WriteAsync(context.Response, CancellationToken.None).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or OperationCanceledException or InvalidOperationException)
        {
            // The connection is already gone (a body too slow ends it): dropping it is the answer.
            context.Abort();
        }
    }

    private void Note(int status)
    {
        tally?.ClientMistake();
        var now = time.GetTimestamp();
        int leftOut;
        lock (_gate)
        {
            if (_nextLineAt != long.MinValue && now < _nextLineAt)
            {
                _leftOut++;
                return;
            }

            leftOut = _leftOut;
            _leftOut = 0;
            _nextLineAt = now + (long)(LogInterval.TotalSeconds * time.TimestampFrequency);
        }

        log.ClientFault(Describe(status), status, leftOut);
    }
}

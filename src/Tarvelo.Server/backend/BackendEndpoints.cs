using Microsoft.Extensions.Logging;

namespace Tarvelo.Server.Backend;

/// <summary>The backend under "/api": TAG requests posted to "/api" itself, path requests below it.</summary>
internal static class BackendEndpoints
{
    internal const string FormItem = "Tarvelo.Backend.Form";

    /// <summary>
    /// Reads and checks the body of a TAG request before the steps that look at its TAG (the rate
    /// limits of <see cref="CodeRequestLimits"/>); a body that does not read is refused here.
    /// </summary>
    public static async Task ReadFormAsync(HttpContext context, RequestDelegate next, ILogger log, ServerTally tally)
    {
        if (IsTagRequest(context.Request))
        {
            var (form, error) = await WireBody.ReadAsync(context.Request, context.RequestAborted).ConfigureAwait(false);
            if (form is null)
            {
                log.RequestRefused(error);
                tally.Refused();
                await BackendReply.Fail(error, StatusCodes.Status400BadRequest).WriteAsync(context.Response, context.RequestAborted).ConfigureAwait(false);
                return;
            }

            context.Items[FormItem] = form;
        }

        await next(context).ConfigureAwait(false);
    }

    /// <summary>The form <see cref="ReadFormAsync"/> read; null for anything but a TAG request.</summary>
    public static WireForm? FormOf(HttpContext context) => context.Items.TryGetValue(FormItem, out var f) ? f as WireForm : null;

    public static void Map(WebApplication app, BackendApi api, SessionService sessions, ILogger log)
    {
        app.Map("/api", context => TagAsync(context, api, sessions, log));

        // Path requests arrive with later work; until then every path is unknown.
        app.Map("/api/{**path}", context =>
            BackendReply.Fail("Unknown request.", StatusCodes.Status404NotFound).WriteAsync(context.Response, context.RequestAborted));
    }

    private static bool IsTagRequest(HttpRequest request) =>
        HttpMethods.IsPost(request.Method) && request.Path.StartsWithSegments("/api", StringComparison.OrdinalIgnoreCase, out var rest) &&
        (!rest.HasValue || rest.Value == "/");

    private static async Task TagAsync(HttpContext context, BackendApi api, SessionService sessions, ILogger log)
    {
        var ct = context.RequestAborted;
        if (!HttpMethods.IsPost(context.Request.Method))
        {
            context.Response.Headers.Allow = "POST";
            await BackendReply.Fail("Use POST.", StatusCodes.Status405MethodNotAllowed).WriteAsync(context.Response, ct).ConfigureAwait(false);
            return;
        }

        if (FormOf(context) is not { } form)
        {
            // Only a path the reader did not take for "/api" gets here.
            await BackendReply.Fail("Unknown request.", StatusCodes.Status404NotFound).WriteAsync(context.Response, ct).ConfigureAwait(false);
            return;
        }

        var tag = form["TAG"];
        if (!api.Knows(tag))
        {
            log.UnknownTag();
            api.Tally.Refused();
            await BackendReply.Fail("Unknown request.", StatusCodes.Status400BadRequest).WriteAsync(context.Response, ct).ConfigureAwait(false);
            return;
        }

        var authorization = context.Request.Headers.Authorization.ToString();
        var sessionUser = await sessions.ResolveAsync(authorization, ct).ConfigureAwait(false);
        if (!SessionRule.Allows(form, sessionUser))
        {
            log.SessionRefused(tag);
            api.Tally.Refused();
            await BackendReply.SignInAgain().WriteAsync(context.Response, ct).ConfigureAwait(false);
            return;
        }

        var request = new TagRequest(form, sessionUser)
        {
            SessionToken = sessionUser is not null && SessionTokens.TryRead(authorization, out var token) ? token : null,
        };
        var reply = await api.HandleAsync(tag, request, ct).ConfigureAwait(false);
        log.TagAnswered(tag, reply.Status);
        api.Tally.Answered(reply.Status);
        await reply.WriteAsync(context.Response, ct).ConfigureAwait(false);
    }
}

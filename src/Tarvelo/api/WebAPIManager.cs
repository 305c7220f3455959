using System.Text;
using Tarvelo.Engine;

namespace Tarvelo.Api;

/// <summary>
/// Posts URL-encoded forms to the verification service: no common fields, no overlay, no session
/// token (the service is not the backend). Replies come back as for <see cref="APIManager"/>.
/// </summary>
public sealed class WebAPIManager
{
    private readonly TransferRunner _runner;

    public WebAPIManager(GameLoop loop, IHttpTransport transport, ApiSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        _runner = new TransferRunner(loop, transport);
        var url = settings.VerificationUrl;
        URL = url.Length == 0 || url.EndsWith('/') ? url : url + "/";
    }

    /// <summary>The verification service base, ending in "/".</summary>
    public string URL { get; }

    /// <summary>Posts <paramref name="form"/> to <see cref="URL"/> + <paramref name="tag"/> (a page name).</summary>
    public void StartPostRequest(string tag, RequestForm form, RequestData? requestedData)
    {
        ArgumentNullException.ThrowIfNull(form);
        var url = URL + tag;
        var body = Encoding.UTF8.GetBytes(FormEncoding.UrlEncoded(form));
        _runner.Start(new HttpCall("POST", url, body, "application/x-www-form-urlencoded", []), url, reply => requestedData?.Invoke(reply.Success, reply.Text));
    }

    public void StartPostRequest(PathRequest request, RequestData? requestedData)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartPostRequest(request.Path, request.Form, requestedData);
    }
}

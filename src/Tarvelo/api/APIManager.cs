using System.Text;
using System.Text.Json.Nodes;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Api;

/// <summary>
/// The one way to the backend API: adds the common fields, sends the form as JSON, shows and hides
/// the loading overlay, and hands the reply to the caller's callback on the main loop. Also owns
/// the page loader, the web-view screen's two shared values and the push-token registration.
/// </summary>
/// <remarks>
/// Made once by the app and handed to the screens that use it. A request in flight belongs to the
/// layer, not to the screen that sent it, so its reply is delivered even after a screen change.
/// Nothing is queued, retried or timed out here.
/// </remarks>
public sealed class APIManager
{
    public const string SessionTokenKey = "SESSION_TOKEN";
    public const string PushTokenKey = "FCM_TOKEN";
    public const string UserTokenKey = "USER_TOKEN";

    private const string JsonType = "application/json";
    private const string FormType = "application/x-www-form-urlencoded";

    private readonly Scope _scope;
    private readonly TransferRunner _runner;
    private readonly IPreferences _preferences;
    private readonly IDeviceInfo _device;
    private readonly AppLoading _loading;
    private readonly IScreenLoader _screens;
    private readonly IPushService _push;
    private bool _enabled;

    public APIManager(
        Scope scope,
        IHttpTransport transport,
        IPreferences preferences,
        IDeviceInfo device,
        ApiSettings settings,
        AppLoading loading,
        IScreenLoader screens,
        IPushService? push = null)
    {
        ArgumentNullException.ThrowIfNull(scope);
        ArgumentNullException.ThrowIfNull(settings);
        _scope = scope;
        _runner = new TransferRunner(scope.Loop, transport);
        _preferences = preferences;
        _device = device;
        _loading = loading;
        _screens = screens;
        _push = push ?? NoPushService.Instance;

        URL = settings.BackendUrl.TrimEnd('/');
        TournamentURL = URL + "/";
        UploadDocument = TournamentURL + "upload_file";
        var site = settings.WebsiteUrl.TrimEnd('/');
        DocumentURL = site + "/documents/";
        OfferURL = site + "/offers/";
        InvoiceURL = site + "/mail/index.php";
        device_os = settings.DeviceOs;
        MailDomain = settings.MailDomain;
    }

    /// <summary>The backend API address; every TAG request is posted here.</summary>
    public string URL { get; }

    /// <summary>The backend path base (<see cref="URL"/> and "/"); path requests append their path.</summary>
    public string TournamentURL { get; }

    public string UploadDocument { get; }

    /// <summary>Base of stored documents; a document's relative path is appended.</summary>
    public string DocumentURL { get; }

    /// <summary>Base of offer pictures; an offer's logo is appended.</summary>
    public string OfferURL { get; }

    public string InvoiceURL { get; }

    public string device_id { get; } = "1";

    public string device_os { get; }

    /// <summary>Appended to the display name when the user has no e-mail address (payment page).</summary>
    public string MailDomain { get; }

    /// <summary>The page loader's cover, shown while the app changes screen.</summary>
    public View PageLoader { get; } = new("PageLoader", shown: false);

    /// <summary>The screen the web-view screen returns to.</summary>
    public int ActiveSceneIndex { get; set; }

    /// <summary>The link the web-view screen opens.</summary>
    public string OpenLink { get; set; } = "";

    /// <summary>A TAG request the user waits on: overlay shown at start.</summary>
    public void StartPostRequest(RequestForm form, RequestData? requestedData) =>
        SendJson("POST", URL, URL, form, overlay: true, requestedData);

    /// <summary>A TAG request without the overlay.</summary>
    public void StartBackgroundRequest(RequestForm form, RequestData? requestedData) =>
        SendJson("POST", URL, URL, form, overlay: false, requestedData);

    /// <summary>A path request posted to <see cref="TournamentURL"/> + <paramref name="tag"/>, overlay shown at start.</summary>
    public void StartPostRequest(string tag, RequestForm form, RequestData? requestedData) =>
        SendJson("POST", TournamentURL + tag, PathTarget(tag), form, overlay: true, requestedData);

    /// <summary>A path request by GET, with the same JSON body as a POST; no overlay, but its reply hides it.</summary>
    public void StartGetRequest(string tag, RequestForm form, RequestData? requestedData) =>
        SendJson("GET", TournamentURL + tag, PathTarget(tag), form, overlay: false, requestedData);

    public void StartPostRequest(PathRequest request, RequestData? requestedData)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartPostRequest(request.Path, request.Form, requestedData);
    }

    public void StartGetRequest(PathRequest request, RequestData? requestedData)
    {
        ArgumentNullException.ThrowIfNull(request);
        StartGetRequest(request.Path, request.Form, requestedData);
    }

    /// <summary>The invoice: the form URL-encoded to <see cref="InvoiceURL"/>, without common fields; overlay shown.</summary>
    /// <remarks>The invoice address is on the product web site, so the session token is not sent there.</remarks>
    public void StartInvoiceRequest(RequestForm form, RequestData? requestedData)
    {
        ArgumentNullException.ThrowIfNull(form);
        var body = Encoding.UTF8.GetBytes(FormEncoding.UrlEncoded(form));
        Send(new HttpCall("POST", InvoiceURL, body, FormType, []), InvoiceURL, overlay: true, requestedData);
    }

    /// <summary>A document upload: the text fields and one file as a multipart form to <see cref="UploadDocument"/>, without common fields.</summary>
    /// <remarks>No overlay is shown for it; like every reply of this layer, its reply hides the overlay.</remarks>
    public void StartUploadRequest(RequestForm form, UploadFile file, RequestData? requestedData)
    {
        ArgumentNullException.ThrowIfNull(form);
        ArgumentNullException.ThrowIfNull(file);
        var (body, type) = MultipartBody.Build(form, file, "----tarvelo" + Guid.NewGuid().ToString("N"));
        Send(new HttpCall("POST", UploadDocument, body, type, BackendHeaders()), UploadDocument, overlay: false, requestedData);
    }

    /// <summary>The JSON object sent for <paramref name="form"/>: one member per field, in order, each value its percent-encoded text.</summary>
    public static JsonObject ConvertFormToJSON(RequestForm form)
    {
        var obj = new JsonObject();
        foreach (var piece in FormEncoding.UrlEncoded(form).Split('&'))
        {
            var parts = piece.Split('=');
            if (parts.Length == 2)
            {
                obj[parts[0]] = parts[1];
            }
        }

        return obj;
    }

    /// <summary>With <paramref name="value"/> true: the cover at once and screen <paramref name="c"/> half a second later; false: the cover hidden half a second later.</summary>
    public void PageLoading(bool value, string c)
    {
        if (value)
        {
            PageLoader.Show();
            _scope.Start(ShowDelay(c));
        }
        else
        {
            _scope.Start(HideDelay());
        }
    }

    /// <summary>The page loader's second step: screen <paramref name="c"/> is loaded half a second later.</summary>
    public IEnumerable<Wait> ShowDelay(string c)
    {
        yield return Wait.For(0.5);
        _screens.LoadScene(c);
    }

    /// <summary>The page loader's hiding step: the cover goes half a second later.</summary>
    public IEnumerable<Wait> HideDelay()
    {
        yield return Wait.For(0.5);
        PageLoader.Hide();
    }

    /// <summary>Listens to the push service and registers a stored push token.</summary>
    public void OnEnable()
    {
        if (_enabled)
        {
            return;
        }

        _enabled = true;
        _push.TokenReceived += OnTokenReceived;
        _push.MessageReceived += OnMessageReceived;
        updateFCM();
    }

    public void OnDisable()
    {
        if (!_enabled)
        {
            return;
        }

        _enabled = false;
        _push.TokenReceived -= OnTokenReceived;
        _push.MessageReceived -= OnMessageReceived;
    }

    public void OnTokenReceived(object? sender, string token)
    {
        _preferences.SetString(PushTokenKey, token ?? "");
        _preferences.Save();
        updateFCM();
    }

    /// <summary>Registers the stored push token with the backend, in the background and without a callback.</summary>
    public void updateFCM()
    {
        var token = _preferences.GetString(PushTokenKey);
        if (token.Length == 0)
        {
            return;
        }

        StartBackgroundRequest(Requests.UpdateFcm(token, _preferences.GetString(UserTokenKey)), null);
    }

    /// <summary>A message while the app runs: only its texts and data go to the log; nothing else happens.</summary>
    public void OnMessageReceived(object? sender, PushMessage e)
    {
        ArgumentNullException.ThrowIfNull(e);
        var data = string.Join(", ", e.Data.Select(p => p.Key + "=" + p.Value));
        _scope.Loop.Log.Info($"Push message: title {e.Title}; body {e.Body}; data {data}");
    }

    private void SendJson(string method, string url, string target, RequestForm form, bool overlay, RequestData? requestedData)
    {
        ArgumentNullException.ThrowIfNull(form);

        // The caller's form is left as it was, so a form sent again does not carry the common fields twice.
        var filled = form.Copy()
            .AddField("gameVersion", _device.AppVersion)
            .AddField("device", _device.DeviceId)
            .AddField("device_id", device_id)
            .AddField("device_os", device_os);
        var body = Encoding.UTF8.GetBytes(ConvertFormToJSON(filled).ToJsonString());
        Send(new HttpCall(method, url, body, JsonType, BackendHeaders()), target, overlay, requestedData);
    }

    private void Send(HttpCall call, string target, bool overlay, RequestData? requestedData)
    {
        if (overlay)
        {
            _loading.Show();
        }

        _runner.Start(call, target, reply =>
        {
            if (requestedData is null)
            {
                return;
            }

            _loading.Hide();
            requestedData(reply.Success, reply.Text);
        });
    }

    // Read at every send, so a sign-in or sign-out takes effect on the next request.
    private List<KeyValuePair<string, string>> BackendHeaders()
    {
        var token = _preferences.GetString(SessionTokenKey);
        return token.Length > 0 && token.All(c => c is > ' ' and < (char)0x7F)
            ? [new("Authorization", "Bearer " + token)]
            : [];
    }

    // The log names the operation, not its argument: a path may carry the user's id.
    private string PathTarget(string tag)
    {
        var cut = tag.IndexOfAny(['/', '?']);
        return cut < 0 ? TournamentURL + tag : TournamentURL + tag[..cut] + "/…";
    }
}

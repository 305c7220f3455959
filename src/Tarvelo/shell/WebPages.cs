using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>
/// Opens pages of the product web site in the device's browser. Only an address on the site (its
/// scheme, host and port, at or below its base path) is opened; any other is refused and logged.
/// </summary>
/// <remarks>
/// The check holds for every caller, so an address that reached the app from elsewhere (a reply, a
/// link in a text) can never send the player to another site through these menus.
/// </remarks>
public sealed class WebPages
{
    private const int LoggedLength = 200;

    private readonly IBrowser _browser;
    private readonly ILog _log;
    private readonly Uri? _site;
    private readonly string _sitePath;
    private readonly string _viewer;

    /// <param name="websiteUrl">The product web site's base address (the request layer's setting).</param>
    /// <param name="browser">The platform's browser.</param>
    /// <param name="log">Where refusals and failures are noted.</param>
    /// <param name="documentViewerUrl">
    /// An online document viewer that shows the legal opinion (a document, not a page); the page's
    /// address is appended to it, escaped. Empty opens the document directly.
    /// </param>
    public WebPages(string websiteUrl, IBrowser browser, ILog? log = null, string documentViewerUrl = "")
    {
        ArgumentNullException.ThrowIfNull(websiteUrl);
        ArgumentNullException.ThrowIfNull(browser);
        _browser = browser;
        _log = log ?? NullLog.Instance;
        _viewer = documentViewerUrl ?? "";
        SiteUrl = websiteUrl.TrimEnd('/');

        // A base that is not an absolute web address has no pages: everything is refused.
        if (Uri.TryCreate(SiteUrl + "/", UriKind.Absolute, out var site) && IsWeb(site) && site.UserInfo.Length == 0)
        {
            _site = site;
        }

        _sitePath = _site?.AbsolutePath.TrimEnd('/') ?? "";
    }

    /// <summary>The site's base address, without a trailing "/".</summary>
    public string SiteUrl { get; }

    /// <summary>The address last opened; empty before the first.</summary>
    public string LastOpened { get; private set; } = "";

    public string AddressOf(ProductPage page) => SiteUrl + ProductPages.PathOf(page);

    /// <summary>Opens <paramref name="page"/>; the legal opinion through the document viewer when one is set.</summary>
    /// <returns>False when the page was refused or the browser failed.</returns>
    public bool Open(ProductPage page)
    {
        var address = AddressOf(page);
        if (page != ProductPage.LegalOpinion || _viewer.Length == 0)
        {
            return Open(address);
        }

        return !Refuse(address) && Launch(_viewer + Uri.EscapeDataString(address));
    }

    /// <summary>Opens <paramref name="address"/> when it is on the product web site.</summary>
    /// <returns>False when the address was refused or the browser failed.</returns>
    public bool Open(string? address) => !Refuse(address) && Launch(address!);

    /// <summary>True when <paramref name="address"/> is an absolute address on the product web site.</summary>
    public bool IsOnSite(string? address)
    {
        if (_site is null || address is null || !Uri.TryCreate(address, UriKind.Absolute, out var uri) || !IsWeb(uri))
        {
            return false;
        }

        if (uri.UserInfo.Length > 0
            || !uri.Scheme.Equals(_site.Scheme, StringComparison.OrdinalIgnoreCase)
            || !uri.IdnHost.Equals(_site.IdnHost, StringComparison.OrdinalIgnoreCase)
            || uri.Port != _site.Port)
        {
            return false;
        }

        // Dot segments are already resolved here, so "/base/../elsewhere" reads as "/elsewhere".
        var path = uri.AbsolutePath;
        return _sitePath.Length == 0 || path == _sitePath || path.StartsWith(_sitePath + "/", StringComparison.Ordinal);
    }

    private static bool IsWeb(Uri uri) => uri.Scheme == Uri.UriSchemeHttps || uri.Scheme == Uri.UriSchemeHttp;

    private bool Refuse(string? address)
    {
        if (IsOnSite(address))
        {
            return false;
        }

        var shown = address ?? "";
        _log.Error("page refused, not on the product web site: " + (shown.Length > LoggedLength ? shown[..LoggedLength] + "…" : shown));
        return true;
    }

    private bool Launch(string address)
    {
        try
        {
            _browser.Open(address);
            LastOpened = address;
            return true;
        }
        catch (Exception e)
        {
            _log.Error("the page could not be opened: " + e.GetType().Name);
            return false;
        }
    }
}

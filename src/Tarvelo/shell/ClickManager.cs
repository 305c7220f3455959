using System.Globalization;
using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>
/// The terms text: a rich text whose two links open the terms and the privacy policy. Which link
/// lies under the pointer is found where the text is laid out; this decides what the link opens.
/// </summary>
public sealed class ClickManager
{
    public const string TermsLink = "MyLinkID1";
    public const string PrivacyLink = "MyLinkID2";

    private readonly WebPages _pages;
    private readonly ILog _log;

    public ClickManager(WebPages pages, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(pages);
        _pages = pages;
        _log = log ?? NullLog.Instance;
    }

    /// <summary>A click on the text: <paramref name="linkIndex"/> is the link's number in the text, -1 when the click hit no link.</summary>
    /// <remarks>Another link id, or no link, opens nothing; a page that cannot be opened is only logged.</remarks>
    public void Click(int linkIndex, string? linkId)
    {
        if (linkIndex < 0)
        {
            return;
        }

        ProductPage? page = linkId switch
        {
            TermsLink => ProductPage.Terms,
            PrivacyLink => ProductPage.Privacy,
            _ => null,
        };
        var url = page is { } p ? _pages.AddressOf(p) : "";
        _log.Info(string.Format(CultureInfo.InvariantCulture, "URL clicked: linkInfo[{0}].id={1}   ==>   url={2}", linkIndex, linkId, url));
        if (page is { } open)
        {
            _pages.Open(open);
        }
    }
}

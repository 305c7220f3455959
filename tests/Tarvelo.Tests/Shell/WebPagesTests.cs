/*
 * Checks which addresses WebPages hands to the browser: those on the configured site, or below its
 * path when it has one, and the product's own pages. A fake browser records what was opened, and a
 * recording log shows refusals and failures. Open takes either an address as text or a
 * ProductPage, and its result tells whether the page was opened.
 */
using Tarvelo.Shell;
using Tarvelo.Tests.Api;

namespace Tarvelo.Tests.Shell;

public class WebPagesTests
{
    /// <summary>
    /// An address passes with https, the site's exact host in any letter case, the standard port
    /// (written out or not) and no user name in front. Paths, queries and fragments are free, but
    /// the address must be absolute: one with its scheme or host left out is refused.
    /// </summary>
    [Theory]
    [InlineData("https://www.tarvelo.test/mobile/contact.php", true)]
    [InlineData("https://WWW.Tarvelo.TEST/mobile/privacy.php?lang=hi#top", true)]
    [InlineData("https://www.tarvelo.test:443/mobile/contact.php", true)]
    [InlineData("https://www.tarvelo.test", true)]
    [InlineData("http://www.tarvelo.test/mobile/contact.php", false)]
    [InlineData("https://www.tarvelo.test:8443/mobile/contact.php", false)]
    [InlineData("https://www.tarvelo.test.example.com/mobile/contact.php", false)]
    [InlineData("https://www.tarvelo.test@example.com/mobile/contact.php", false)]
    [InlineData("https://user:pw@www.tarvelo.test/mobile/contact.php", false)]
    [InlineData("https://tarvelo.test/mobile/contact.php", false)]
    [InlineData("//www.tarvelo.test/mobile/contact.php", false)]
    [InlineData("/mobile/contact.php", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_addresses_on_the_product_web_site_are_opened_and_the_rest_are_refused_and_logged(string? address, bool opened)
    {
        var browser = new FakeBrowser();
        var log = new RecordingLog();
        var pages = new WebPages(ApiFixture.Website, browser, log);

        Assert.Equal(opened, pages.Open(address));

        // The browser gets the text as it was given, so the capitals in a host are still there.
        Assert.Equal(opened ? [address!] : [], browser.Opened);
        Assert.Equal(opened ? 0 : 1, log.Lines.Count(l => l.StartsWith("page refused", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData("https://site.test/rummy/mobile/contact.php", true)]
    [InlineData("https://site.test/rummy", true)]
    [InlineData("https://site.test/rummy2/mobile/contact.php", false)]
    [InlineData("https://site.test/rummy/../admin", false)]
    [InlineData("https://site.test/rummy/%2e%2e/admin", false)]
    [InlineData("https://site.test/other", false)]
    public void A_site_below_a_path_opens_only_what_lies_below_that_path(string address, bool opened)
    {
        // The site is given with a closing slash, yet the bare folder without it also opens. The
        // match ends at a whole folder name, which keeps "rummy2" out, and it is made after ".."
        // is resolved, plain or percent-encoded.
        var pages = new WebPages("https://site.test/rummy/", new FakeBrowser());

        Assert.Equal(opened, pages.Open(address));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not an address")]
    [InlineData("ftp://www.tarvelo.test")]
    public void A_site_address_that_is_no_web_address_opens_nothing(string site)
    {
        var browser = new FakeBrowser();
        var pages = new WebPages(site, browser);

        Assert.All(ProductPages.All, p => Assert.False(pages.Open(p)));
        Assert.Empty(browser.Opened);
    }

    [Theory]
    [InlineData("", "https://www.tarvelo.test/mobile/legel-Opinion.pdf")]
    [InlineData("https://viewer.test/view?url=", "https://viewer.test/view?url=https%3A%2F%2Fwww.tarvelo.test%2Fmobile%2Flegel-Opinion.pdf")]
    public void The_legal_opinion_opens_through_the_document_viewer_when_one_is_set(string viewer, string opened)
    {
        var browser = new FakeBrowser();
        // The extra slash after the site must not double the one before the page's path.
        var pages = new WebPages(ApiFixture.Website + "/", browser, documentViewerUrl: viewer);

        // With a viewer set, the document's address is percent-encoded and put after the viewer's,
        // so ":" becomes "%3A" and "/" becomes "%2F". The terms page goes to the browser directly
        // in both cases.
        pages.Open(ProductPage.LegalOpinion);
        pages.Open(ProductPage.Terms);

        Assert.Equal([opened, "https://www.tarvelo.test/mobile/terms-conditions.php"], browser.Opened);
    }

    [Fact]
    public void A_browser_that_fails_is_logged_and_nothing_escapes()
    {
        var log = new RecordingLog();
        var pages = new WebPages(ApiFixture.Website, new FakeBrowser { FailWith = new InvalidOperationException("no browser") }, log);

        Assert.False(pages.Open(ProductPage.Contact));
        // The whole line is compared: it carries the exception's type and not its message "no
        // browser".
        Assert.Contains("the page could not be opened: InvalidOperationException", log.Lines);
    }
}

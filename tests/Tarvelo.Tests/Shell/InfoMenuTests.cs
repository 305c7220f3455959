/*
 * Checks which web page the information menu and the links in the terms text open. Each test
 * builds its object over WebPages with a fake browser, clicks once, and compares the addresses
 * opened. The menu tests also look at what stays visible, and the link tests at the log line.
 */
using Tarvelo.Engine;
using Tarvelo.Shell;
using Tarvelo.Tests.Api;

namespace Tarvelo.Tests.Shell;

public class InfoMenuTests
{
    private const string Site = "https://www.tarvelo.test";

    /// <summary>
    /// Numbers 1 to 11 each have a page; -1, 0 and 12 test both edges of that range. Paths are
    /// compared literally, including their unusual spelling and capitals.
    /// </summary>
    [Theory]
    [InlineData(-1, null)]
    [InlineData(0, null)]
    [InlineData(1, "/mobile/terms-conditions.php")]
    [InlineData(2, "/mobile/legality.php")]
    [InlineData(3, "/mobile/disclaimer.php")]
    [InlineData(4, "/mobile/privacy.php")]
    [InlineData(5, "/mobile/refund-cancellation.php")]
    [InlineData(6, "/mobile/shipping-and-delivery-policy.php")]
    [InlineData(7, "/mobile/responsible-rummy.php")]
    [InlineData(8, "/mobile/withdraw-policy.php")]
    [InlineData(9, "/mobile/legel-Opinion.pdf")]
    [InlineData(10, "/mobile/return-policy.php")]
    [InlineData(11, "/mobile/tds-GST-policy.php")]
    [InlineData(12, null)]
    public void An_information_item_opens_its_page_and_closes_the_menu_and_any_other_number_leaves_it_open(int item, string? path)
    {
        var browser = new FakeBrowser();
        var menu = new View("Menu");
        var info = new RummyInfoPanel(new WebPages(Site, browser), menu);
        info.Root.Show();

        info.Click(item);

        Assert.Equal(path is null ? [] : [Site + path], browser.Opened);
        // A known item hides both the panel and the menu behind it, while an unknown one leaves
        // both shown.
        Assert.Equal((path is null, path is null), (info.Root.Shown, menu.Shown));
    }

    /// <summary>
    /// The id picks the page, not the index: index 0 opens the terms page with MyLinkID1 and
    /// nothing with an empty or null id.
    /// </summary>
    [Theory]
    [InlineData(0, "MyLinkID1", "/mobile/terms-conditions.php")]
    [InlineData(1, "MyLinkID2", "/mobile/privacy.php")]
    [InlineData(2, "MyLinkID3", null)]
    [InlineData(0, "", null)]
    [InlineData(0, null, null)]
    public void A_link_of_the_terms_text_opens_its_page_and_the_click_is_logged(int index, string? id, string? path)
    {
        var browser = new FakeBrowser();
        var log = new RecordingLog();

        new ClickManager(new WebPages(Site, browser), log).Click(index, id);

        Assert.Equal(path is null ? [] : [Site + path], browser.Opened);
        // The click is logged even when no page matches, with an empty url; a null id prints as
        // empty text.
        Assert.Equal([$"URL clicked: linkInfo[{index}].id={id}   ==>   url={(path is null ? "" : Site + path)}"], log.Lines);
    }

    [Fact]
    public void A_click_outside_every_link_opens_nothing_logs_nothing_and_raises_nothing()
    {
        var browser = new FakeBrowser();
        var log = new RecordingLog();

        // The id is a valid one on purpose: index -1 alone must stop the click before any lookup
        // or logging.
        new ClickManager(new WebPages(Site, browser), log).Click(-1, "MyLinkID1");

        Assert.Empty(browser.Opened);
        Assert.Empty(log.Lines);
    }
}

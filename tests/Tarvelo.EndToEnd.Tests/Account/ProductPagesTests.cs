/*
 * Checks the client's fixed lists against their counterparts: product pages are opened through a
 * recording browser and the recorded addresses fetched from the live server, while screen names
 * are compared directly.
 */
using System.Net;
using Tarvelo.Desktop.Screens;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.EndToEnd.Tests.Account;

/// <summary>The client's product pages and list of screens held to what the server serves and the desktop loads.</summary>
public sealed class ProductPagesTests(LiveBackend backend) : IClassFixture<LiveBackend>
{
    private sealed class Browser : IBrowser
    {
        public List<string> Opened { get; } = [];

        public void Open(string address) => Opened.Add(address);
    }

    [Fact]
    public async Task Every_page_the_game_opens_on_its_site_is_a_page_of_the_reference_server()
    {
        var browser = new Browser();
        var pages = new WebPages(backend.Server.BaseUrl.ToString(), browser);
        using var http = new HttpClient();

        foreach (var page in ProductPages.All)
        {
            // Must come before the fetch: Open is expected to add one address, and the last one
            // recorded is what gets requested.
            Assert.True(pages.Open(page), page.ToString());
            using var response = await http.GetAsync(new Uri(browser.Opened[^1]));
            Assert.Equal(HttpStatusCode.OK, response.StatusCode);
            // MediaType leaves out parameters, so "text/html; charset=utf-8" passes too.
            Assert.Equal("text/html", response.Content.Headers.ContentType!.MediaType);
        }
    }

    [Fact]
    public void The_desktop_names_its_screens_in_the_order_of_the_client_list()
    {
        // Compared element by element, so a swapped pair fails just as a missing name does.
        Assert.Equal(Scenes.All, SceneLoader.Scenes);
    }
}

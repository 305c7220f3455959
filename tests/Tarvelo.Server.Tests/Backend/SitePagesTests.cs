/*
 * Checks the web pages under /mobile/ and the Markdown renderer behind the rules page. The page
 * tests start a LiveServer of their own for each case and look at the status, headers and HTML
 * that come back over HTTP. The rules page test also reads docs/game-rules.md from the repository
 * and counts its headings, code blocks and tables in the served HTML. The renderer's output is
 * pinned directly by pairs of input and exact output, with no server involved.
 */
using System.Net;
using System.Text.RegularExpressions;
using Tarvelo.Server.Backend;
using Tarvelo.Server.Tests.Support;

namespace Tarvelo.Server.Tests.Backend;

public sealed class SitePagesTests
{
    /// <summary>
    /// Pairs of request path and expected title. The path ending in .pdf is held to the same checks
    /// as the rest, so it too must answer with text/html.
    /// </summary>
    public static TheoryData<string, string> Pages => new()
    {
        { "/mobile/contact.php", "Help and support" },
        { "/mobile/game-rule.php", "Game rules" },
        { "/mobile/terms-conditions.php", "Terms and conditions" },
        { "/mobile/legality.php", "Legality" },
        { "/mobile/disclaimer.php", "Disclaimer" },
        { "/mobile/privacy.php", "Privacy" },
        { "/mobile/refund-cancellation.php", "Refunds and cancellation" },
        { "/mobile/shipping-and-delivery-policy.php", "Shipping and delivery" },
        { "/mobile/responsible-rummy.php", "Responsible play" },
        { "/mobile/withdraw-policy.php", "Withdrawals" },
        { "/mobile/legel-Opinion.pdf", "Legal opinion" },
        { "/mobile/return-policy.php", "Returns" },
        { "/mobile/tds-GST-policy.php", "Tax" },
    };

    [Theory]
    [MemberData(nameof(Pages))]
    public async Task Every_page_of_the_site_is_a_plain_page_that_says_it_comes_from_a_sandbox(string path, string title)
    {
        await using var s = await LiveServer.StartAsync();

        // Without its leading slash the path resolves relative to the client's base address rather
        // than from the root of the host.
        using var response = await s.Client.Http.GetAsync(path.TrimStart('/'));
        var html = await response.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, response.StatusCode);
        Assert.Equal("text/html; charset=utf-8", response.Content.Headers.ContentType!.ToString());
        // Single() throws when the header carries more than one value, so a header sent twice
        // fails here too.
        Assert.Equal("nosniff", response.Headers.GetValues("X-Content-Type-Options").Single());
        Assert.StartsWith("default-src 'none';", response.Headers.GetValues("Content-Security-Policy").Single(), StringComparison.Ordinal);
        Assert.Contains($"<title>{title} · Tarvelo reference server</title>", html, StringComparison.Ordinal);
        Assert.Contains("a sandbox for building and testing the game", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<script", html, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// A page name counts only under mobile/, so contact.php alone is a 404. A known page asked for
    /// with POST is a 405 instead, which tells a wrong method from a wrong path.
    /// </summary>
    [Theory]
    [InlineData("GET", "mobile/nothing.php", HttpStatusCode.NotFound)]
    [InlineData("GET", "contact.php", HttpStatusCode.NotFound)]
    [InlineData("POST", "mobile/contact.php", HttpStatusCode.MethodNotAllowed)]
    public async Task Nothing_else_is_served_as_a_page(string method, string path, HttpStatusCode status)
    {
        await using var s = await LiveServer.StartAsync();

        using var response = await s.Client.Http.SendAsync(new HttpRequestMessage(new HttpMethod(method), path));

        Assert.Equal(status, response.StatusCode);
    }

    [Fact]
    public async Task The_game_rules_page_is_the_rules_document_as_it_stands()
    {
        await using var s = await LiveServer.StartAsync();
        var markdown = await File.ReadAllTextAsync(Path.Combine(RepositoryRoot(), "docs", "game-rules.md"));

        var html = await s.Client.Http.GetStringAsync("mobile/game-rule.php");

        // The comparison is exact, line endings included, so a change to the file that
        // GameRulesMarkdown() does not pick up fails here.
        Assert.Equal(markdown, SitePages.GameRulesMarkdown());
        foreach (Match heading in Regex.Matches(markdown, @"^(#{1,6}) (.+)$", RegexOptions.Multiline))
        {
            // The number of # signs is the heading level: "## Scoring" must appear as
            // <h2>Scoring</h2>. The text goes through MarkdownHtml.Inline first, because the page
            // shows it escaped and with its inline marks turned into tags.
            var level = heading.Groups[1].Length;
            Assert.Contains($"<h{level}>{MarkdownHtml.Inline(heading.Groups[2].Value)}</h{level}>", html, StringComparison.Ordinal);
        }

        // A code block has an opening and a closing fence, so six lines starting with ``` must
        // give three blocks. Tables are counted by their one delimiter row, such as |---|---|.
        Assert.Equal(Regex.Count(markdown, "^```", RegexOptions.Multiline) / 2, Regex.Count(html, "<pre><code>"));
        Assert.Equal(Regex.Count(markdown, @"^\|[- |]+\|$", RegexOptions.Multiline), Regex.Count(html, "<table>"));
        Assert.Contains("<li><strong>Pure sequence</strong>: a sequence of real cards only.", html, StringComparison.Ordinal);
    }

    /// <summary>
    /// The cases fix the rules that are easy to break: text is escaped in code as well as outside
    /// it, ** inside a code span stays literal, a link keeps only its text, an unclosed backtick is
    /// plain text, and a list or heading may begin without a blank line before it.
    /// </summary>
    [Theory]
    [InlineData("# A <b> & \"c\"", "<h1>A &lt;b&gt; &amp; &quot;c&quot;</h1>\n")]
    [InlineData("one\ntwo `x <y> **z**` and **bold**", "<p>one two <code>x &lt;y&gt; **z**</code> and <strong>bold</strong></p>\n")]
    [InlineData("see [the codes](card-codes.md#faces).", "<p>see the codes.</p>\n")]
    [InlineData("an `open code", "<p>an `open code</p>\n")]
    [InlineData("- a\n  goes on\n- b\n  - b1\n  - b2\n\nafter", "<ul>\n<li>a goes on</li>\n<li>b\n<ul>\n<li>b1</li>\n<li>b2</li>\n</ul>\n</li>\n</ul>\n<p>after</p>\n")]
    [InlineData("1. one\n   more\n2. two", "<ol>\n<li>one more</li>\n<li>two</li>\n</ol>\n")]
    [InlineData("| a | `b` |\n|---|---|\n| 1 | <2> |", "<table>\n<tr><th>a</th><th><code>b</code></th></tr>\n<tr><td>1</td><td>&lt;2&gt;</td></tr>\n</table>\n")]
    [InlineData("```\n<script>x</script>\n  kept\n```", "<pre><code>&lt;script&gt;x&lt;/script&gt;\n  kept</code></pre>\n")]
    [InlineData("text\n- item\n# Head", "<p>text</p>\n<ul>\n<li>item</li>\n</ul>\n<h1>Head</h1>\n")]
    public void The_document_markup_becomes_escaped_html(string markdown, string html)
    {
        Assert.Equal(html, MarkdownHtml.Render(markdown));
    }

    /// <summary>
    /// Climbs from the folder of the test binaries to the first one holding Tarvelo.slnx. Parent is
    /// null at the root of the file system, which ends the loop and leads to the exception.
    /// </summary>
    private static string RepositoryRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tarvelo.slnx")))
        {
            dir = dir.Parent;
        }

        return dir?.FullName ?? throw new InvalidOperationException("The repository was not found above " + AppContext.BaseDirectory);
    }
}

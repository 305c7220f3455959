/*
 * Builds a fixed set of small HTML pages once and serves each at its own path. Build fills Pages
 * when the class is initialised: most bodies come from plain paragraphs, the game rules from
 * Markdown embedded in the assembly. Map wraps each body with Document and registers a GET route
 * that sends the finished text, so a request renders nothing. Text has to be HTML-encoded before
 * it becomes part of a body, because Document encodes the title but inserts the body unchanged.
 */
using System.Net;
using System.Reflection;

namespace Tarvelo.Server.Backend;

/// <summary>
/// The product web site's pages as this server serves them (the game opens them under its site
/// address): short pages saying plainly what this server is, and the game rules, made from
/// docs/game-rules.md when the server starts, so the page and the rules the engine plays never part.
/// </summary>
/// <remarks>
/// No page claims anything about the law, about payments or about a company: the reference server
/// is a sandbox, takes no real money and has nobody behind it but whoever runs it.
/// The legal opinion keeps the ".pdf" address the game asks for; there is no opinion, so it is a page.
/// </remarks>
internal static class SitePages
{
    /// <summary>
    /// Must equal the manifest name the build gives the embedded file, letter for letter; otherwise
    /// the lookup in GameRulesMarkdown finds nothing and throws.
    /// </summary>
    public const string GameRulesResource = "Tarvelo.Server.game-rules.md";

    /// <summary>
    /// Document inserts this text without encoding it, so an ampersand or angle bracket added here
    /// would have to be written as an HTML entity.
    /// </summary>
    private const string Sandbox =
        "Served by the Tarvelo reference server: a sandbox for building and testing the game. " +
        "No real money is taken or paid out here, and accounts, balances and tables may be reset at any time.";

    /// <summary>Every page by its path: title and body (HTML).</summary>
    public static IReadOnlyDictionary<string, (string Title, string Body)> Pages { get; } = Build();

    /// <summary>
    /// Meant to run once per application: a second call would register the same paths again, and a
    /// request matching two equal routes fails as ambiguous. If this is the first use of Pages, it
    /// also runs Build, so a missing rules resource stops the caller here and not at the first page
    /// request.
    /// </summary>
    public static void Map(WebApplication app)
    {
        foreach (var (path, (title, body)) in Pages)
        {
            // Rendered outside the handler, and declared inside the loop so that each handler
            // captures the text of its own page.
            var html = Document(title, body);
            app.MapGet(path, context =>
            {
                // Headers have to be set before WriteAsync, since they go out with the first bytes
                // of the body.
                var headers = context.Response.Headers;
                // Stated outright because the path cannot be relied on for the type: one of the
                // paths ends in ".pdf" yet returns HTML. The nosniff header below makes the
                // browser keep to this type.
                headers.ContentType = "text/html; charset=utf-8";
                // A browser may store the page but must check with the server before reusing it,
                // so text changed by a new build shows on the next visit.
                headers.CacheControl = "no-cache";
                headers.XContentTypeOptions = "nosniff";
                // Blocks scripts, images, frames and other loads. Inline styles are the one
                // exception, because Document carries its style sheet in the page; without it the
                // pages would lose their layout. Anything new that a page loads needs its own
                // entry here.
                headers.ContentSecurityPolicy = "default-src 'none'; style-src 'unsafe-inline'; base-uri 'none'; form-action 'none'; frame-ancestors 'none'";
                headers["Referrer-Policy"] = "no-referrer";
                return context.Response.WriteAsync(html, context.RequestAborted);
            });
        }
    }

    /// <summary>The game rules as carried in the build (docs/game-rules.md).</summary>
    public static string GameRulesMarkdown()
    {
        // An unknown resource name yields null, not an exception; throwing here prevents a rules
        // page with no rules.
        using var stream = Assembly.GetExecutingAssembly().GetManifestResourceStream(GameRulesResource)
            ?? throw new InvalidOperationException("The game rules are missing from the build.");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// The doubled dollar sign makes double braces mark the inserted values, so the single braces
    /// of the style sheet stay literal. Only the title is encoded; the body must already be HTML.
    /// </summary>
    public static string Document(string title, string body) => $$"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{{WebUtility.HtmlEncode(title)}} · Tarvelo reference server</title>
        <style>
        body { margin: 0; font: 16px/1.5 system-ui, sans-serif; color: #1d2b23; background: #f4f1e8; }
        main { max-width: 46rem; margin: 0 auto; padding: 1.5rem 1rem 3rem; }
        .sandbox { padding: .75rem 1rem; border-left: 4px solid #c49a2c; background: #fff8e1; }
        table { border-collapse: collapse; margin: 1rem 0; }
        th, td { border: 1px solid #c9c2ad; padding: .3rem .6rem; text-align: left; vertical-align: top; }
        pre { overflow-x: auto; padding: .75rem; background: #e9e4d4; }
        code { font-family: ui-monospace, monospace; font-size: .92em; }
        </style>
        </head>
        <body>
        <main>
        <p class="sandbox">{{Sandbox}}</p>
        {{body}}
        </main>
        </body>
        </html>

        """;

    /// <summary>
    /// Runs as the initialiser of Pages, so an exception here surfaces as a type initialisation
    /// failure at whichever use of the class came first.
    /// </summary>
    private static Dictionary<string, (string, string)> Build()
    {
        // Encodes the title and each paragraph, so callers pass plain text, not markup: "A & B"
        // becomes "<p>A &amp; B</p>". The title is returned unencoded because Document encodes it
        // itself.
        static (string, string) Page(string title, params string[] paragraphs) =>
            (title, "<h1>" + WebUtility.HtmlEncode(title) + "</h1>\n" + string.Concat(paragraphs.Select(p => "<p>" + WebUtility.HtmlEncode(p) + "</p>\n")));

        // Route matching ignores case, so the keys do too: two paths differing only in case would
        // otherwise become two routes that match the same request. With this index syntax a
        // repeated path replaces the earlier entry silently.
        return new(StringComparer.OrdinalIgnoreCase)
        {
            ["/mobile/contact.php"] = Page(
                "Help and support",
                "This server is run by whoever started it. When the game runs its own servers on your computer, that is you; otherwise ask the person who set the server up.",
                "There is no support desk behind it. Its log tells what it did; the project's operating notes (docs/server-operations.md) say where its data and its log are kept."),
            ["/mobile/game-rule.php"] = ("Game rules", MarkdownHtml.Render(GameRulesMarkdown())),
            ["/mobile/terms-conditions.php"] = Page(
                "Terms and conditions",
                "No terms and conditions have been written for this server. It is a setup for developing and testing the game, not a service offered to anyone, and using it makes no agreement with anyone."),
            ["/mobile/legality.php"] = Page(
                "Legality",
                "This page says nothing about whether playing rummy for stakes is allowed where you are: that depends on the law of the place, and no one has looked into it for this server.",
                "This server takes and pays no real money."),
            ["/mobile/disclaimer.php"] = Page(
                "Disclaimer",
                "The game and this server are software under development, provided as they are. They can be wrong, stop working or lose what they hold. Nothing here is advice of any kind."),
            ["/mobile/privacy.php"] = Page(
                "Privacy",
                "This server keeps, in one database file in its data folder on the machine that runs it: each account's name, mobile number, e-mail address and profile details as entered, and a salted hash of its password (never the password itself); for each session only a hash of its token, with when it was made and last used; for each one-time code only a hash, with where and when it was sent; the push tokens of signed-in devices; and the entries of the test balances.",
                "One-time codes go to the code gateway the server is set up with; in its sandbox mode the messages, codes and all, are written to an outbox file in the same data folder instead. The position sent for the location check is compared with the closed regions and not kept.",
                "Its log leaves out passwords, codes, identity numbers, push tokens and session tokens. Deleting the data folder removes everything it kept."),
            ["/mobile/refund-cancellation.php"] = Page(
                "Refunds and cancellation",
                "This server takes no payments, so there is nothing to refund or cancel."),
            ["/mobile/shipping-and-delivery-policy.php"] = Page(
                "Shipping and delivery",
                "Nothing is shipped or delivered: the game is software, and this server sells nothing."),
            ["/mobile/responsible-rummy.php"] = Page(
                "Responsible play",
                "Play for the game, not for money you need. Decide beforehand how long and how much you play, take breaks, and stop when it stops being fun.",
                "If playing for stakes anywhere gets hard to stop, talk to someone you trust."),
            ["/mobile/withdraw-policy.php"] = Page(
                "Withdrawals",
                "No real money can be withdrawn from this server: its balances are test entries."),
            ["/mobile/legel-Opinion.pdf"] = Page(
                "Legal opinion",
                "No legal opinion has been obtained for this server, and none is given here."),
            ["/mobile/return-policy.php"] = Page(
                "Returns",
                "Nothing is sold here, so there is nothing to return."),
            ["/mobile/tds-GST-policy.php"] = Page(
                "Tax",
                "This server deducts, collects and reports no tax: no real money is won, paid or charged on it."),
        };
    }
}

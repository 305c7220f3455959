/*
 * Converts markdown to an HTML fragment in one forward pass over the lines. Render hands each line
 * to a Writer, which gathers the open paragraph, list, table or code block and writes it out once
 * a line of another kind or a blank line shows that it has ended. The buffers hold raw markdown;
 * text is escaped and given its inline markup only as a block is written. Flush has to follow the
 * last line, or a paragraph, list or table still open would be missing from the result.
 */
using System.Net;
using System.Text;
using System.Text.RegularExpressions;

namespace Tarvelo.Server.Backend;

/// <summary>
/// Turns the markdown of the project's documents into HTML: headings, paragraphs, lists (one level
/// nested), tables, code blocks, and inline code, bold and links. Links name the repository's other
/// documents, which no page serves, so only their text is kept.
/// </summary>
/// <remarks>Every piece of text is escaped, so nothing in a document can become markup of its own.</remarks>
internal static partial class MarkdownHtml
{
    public static string Render(string markdown)
    {
        ArgumentNullException.ThrowIfNull(markdown);
        var writer = new Writer();
        // Code lines are stored untrimmed, so without this replacement each would keep its
        // carriage return.
        foreach (var line in markdown.Replace("\r\n", "\n", StringComparison.Ordinal).Split('\n'))
        {
            writer.Line(line);
        }

        writer.Flush();
        return writer.ToString();
    }

    /// <summary>Inline markup: code spans first (their text stays as written), then bold and links in the rest.</summary>
    public static string Inline(string text)
    {
        // Splitting "a `b` c" gives "a ", "b" and " c", so the parts at odd indexes are the ones
        // between backticks.
        var parts = text.Split('`');
        var html = new StringBuilder();
        for (var i = 0; i < parts.Length; i++)
        {
            // An odd part is inside a code span, unless it is the last one of an unclosed span.
            if (i % 2 == 1 && i < parts.Length - 1)
            {
                html.Append("<code>").Append(Escape(parts[i])).Append("</code>");
            }
            else
            {
                // Split took the backtick away, so an unclosed one is put back: "a `b" comes out
                // as written.
                var plain = (i % 2 == 1 ? "`" : "") + parts[i];
                // Escaping has to come before the replacements, or it would escape the tags they
                // add. It leaves asterisks, brackets and parentheses alone, so both patterns still
                // match afterwards.
                var escaped = Escape(plain);
                escaped = Bold().Replace(escaped, "<strong>$1</strong>");
                escaped = Link().Replace(escaped, "$1");
                html.Append(escaped);
            }
        }

        return html.ToString();
    }

    public static string Escape(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// The lazy group stops at the nearest closing pair, so "**a** b **c**" gives two bold pieces,
    /// not one long one.
    /// </summary>
    [GeneratedRegex(@"\*\*(.+?)\*\*")]
    private static partial Regex Bold();

    /// <summary>
    /// "[Guide](guide.md)" is reduced to "Guide"; a target that is empty or holds a space does not
    /// match and stays as typed.
    /// </summary>
    [GeneratedRegex(@"\[([^\]]+)\]\(([^)\s]+)\)")]
    private static partial Regex Link();

    /// <summary>
    /// White space must follow the marks, so "#tag" is ordinary text, as is a line with seven
    /// marks.
    /// </summary>
    [GeneratedRegex(@"^(#{1,6})\s+(.*)$")]
    private static partial Regex Heading();

    /// <summary>
    /// Groups are indent, marker and text. The white space required after the marker keeps a line
    /// opening with "**bold**" or "-5" from being taken for an item.
    /// </summary>
    [GeneratedRegex(@"^(\s*)(-|\*|\d+\.)\s+(.*)$")]
    private static partial Regex ListItem();

    /// <summary>
    /// Matches "|---|:---:|". At least one pipe must follow a run of dashes, so a bare "---" is not
    /// a table rule.
    /// </summary>
    [GeneratedRegex(@"^\|?(\s*:?-{3,}:?\s*\|)+\s*(:?-{3,}:?\s*)?$")]
    private static partial Regex TableRule();

    /// <summary>
    /// Between calls at most one of the four buffers holds anything, because each kind of line
    /// flushes the others before adding to its own. That keeps the output in document order,
    /// whatever order Flush uses.
    /// </summary>
    private sealed class Writer
    {
        private readonly StringBuilder _html = new();
        private readonly List<string> _paragraph = [];
        private readonly List<string> _code = [];
        private readonly List<string> _table = [];
        private readonly List<Item> _items = [];
        /// <summary>
        /// The tag name of the open top-level list, "ul" or "ol", or empty when no list is open.
        /// </summary>
        private string _listKind = "";
        /// <summary>
        /// The item added last, top-level or nested, which takes any continuation lines; null when
        /// no list is open.
        /// </summary>
        private Item? _current;
        private bool _inCode;

        public void Line(string line)
        {
            // Tested before everything else, so blank lines and lines starting with "#" or "|"
            // stay part of the code.
            if (_inCode)
            {
                if (line.TrimStart().StartsWith("```", StringComparison.Ordinal))
                {
                    _html.Append("<pre><code>").Append(string.Join('\n', _code.Select(Escape))).Append("</code></pre>\n");
                    _code.Clear();
                    _inCode = false;
                }
                else
                {
                    _code.Add(line);
                }

                return;
            }

            if (line.TrimStart().StartsWith("```", StringComparison.Ordinal))
            {
                Flush();
                _inCode = true;
                return;
            }

            // Blank lines end lists too, so items on either side of one land in separate lists.
            // Returning here also guarantees that line[0] exists further down.
            if (line.Trim().Length == 0)
            {
                Flush();
                return;
            }

            if (Heading().Match(line) is { Success: true } heading)
            {
                Flush();
                var level = heading.Groups[1].Length;
                _html.Append("<h").Append(level).Append('>').Append(Inline(heading.Groups[2].Value.Trim())).Append("</h").Append(level).Append(">\n");
                return;
            }

            // The table itself is not flushed here, so consecutive rows gather in one table.
            if (line.TrimStart().StartsWith('|'))
            {
                FlushParagraph();
                FlushList();
                _table.Add(line.Trim());
                return;
            }

            FlushTable();
            if (ListItem().Match(line) is { Success: true } item)
            {
                FlushParagraph();
                var kind = char.IsDigit(item.Groups[2].Value[0]) ? "ol" : "ul";
                var text = item.Groups[3].Value.Trim();
                // Two or more leading white space characters put an item under the latest
                // top-level one. Deeper indents land on that same level, and with no item above,
                // the line starts a top-level list.
                if (item.Groups[1].Length >= 2 && _items.Count > 0)
                {
                    var parent = _items[^1];
                    // The first child settles the nested list's kind; later children join it
                    // whatever their marker.
                    parent.ChildKind ??= kind;
                    _current = new Item(text);
                    parent.Children.Add(_current);
                }
                else
                {
                    // Going from "- a" to "1. b" closes the "ul" and opens an "ol". The kind is
                    // set after FlushList because that call resets it.
                    if (_listKind != kind)
                    {
                        FlushList();
                        _listKind = kind;
                    }

                    _current = new Item(text);
                    _items.Add(_current);
                }

                return;
            }

            // An indented line goes on with the item above it.
            if (_current is not null && char.IsWhiteSpace(line[0]))
            {
                _current.Text.Append(' ').Append(line.Trim());
                return;
            }

            FlushList();
            _paragraph.Add(line.Trim());
        }

        public void Flush()
        {
            FlushParagraph();
            FlushList();
            FlushTable();
        }

        public override string ToString() => _html.ToString();

        private void FlushParagraph()
        {
            if (_paragraph.Count > 0)
            {
                // Lines are joined before Inline runs, so bold text or a link may span a line
                // break in the source.
                _html.Append("<p>").Append(Inline(string.Join(' ', _paragraph))).Append("</p>\n");
                _paragraph.Clear();
            }
        }

        private void FlushList()
        {
            if (_items.Count > 0)
            {
                WriteList(_listKind, _items);
            }

            // All three are reset together; a leftover _current would draw later indented lines
            // into an item already written.
            _items.Clear();
            _listKind = "";
            _current = null;
        }

        private void WriteList(string kind, List<Item> items)
        {
            _html.Append('<').Append(kind).Append(">\n");
            foreach (var item in items)
            {
                _html.Append("<li>").Append(Inline(item.Text.ToString()));
                if (item.Children.Count > 0)
                {
                    _html.Append('\n');
                    // ChildKind is set before the first child is added, so it is not null here.
                    // Line adds children to top-level items only, so the recursion goes one level
                    // deep.
                    WriteList(item.ChildKind!, item.Children);
                }

                _html.Append("</li>\n");
            }

            _html.Append("</").Append(kind).Append(">\n");
        }

        private void FlushTable()
        {
            if (_table.Count == 0)
            {
                return;
            }

            // Only a rule in second place makes the first row a header: "| A |", "|---|", "| 1 |"
            // gives one "th" row and one "td" row. Rule rows themselves are not written.
            var header = _table.Count > 1 && TableRule().IsMatch(_table[1]);
            var rows = _table.Where(r => !TableRule().IsMatch(r)).Select(Cells).ToList();
            _html.Append("<table>\n");
            for (var i = 0; i < rows.Count; i++)
            {
                var cell = header && i == 0 ? "th" : "td";
                _html.Append("<tr>");
                foreach (var c in rows[i])
                {
                    _html.Append('<').Append(cell).Append('>').Append(Inline(c)).Append("</").Append(cell).Append('>');
                }

                _html.Append("</tr>\n");
            }

            _html.Append("</table>\n");
            _table.Clear();
        }

        private static string[] Cells(string row)
        {
            var inner = row.Trim();
            // One outer pipe is taken off each end, so "| a | | b |" gives "a", an empty cell and
            // "b".
            inner = inner.StartsWith('|') ? inner[1..] : inner;
            inner = inner.EndsWith('|') ? inner[..^1] : inner;
            return [.. inner.Split('|').Select(c => c.Trim())];
        }

        private sealed class Item(string text)
        {
            public StringBuilder Text { get; } = new(text);

            public List<Item> Children { get; } = [];

            public string? ChildKind { get; set; }
        }
    }
}

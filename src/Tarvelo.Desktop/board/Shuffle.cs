/*
 * Draws the outcome of a table's shuffle check in two places: a coloured pill on the table and a
 * line of figures for a panel. DrawMark reads the check of the table it is handed, while
 * DrawFigures reads the one on the table the screen shows. The verdict is only read here, as it is
 * settled elsewhere. Figures builds the long text, and DrawFigures keeps the last one in static
 * fields, so a single line is held at a time.
 */
using Microsoft.Xna.Framework;
using Tarvelo.Desktop.Screens;
using Tarvelo.Table;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The fair-shuffle mark by the piles and its figures in the result and discards panels.</summary>
internal static class Shuffle
{
    private static readonly Color Good = new(40, 150, 90);
    private static readonly Color Bad = new(200, 40, 30);

    // The figures line, made once per reveal rather than once a frame.
    private static ShuffleCheck? _for;
    /// <summary>
    /// Together with _for this is the key under which _figures was built.
    /// </summary>
    private static string _computed = "";
    private static string _figures = "";

    public static void DrawMark(Painter p, BoardScreen screen, PlayerManager t)
    {
        var check = t.Shuffle;
        if (!check.Mark.ShownInHierarchy)
        {
            return;
        }

        // Any verdict but Verified takes the red look with "!", so Mark being hidden is what keeps
        // an unsettled check from being drawn.
        var ok = check.Verdict == ShuffleVerdict.Verified;
        var text = check.Mark.Text;
        var m = p.Measure(text, 20f);
        // The 58 extra units hold the dot at the left end as well as the margins; the text is
        // moved 12 right of centre to clear it.
        var pill = BoardArea.Around(new Vector2(1390f, 470f), m.X + 58f, 36f);
        p.Rounded(pill.Inflate(2f), 20f, Colours.Faded(ok ? Color.White : Colours.Title, 0.5f));
        p.Rounded(pill, 18f, ok ? Good : Bad);
        var dot = new Vector2(pill.X + 20f, pill.Centre.Y);
        p.Texture(p.Ui.Disc, BoardArea.Around(dot, 18f, 18f), Color.White);
        p.Text(ok ? "" : "!", dot, 16f, Bad, weight: 0.8f);
        if (ok)
        {
            p.Texture(p.Ui.Disc, BoardArea.Around(dot, 8f, 8f), Good);
        }

        p.Text(text, new Vector2(pill.Centre.X + 12f, pill.Centre.Y), 20f, Color.White, weight: 0.5f);
    }

    public static void DrawFigures(Painter p, BoardScreen screen, Vector2 leftMiddle)
    {
        if (screen.Shown is not { } t || t.Shuffle.Verdict is not (ShuffleVerdict.Verified or ShuffleVerdict.Failed))
        {
            return;
        }

        var check = t.Shuffle;
        // Both tests compare references, which costs little per frame: a new check object or a
        // newly set Computed string rebuilds the line.
        if (!ReferenceEquals(_for, check) || !ReferenceEquals(_computed, check.Computed))
        {
            _for = check;
            _computed = check.Computed;
            _figures = Figures(check);
        }

        var ok = check.Verdict == ShuffleVerdict.Verified;
        p.Text(_figures, leftMiddle, 19f, ok ? Panels.LinkInk : Panels.Warning, Align.Left);
    }

    private static string Figures(ShuffleCheck c)
    {
        // A 64-character hash shows its first 16 characters and an ellipsis; one of 16 or fewer
        // shows whole.
        var committed = c.Committed.Length > 16 ? c.Committed[..16] + "…" : c.Committed;
        var computed = c.Computed.Length > 16 ? c.Computed[..16] + "…" : c.Computed;
        var verdict = c.Verdict == ShuffleVerdict.Verified ? ShuffleCheck.VerifiedText : ShuffleCheck.FailedText + ": " + c.Reason;
        return string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{verdict}  ·  deal {c.Deal}, {c.Cards} cards  ·  committed {committed}  ·  SHA-256 of order:salt {computed}");
    }
}

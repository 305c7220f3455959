using System.Globalization;
using System.Text;

namespace Tarvelo.Server.Backend;

/// <summary>
/// What keeps one user name from passing for another: characters that show nothing or move text
/// are refused, a name may not mix alphabets that look alike, and names are compared by a key in
/// which letters of other scripts that look Latin read as the Latin ones.
/// </summary>
internal static class NameLookAlikes
{
    private const char ZeroWidthNonJoiner = '\u200C';
    private const char ZeroWidthJoiner = '\u200D';

    private enum Script
    {
        Common,
        Latin,
        Greek,
        Cyrillic,
        Armenian,
        Hebrew,
        Arabic,
        Devanagari,
        Bengali,
        Gurmukhi,
        Gujarati,
        Oriya,
        Tamil,
        Telugu,
        Kannada,
        Malayalam,
        Sinhala,
        Thai,
        Georgian,
        Hangul,
        Cherokee,
        Hiragana,
        Katakana,
        Bopomofo,
        Han,
        Other,
    }

    // Letters, marks and digits by block; what is not listed is Common (spaces, punctuation, ASCII digits,
    // combining marks that take the script of their base) or, for a letter, Other.
    private static readonly (int First, int Last, Script Script)[] Blocks =
    [
        (0x0041, 0x005A, Script.Latin), (0x0061, 0x007A, Script.Latin), (0x00AA, 0x00AA, Script.Latin), (0x00BA, 0x00BA, Script.Latin),
        (0x00C0, 0x024F, Script.Latin), (0x0250, 0x02AF, Script.Latin), (0x1D00, 0x1DBF, Script.Latin), (0x1E00, 0x1EFF, Script.Latin),
        (0x2C60, 0x2C7F, Script.Latin), (0xA720, 0xA7FF, Script.Latin), (0xAB30, 0xAB6F, Script.Latin), (0xFF21, 0xFF3A, Script.Latin),
        (0xFF41, 0xFF5A, Script.Latin),
        (0x0370, 0x03FF, Script.Greek), (0x1F00, 0x1FFF, Script.Greek),
        (0x0400, 0x052F, Script.Cyrillic), (0x1C80, 0x1C8F, Script.Cyrillic), (0x2DE0, 0x2DFF, Script.Cyrillic), (0xA640, 0xA69F, Script.Cyrillic),
        (0x0530, 0x058F, Script.Armenian), (0x0590, 0x05FF, Script.Hebrew),
        (0x0600, 0x06FF, Script.Arabic), (0x0750, 0x077F, Script.Arabic), (0x08A0, 0x08FF, Script.Arabic), (0xFB50, 0xFDFF, Script.Arabic), (0xFE70, 0xFEFE, Script.Arabic),
        (0x0900, 0x097F, Script.Devanagari), (0xA8E0, 0xA8FF, Script.Devanagari),
        (0x0980, 0x09FF, Script.Bengali), (0x0A00, 0x0A7F, Script.Gurmukhi), (0x0A80, 0x0AFF, Script.Gujarati), (0x0B00, 0x0B7F, Script.Oriya),
        (0x0B80, 0x0BFF, Script.Tamil), (0x0C00, 0x0C7F, Script.Telugu), (0x0C80, 0x0CFF, Script.Kannada), (0x0D00, 0x0D7F, Script.Malayalam),
        (0x0D80, 0x0DFF, Script.Sinhala), (0x0E00, 0x0E7F, Script.Thai),
        (0x10A0, 0x10FF, Script.Georgian), (0x1C90, 0x1CBF, Script.Georgian),
        (0x1100, 0x11FF, Script.Hangul), (0x3130, 0x318F, Script.Hangul), (0xAC00, 0xD7AF, Script.Hangul),
        (0x13A0, 0x13FF, Script.Cherokee), (0xAB70, 0xABBF, Script.Cherokee),
        (0x3040, 0x309F, Script.Hiragana), (0x30A0, 0x30FF, Script.Katakana), (0x31F0, 0x31FF, Script.Katakana), (0xFF66, 0xFF9F, Script.Katakana),
        (0x3100, 0x312F, Script.Bopomofo),
        (0x2E80, 0x2FDF, Script.Han), (0x3005, 0x3007, Script.Han), (0x3021, 0x3029, Script.Han), (0x3400, 0x4DBF, Script.Han),
        (0x4E00, 0x9FFF, Script.Han), (0xF900, 0xFAFF, Script.Han), (0x20000, 0x3FFFF, Script.Han),
    ];

    // Invisible although they are letters or marks.
    private static readonly (int First, int Last)[] Ignorables =
    [
        (0x034F, 0x034F), (0x115F, 0x1160), (0x17B4, 0x17B5), (0x180B, 0x180F), (0x3164, 0x3164), (0xFE00, 0xFE0F), (0xFFA0, 0xFFA0),
        (0xE0100, 0xE01EF),
    ];

    // Upper-case letters of other scripts, and Indian digit zeros, that are drawn like a Latin capital,
    // each above the Latin letter it passes for. The key upper-cases first, so each is caught in either case.
    private const string LookAlikeLetters =
        "АВСԀЕҺНІӀЈКМОРԚЅТҮУԜХ" + // Cyrillic
        "ΑΒΕΖΗΙΚΜΝΟΡΤΥΧ" + // Greek
        "०০੦૦୦௦౦೦൦"; // digit zeros: a plain ring

    private const string LatinLetters =
        "ABCDEHHIIJKMOPQSTYYWX" +
        "ABEZHIKMNOPTYX" +
        "OOOOOOOOO";

    private static readonly Dictionary<char, char> LatinLookAlikes = LookAlikeLetters.Length == LatinLetters.Length
        ? LookAlikeLetters.Zip(LatinLetters).ToDictionary(p => p.First, p => p.Second)
        : throw new InvalidOperationException("Every look-alike letter needs its Latin letter.");

    /// <summary>Why a trimmed name is refused, or null when no character in it can pass it for another name.</summary>
    public static string? Problem(string name)
    {
        var runes = name.EnumerateRunes().ToArray();
        for (var i = 0; i < runes.Length; i++)
        {
            var hidden = runes[i].Value is ZeroWidthJoiner or ZeroWidthNonJoiner ? !JoinsIndicLetters(runes, i) : IsHidden(runes[i]);
            if (hidden)
            {
                return "Username holds characters that cannot be used.";
            }
        }

        // Width forms are the same letters (the key folds them too), so scripts are read after folding them.
        var scripts = new HashSet<Script>();
        foreach (var r in name.Normalize(NormalizationForm.FormKC).EnumerateRunes())
        {
            if (ScriptOf(r) is var script and not Script.Common)
            {
                scripts.Add(script);
            }
        }

        return IsAllowedMix(scripts) ? null : "Username cannot mix letters of different alphabets.";
    }

    /// <summary>
    /// The name as compared: joiners dropped, letters of other scripts drawn like Latin ones read as
    /// those, every case folded.
    /// </summary>
    public static string Fold(string name)
    {
        var upper = name.Replace(ZeroWidthJoiner.ToString(), "", StringComparison.Ordinal)
            .Replace(ZeroWidthNonJoiner.ToString(), "", StringComparison.Ordinal)
            .ToUpperInvariant()
            .Normalize(NormalizationForm.FormD);
        var sb = new StringBuilder(upper.Length);
        foreach (var c in upper)
        {
            sb.Append(LatinLookAlikes.TryGetValue(c, out var latin) ? latin : c);
        }

        return sb.ToString().Normalize(NormalizationForm.FormC).ToLowerInvariant();
    }

    // Shows nothing, changes how the text around it is drawn, or breaks the line: a name needs none of them.
    private static bool IsHidden(Rune r)
    {
        if (r.Value == ' ')
        {
            return false;
        }

        switch (Rune.GetUnicodeCategory(r))
        {
            case UnicodeCategory.Format:
            case UnicodeCategory.SpaceSeparator:
            case UnicodeCategory.LineSeparator:
            case UnicodeCategory.ParagraphSeparator:
            case UnicodeCategory.Control:
            case UnicodeCategory.PrivateUse:
            case UnicodeCategory.Surrogate:
            case UnicodeCategory.OtherNotAssigned:
                return true;
        }

        return Ignorables.Any(b => r.Value >= b.First && r.Value <= b.Last);
    }

    // Inside a word of one Indian script the joiners are spelling (half forms, a conjunct kept apart):
    // a letter or sign of that script on each side. Anywhere else they only hide a difference.
    private static bool JoinsIndicLetters(Rune[] runes, int at)
    {
        if (at == 0 || at == runes.Length - 1)
        {
            return false;
        }

        var before = runes[at - 1];
        var after = runes[at + 1];
        var script = ScriptOf(before);
        return IsIndic(script) && ScriptOf(after) == script && IsLetterOrMark(before) && IsLetterOrMark(after);
    }

    private static bool IsLetterOrMark(Rune r) =>
        Rune.GetUnicodeCategory(r) is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
            or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark
            or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark;

    private static bool IsIndic(Script s) => s is >= Script.Devanagari and <= Script.Sinhala;

    private static Script ScriptOf(Rune r)
    {
        var category = Rune.GetUnicodeCategory(r);
        var counts = category is UnicodeCategory.DecimalDigitNumber || IsLetterOrMark(r);
        if (!counts || r.IsAscii && category == UnicodeCategory.DecimalDigitNumber)
        {
            return Script.Common;
        }

        foreach (var (first, last, script) in Blocks)
        {
            if (r.Value >= first && r.Value <= last)
            {
                return script;
            }
        }

        // Combining marks of the shared blocks take their base's script; any other letter is of a script not listed.
        return category is UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark or UnicodeCategory.EnclosingMark
            ? Script.Common
            : Script.Other;
    }

    // One script; or Latin with the scripts written beside it in East Asia; or Latin with any one other
    // script except those whose letters look Latin.
    private static bool IsAllowedMix(HashSet<Script> scripts)
    {
        if (scripts.Count <= 1)
        {
            return true;
        }

        if (scripts.Contains(Script.Other))
        {
            return false;
        }

        if (scripts.IsSubsetOf([Script.Latin, Script.Han, Script.Hiragana, Script.Katakana]) ||
            scripts.IsSubsetOf([Script.Latin, Script.Han, Script.Bopomofo]) ||
            scripts.IsSubsetOf([Script.Latin, Script.Han, Script.Hangul]))
        {
            return true;
        }

        return scripts.Count == 2 && scripts.Contains(Script.Latin) &&
            !scripts.Contains(Script.Cyrillic) && !scripts.Contains(Script.Greek) && !scripts.Contains(Script.Cherokee);
    }
}

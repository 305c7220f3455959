/*
 * Decodes in two steps: escapes and plain characters are first gathered as UTF-8 bytes, then the
 * whole run is decoded strictly. A character may span several escapes, as "%C3%A9" does for "é",
 * so single escapes cannot be decoded alone. On failure the result is false and an empty string.
 */
using System.Text;

namespace Tarvelo.Server.Backend;

/// <summary>Ordinary percent-decoding of a wire value, strict: a broken escape or bytes that are not UTF-8 fail.</summary>
internal static class PercentDecoding
{
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static bool TryDecode(string text, out string decoded)
    {
        decoded = "";
        if (text.IndexOf('%', StringComparison.Ordinal) < 0)
        {
            decoded = text;
            return true;
        }

        var bytes = new List<byte>(text.Length);
        Span<byte> utf8 = stackalloc byte[4];
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '%')
            {
                // Both hex digits must be present, so "%4" at the end fails.
                if (i + 2 >= text.Length || !IsHex(text[i + 1]) || !IsHex(text[i + 2]))
                {
                    return false;
                }

                bytes.Add((byte)((HexValue(text[i + 1]) << 4) | HexValue(text[i + 2])));
                i += 2;
                continue;
            }

            // Fails on a surrogate without its partner, which has no UTF-8 form.
            if (!Rune.TryGetRuneAt(text, i, out var rune))
            {
                return false;
            }

            var n = rune.EncodeToUtf8(utf8);
            for (var k = 0; k < n; k++)
            {
                bytes.Add(utf8[k]);
            }

            // A surrogate pair takes two chars, so the second is skipped.
            i += rune.Utf16SequenceLength - 1;
        }

        try
        {
            decoded = StrictUtf8.GetString(bytes.ToArray());
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private static bool IsHex(char c) => c is (>= '0' and <= '9') or (>= 'a' and <= 'f') or (>= 'A' and <= 'F');

    /// <summary>
    /// Setting bit 0x20 lower-cases a letter, so "F" and "f" both give 15. Call only after IsHex.
    /// </summary>
    private static int HexValue(char c) => c <= '9' ? c - '0' : (c | 0x20) - 'a' + 10;
}

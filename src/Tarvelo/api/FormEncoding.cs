using System.Text;

namespace Tarvelo.Api;

/// <summary>The percent-encoding of form names and values, and URL-encoded form text.</summary>
/// <remarks>
/// Works byte by byte on the UTF-8 form: letters, digits and - . _ ~ * ( ) stand for themselves,
/// a space is "%20", every other byte is "%" and two lower-case hex digits. Quotes, backslashes,
/// "=" and "&amp;" are therefore always encoded, so the text splits safely and sits in a JSON string
/// without escapes.
/// </remarks>
public static class FormEncoding
{
    private const string Hex = "0123456789abcdef";

    public static string Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var bytes = Encoding.UTF8.GetBytes(text);
        var sb = new StringBuilder(bytes.Length);
        foreach (var b in bytes)
        {
            if (StandsForItself(b))
            {
                sb.Append((char)b);
            }
            else
            {
                sb.Append('%').Append(Hex[b >> 4]).Append(Hex[b & 0xF]);
            }
        }

        return sb.ToString();
    }

    /// <summary>The fields in order, each as name "=" value, joined by "&amp;", names and values encoded.</summary>
    public static string UrlEncoded(RequestForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return string.Join("&", form.Fields.Select(f => Encode(f.Key) + "=" + Encode(f.Value)));
    }

    private static bool StandsForItself(byte b) =>
        b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9')
            or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~' or (byte)'*' or (byte)'(' or (byte)')';
}

using System.Text;

namespace Tarvelo.Server.Tests.Support;

/// <summary>The app's encoding of a form field: UTF-8 bytes, unreserved ones as they are, the rest "%hh".</summary>
internal static class WireEncoding
{
    private const string Hex = "0123456789abcdef";

    public static string Encode(string text)
    {
        var sb = new StringBuilder();
        foreach (var b in Encoding.UTF8.GetBytes(text))
        {
            if (b is (>= (byte)'a' and <= (byte)'z') or (>= (byte)'A' and <= (byte)'Z') or (>= (byte)'0' and <= (byte)'9')
                or (byte)'-' or (byte)'.' or (byte)'_' or (byte)'~' or (byte)'*' or (byte)'(' or (byte)')')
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

    /// <summary>The JSON body: the fields in order, then the four common fields, every value an encoded string.</summary>
    public static string Body(IEnumerable<(string Name, string Value)> fields, string device = "test-device-1")
    {
        var all = fields.Concat(new (string Name, string Value)[] { ("gameVersion", "1.0"), ("device", device), ("device_id", "1"), ("device_os", "Android") });
        // Encoded text holds no quote or backslash, so it sits in a JSON string unescaped.
        return "{" + string.Join(",", all.Select(f => "\"" + Encode(f.Name) + "\":\"" + Encode(f.Value) + "\"")) + "}";
    }
}

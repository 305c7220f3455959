namespace Tarvelo.Server.Rooms;

/// <summary>
/// Checks the \u escapes of a raw JSON string body that the reader has already found well formed.
/// The reader accepts an escaped lone surrogate; relayed, it would make the frame unreadable for
/// strict receivers, so such a chat is refused.
/// </summary>
internal static class JsonEscapes
{
    public static bool SurrogatesArePaired(ReadOnlySpan<byte> raw)
    {
        var i = raw.IndexOf((byte)'\\');
        if (i < 0)
        {
            return true;
        }

        while (i < raw.Length)
        {
            if (raw[i] != '\\')
            {
                i++;
                continue;
            }

            if (raw[i + 1] != 'u')
            {
                i += 2;
                continue;
            }

            var unit = Hex4(raw.Slice(i + 2, 4));
            i += 6;
            if (unit is >= 0xDC00 and <= 0xDFFF)
            {
                return false;
            }

            if (unit is >= 0xD800 and <= 0xDBFF)
            {
                if (i + 6 > raw.Length || raw[i] != '\\' || raw[i + 1] != 'u' || Hex4(raw.Slice(i + 2, 4)) is < 0xDC00 or > 0xDFFF)
                {
                    return false;
                }

                i += 6;
            }
        }

        return true;
    }

    private static int Hex4(ReadOnlySpan<byte> hex)
    {
        var v = 0;
        foreach (var b in hex)
        {
            v = (v << 4) | (b <= '9' ? b - '0' : (b | 0x20) - 'a' + 10);
        }

        return v;
    }
}

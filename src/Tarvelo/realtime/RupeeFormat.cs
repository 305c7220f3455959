using System.Globalization;

namespace Tarvelo.Realtime;

/// <summary>Indian-rupee currency without decimals, as the "hi-IN" culture writes it with "{0:c0}".</summary>
/// <remarks>
/// Without ICU data (invariant globalization, or a trimmed data set) "hi-IN" is missing or comes
/// back with neutral values; the amounts would then lose the rupee sign and the 3-2 grouping. In
/// that case a hand-built format with the same symbol, grouping and patterns stands in.
/// </remarks>
internal static class RupeeFormat
{
    private static readonly Lazy<NumberFormatInfo> Resolved = new(() => Resolve(() => CultureInfo.GetCultureInfo("hi-IN")));

    /// <summary>The stand-in: "₹" before the number, groups of 3 then 2, negative as "-₹1,50,000".</summary>
    internal static NumberFormatInfo Fallback { get; } = BuildFallback();

    public static string Format(decimal amount) => Format(amount, Resolved.Value);

    internal static string Format(decimal amount, NumberFormatInfo format) => string.Format(format, "{0:c0}", amount);

    /// <summary>The culture's format when its data is really Indian, else <see cref="Fallback"/>.</summary>
    internal static NumberFormatInfo Resolve(Func<CultureInfo> culture)
    {
        try
        {
            var nf = culture().NumberFormat;
            return IsIndian(nf) ? nf : Fallback;
        }
        catch (CultureNotFoundException)
        {
            return Fallback;
        }
    }

    internal static bool IsIndian(NumberFormatInfo nf) =>
        nf.CurrencySymbol == "₹"
        && nf.CurrencyGroupSeparator == ","
        && nf.CurrencyDecimalSeparator == "."
        && nf.CurrencyGroupSizes.SequenceEqual([3, 2]);

    private static NumberFormatInfo BuildFallback()
    {
        var nf = (NumberFormatInfo)CultureInfo.InvariantCulture.NumberFormat.Clone();
        nf.CurrencySymbol = "₹";
        nf.CurrencyGroupSeparator = ",";
        nf.CurrencyDecimalSeparator = ".";
        nf.CurrencyGroupSizes = [3, 2];
        nf.CurrencyDecimalDigits = 2;
        nf.CurrencyPositivePattern = 0; // ₹n
        nf.CurrencyNegativePattern = 1; // -₹n
        nf.NegativeSign = "-";
        return NumberFormatInfo.ReadOnly(nf);
    }
}

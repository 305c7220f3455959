namespace Tarvelo.Shell;

/// <summary>A page of the product web site.</summary>
public enum ProductPage
{
    Contact,
    GameRules,
    Terms,
    Legality,
    Disclaimer,
    Privacy,
    Refund,
    Shipping,
    ResponsiblePlay,
    WithdrawPolicy,
    LegalOpinion,
    ReturnPolicy,
    TaxPolicy,
}

/// <summary>Where each page lives under the product web site's base address, and the information menu's items.</summary>
public static class ProductPages
{
    private static readonly Dictionary<ProductPage, string> Paths = new()
    {
        [ProductPage.Contact] = "/mobile/contact.php",
        [ProductPage.GameRules] = "/mobile/game-rule.php",
        [ProductPage.Terms] = "/mobile/terms-conditions.php",
        [ProductPage.Legality] = "/mobile/legality.php",
        [ProductPage.Disclaimer] = "/mobile/disclaimer.php",
        [ProductPage.Privacy] = "/mobile/privacy.php",
        [ProductPage.Refund] = "/mobile/refund-cancellation.php",
        [ProductPage.Shipping] = "/mobile/shipping-and-delivery-policy.php",
        [ProductPage.ResponsiblePlay] = "/mobile/responsible-rummy.php",
        [ProductPage.WithdrawPolicy] = "/mobile/withdraw-policy.php",
        [ProductPage.LegalOpinion] = "/mobile/legel-Opinion.pdf",
        [ProductPage.ReturnPolicy] = "/mobile/return-policy.php",
        [ProductPage.TaxPolicy] = "/mobile/tds-GST-policy.php",
    };

    /// <summary>The information menu's items 1 to 11, in order.</summary>
    private static readonly ProductPage[] InformationItems =
    [
        ProductPage.Terms, ProductPage.Legality, ProductPage.Disclaimer, ProductPage.Privacy, ProductPage.Refund,
        ProductPage.Shipping, ProductPage.ResponsiblePlay, ProductPage.WithdrawPolicy, ProductPage.LegalOpinion,
        ProductPage.ReturnPolicy, ProductPage.TaxPolicy,
    ];

    /// <summary>Every page, in the order of <see cref="ProductPage"/>.</summary>
    public static IReadOnlyList<ProductPage> All { get; } = Enum.GetValues<ProductPage>();

    /// <summary>The page's path, starting with "/".</summary>
    public static string PathOf(ProductPage page) =>
        Paths.TryGetValue(page, out var path) ? path : throw new ArgumentOutOfRangeException(nameof(page));

    /// <summary>The page of information menu item <paramref name="item"/>; false for anything but 1 to 11.</summary>
    public static bool TryInformationItem(int item, out ProductPage page)
    {
        var ok = item >= 1 && item <= InformationItems.Length;
        page = ok ? InformationItems[item - 1] : default;
        return ok;
    }
}

namespace Tarvelo.Api;

/// <summary>The addresses and wire constants the request layer is configured with.</summary>
public sealed record ApiSettings
{
    /// <summary>The backend API address, HTTPS on port 3002 with the path "/api".</summary>
    public required string BackendUrl { get; init; }

    /// <summary>The product web site (documents, offer pictures, invoices).</summary>
    public required string WebsiteUrl { get; init; }

    /// <summary>
    /// An online document viewer for the site's documents (the legal opinion); the document's
    /// address is appended to it, escaped. Empty opens documents directly.
    /// </summary>
    public string DocumentViewerUrl { get; init; } = "";

    /// <summary>The verification service base; page names such as "pan_verification.php" are appended.</summary>
    public string VerificationUrl { get; init; } = "";

    /// <summary>The "device_os" sent with every request.</summary>
    /// <remarks>The backend knows the clients by this value; a desktop build keeps the value it expects.</remarks>
    public string DeviceOs { get; init; } = "Android";

    /// <summary>Mail domain for the payment page's e-mail field when the user has no address.</summary>
    public string MailDomain { get; init; } = "";
}

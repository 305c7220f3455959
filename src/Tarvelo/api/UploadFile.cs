namespace Tarvelo.Api;

/// <summary>The file part of a document upload.</summary>
public sealed record UploadFile(string FieldName, string FileName, string ContentType, byte[] Content)
{
    /// <summary>A picture encoded as PNG in the field "image".</summary>
    public static UploadFile Png(string fileName, byte[] png) => new("image", fileName, "image/png", png);
}

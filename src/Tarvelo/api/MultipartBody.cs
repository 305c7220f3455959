using System.Text;

namespace Tarvelo.Api;

/// <summary>A multipart/form-data body: the text fields in order, then one file.</summary>
internal static class MultipartBody
{
    public static (byte[] Body, string ContentType) Build(RequestForm form, UploadFile file, string boundary)
    {
        using var body = new MemoryStream();
        void Write(string s)
        {
            var bytes = Encoding.UTF8.GetBytes(s);
            body.Write(bytes, 0, bytes.Length);
        }

        foreach (var (name, value) in form.Fields)
        {
            Write($"--{boundary}\r\nContent-Disposition: form-data; name=\"{Quote(name)}\"\r\n\r\n{value}\r\n");
        }

        Write($"--{boundary}\r\nContent-Disposition: form-data; name=\"{Quote(file.FieldName)}\"; filename=\"{Quote(file.FileName)}\"\r\n");
        Write($"Content-Type: {file.ContentType}\r\n\r\n");
        body.Write(file.Content, 0, file.Content.Length);
        Write($"\r\n--{boundary}--\r\n");
        return (body.ToArray(), "multipart/form-data; boundary=" + boundary);
    }

    // A name or file name cannot end its quoted string or the header line.
    private static string Quote(string s) => s.Replace("\"", "%22").Replace("\r", "%0D").Replace("\n", "%0A");
}

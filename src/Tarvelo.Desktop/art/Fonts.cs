using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Myra;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// The game's typefaces, all under the SIL Open Font License: Inter, which the UI toolkit carries
/// inside its assembly, for Latin and all else it covers; then Noto Sans for the scripts players
/// in India write their names in, shipped beside the program in fonts/ with their licence.
/// </summary>
internal static class Fonts
{
    private const string Resource = "Myra.Resources.Inter-Regular.ttf";

    /// <summary>The fallbacks, asked in this order for a letter Inter lacks.</summary>
    public static readonly IReadOnlyList<string> Fallbacks =
    [
        "NotoSansDevanagari-Regular.ttf",
        "NotoSansBengali-Regular.ttf",
        "NotoSansGurmukhi-Regular.ttf",
        "NotoSansGujarati-Regular.ttf",
        "NotoSansTamil-Regular.ttf",
        "NotoSansTelugu-Regular.ttf",
        "NotoSansKannada-Regular.ttf",
        "NotoSansMalayalam-Regular.ttf",
    ];

    public static string Folder => Path.Combine(AppContext.BaseDirectory, "fonts");

    /// <param name="device">Needed to draw shaped text; a set made without one only shapes and measures.</param>
    public static FontSet Load(GraphicsDevice? device = null)
    {
        var files = new List<(string, byte[])> { ("Inter-Regular.ttf", ReadInter()) };
        foreach (var name in Fallbacks)
        {
            var path = Path.Combine(Folder, name);
            if (!File.Exists(path))
            {
                throw new InvalidOperationException("The font " + path + " is missing: it ships with the game, in its fonts folder.");
            }

            files.Add((name, File.ReadAllBytes(path)));
        }

        return new FontSet(files, device, new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
        });
    }

    /// <summary>The toolkit's copy of Inter, the game's own face.</summary>
    public static byte[] ReadInter()
    {
        using var stream = typeof(MyraEnvironment).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException("The UI toolkit no longer carries its font " + Resource + ".");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }
}

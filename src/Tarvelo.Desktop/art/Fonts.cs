using FontStashSharp;
using Myra;

namespace Tarvelo.Desktop.Art;

/// <summary>The one typeface of the game: the free (SIL OFL) Inter face that Myra carries inside its assembly.</summary>
internal static class Fonts
{
    private const string Resource = "Myra.Resources.Inter-Regular.ttf";

    public static FontSystem Load()
    {
        using var stream = typeof(MyraEnvironment).Assembly.GetManifestResourceStream(Resource)
            ?? throw new InvalidOperationException("The UI toolkit no longer carries its font " + Resource + ".");
        var system = new FontSystem(new FontSystemSettings
        {
            TextureWidth = 2048,
            TextureHeight = 2048,
            FontResolutionFactor = 1f,
            KernelWidth = 0,
            KernelHeight = 0,
        });
        system.AddFont(stream);
        return system;
    }
}

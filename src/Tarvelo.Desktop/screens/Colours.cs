using Microsoft.Xna.Framework;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Screens;

/// <summary>The colours of the screens, and the bridge from screen-object tints to drawing colours.</summary>
internal static class Colours
{
    public static readonly Color Letterbox = new(8, 26, 17);
    public static readonly Color Title = new(247, 227, 161);
    public static readonly Color Caption = new(236, 240, 228);
    public static readonly Color GoldLine = new(232, 184, 74);
    public static readonly Color Tray = new Color(0, 0, 0) * 0.22f;
    public static readonly Color Dim = new Color(0, 0, 0) * 0.58f;
    public static readonly Color PanelBody = new(245, 233, 204);
    public static readonly Color PanelHeader = new(24, 92, 60);
    public static readonly Color PanelRim = new(200, 160, 70);
    public static readonly Color PanelInk = new(43, 40, 36);
    public static readonly Color Shadow = new Color(0, 0, 0) * 0.6f;

    /// <summary>A screen object's tint as a premultiplied drawing colour.</summary>
    public static Color Of(Rgba tint) => new Color(tint.R, tint.G, tint.B) * Math.Clamp(tint.A, 0f, 1f);

    public static Color Faded(Color c, float alpha) => c * Math.Clamp(alpha, 0f, 1f);
}

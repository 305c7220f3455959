using Tarvelo.Engine;

namespace Tarvelo.Lobby;

/// <summary>One main entry of the side menu: its highlight, marker, label and the arrow that turns when it opens.</summary>
public sealed class SideMenuEntry : View
{
    public SideMenuEntry(string name, string label = "")
        : base(name)
    {
        Selected = Add(new View("Selected", shown: false));
        Dots = Add(new View("Dots"));
        ButtonText = Add(new View("ButtonText") { Text = label });
        DropMenu = Add(new View("DropMenu"));
    }

    public View Selected { get; }

    public View Dots { get; }

    public View ButtonText { get; }

    public View DropMenu { get; }

    /// <summary>The arrow's turn in degrees: 90 closed, 0 open.</summary>
    public float ArrowDegrees { get; set; } = 90;
}

using Tarvelo.Engine;

namespace Tarvelo.Lobby;

/// <summary>
/// One option of a row where exactly one is chosen (tabs, mode buttons, seat and stake options):
/// chosen, it takes the "on" picture, a white label and shows its marker; otherwise the "off"
/// picture, a grey label and no marker.
/// </summary>
public sealed class Choice : View
{
    public static readonly Picture On = new("lobby/on");
    public static readonly Picture Off = new("lobby/off");
    public static readonly Rgba ChosenLabel = Rgba.White;
    public static readonly Rgba OtherLabel = new(0.2509804f, 0.2509804f, 0.2509804f, 1);

    public Choice(string name, string label = "")
        : base(name)
    {
        Marker = Add(new View("Marker", shown: false));
        Label = Add(new View("Label") { Text = label });
        Mark(false);
    }

    public View Marker { get; }

    public View Label { get; }

    public bool IsChosen { get; private set; }

    /// <summary>Chooses the option at <paramref name="index"/> and unchooses the others; an index outside the row unchooses all.</summary>
    public static void ChooseOnly(IReadOnlyList<Choice> row, int index)
    {
        ArgumentNullException.ThrowIfNull(row);
        for (var i = 0; i < row.Count; i++)
        {
            row[i].Mark(i == index);
        }
    }

    private void Mark(bool chosen)
    {
        IsChosen = chosen;
        Picture = chosen ? On : Off;
        Label.Tint = chosen ? ChosenLabel : OtherLabel;
        Marker.Shown = chosen;
    }
}

using Tarvelo.Engine;

namespace Tarvelo.Account;

/// <summary>An on/off control; a press flips it.</summary>
public sealed class ToggleView : View
{
    public ToggleView(string name, bool isOn = false)
        : base(name)
    {
        IsOn = isOn;
        Clicked += () => IsOn = !IsOn;
    }

    public bool IsOn { get; set; }
}

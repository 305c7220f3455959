using Tarvelo.Engine;

namespace Tarvelo.Account;

/// <summary>The loading screen's spinner: three rings turning clockwise at their own speeds.</summary>
public sealed class MainLoading
{
    public MainLoading(Scope scope)
    {
        ArgumentNullException.ThrowIfNull(scope);
        Root = new View("MainLoading");
        Cir1 = Root.Add(new SpinnerRing("Cir1"));
        Cir2 = Root.Add(new SpinnerRing("Cir2"));
        Cir3 = Root.Add(new SpinnerRing("Cir3"));
        scope.OnFixedStep(Turn);
    }

    public View Root { get; }

    public SpinnerRing Cir1 { get; }

    public SpinnerRing Cir2 { get; }

    public SpinnerRing Cir3 { get; }

    /// <summary>One fixed step: 7, 5 and 3 degrees; a hidden ring stands still.</summary>
    private void Turn()
    {
        Cir1.TurnIfShown(7);
        Cir2.TurnIfShown(5);
        Cir3.TurnIfShown(3);
    }
}

using Tarvelo.Engine;

namespace Tarvelo.Account;

/// <summary>One spinner ring; <see cref="Rotation"/> is its clockwise angle in degrees, 0 to below 360.</summary>
public sealed class SpinnerRing(string name) : View(name)
{
    public float Rotation { get; private set; }

    internal void TurnIfShown(float degrees)
    {
        if (ShownInHierarchy)
        {
            Rotation = (Rotation + degrees) % 360f;
        }
    }
}

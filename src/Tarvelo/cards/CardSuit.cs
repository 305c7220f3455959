namespace Tarvelo.Cards;

/// <summary>The verdict on one group of cards.</summary>
public sealed class CardSuit
{
    public const int INVALID = 1;
    public const int IMPURE = 2;
    public const int PURE = 3;
    public const int SET = 4;

    public int type = INVALID;

    /// <summary>True for every pure and impure run.</summary>
    public bool sequence;

    /// <summary>Card points of the group, capped at 80; filled for every verdict.</summary>
    public int point;

    public bool valid;

    public bool isSequence() => sequence;

    public void setSequence(bool value) => sequence = value;

    public int getPoint() => point;

    public void setPoint(int value) => point = value;

    public bool isValid() => valid;

    public void setValid(bool value) => valid = value;

    public int getType() => type;

    public void setType(int value) => type = value;

    /// <summary>Back to a new verdict, so one object can be reused group after group.</summary>
    internal void Clear()
    {
        type = INVALID;
        sequence = false;
        point = 0;
        valid = false;
    }

    internal void Meld(int meldType, bool isRun)
    {
        type = meldType;
        valid = true;
        sequence = isRun;
    }
}

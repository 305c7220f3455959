namespace Tarvelo.Server.Game;

/// <summary>What a group of cards is worth in a declaration.</summary>
public enum GroupKind
{
    Invalid,

    /// <summary>A run of one suit with no joker standing in for a card.</summary>
    PureSequence,

    /// <summary>A run of one suit with jokers standing in; also any group of 3 or more jokers only.</summary>
    ImpureSequence,

    /// <summary>3 or 4 cards of one rank in distinct suits, jokers standing in for members.</summary>
    Set,
}

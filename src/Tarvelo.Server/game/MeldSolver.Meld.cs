namespace Tarvelo.Server.Game;

public sealed partial class MeldSolver
{
    private enum MeldKind : byte
    {
        Pure,
        Impure,
        Set,
    }

    /// <summary>One group the search chose, by places, not yet by card.</summary>
    private readonly struct Meld
    {
        private Meld(MeldKind kind, int suit, int lo, int hi, uint places, int jokers, bool wild)
        {
            Kind = kind;
            Suit = (byte)suit;
            Lo = (byte)lo;
            Hi = (byte)hi;
            Places = (ushort)places;
            Jokers = (byte)jokers;
            UsesWild = wild;
        }

        public MeldKind Kind { get; }

        /// <summary>0..3; for a set, the suit of its first card.</summary>
        public byte Suit { get; }

        /// <summary>A pure run's first and last position; a set's rank in both.</summary>
        public byte Lo { get; }

        public byte Hi { get; }

        /// <summary>An impure run's natural positions; a set's suits (bit 0 diamond).</summary>
        public ushort Places { get; }

        /// <summary>Jokers from the pool standing in (impure runs and sets).</summary>
        public byte Jokers { get; }

        /// <summary>A pure run holding its suit's wild card in the wild card's own place.</summary>
        public bool UsesWild { get; }

        public static Meld Pure(int suit, int lo, int hi, bool wild) => new(MeldKind.Pure, suit, lo, hi, 0, 0, wild);

        public static Meld Impure(int suit, uint places, int jokers) => new(MeldKind.Impure, suit, 0, 0, places, jokers, false);

        public static Meld Set(int suit, int rank, uint suits, int jokers) => new(MeldKind.Set, suit, rank, rank, suits, jokers, false);
    }
}

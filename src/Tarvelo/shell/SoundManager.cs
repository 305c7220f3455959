using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>
/// The sound effects of one screen, played on two sources (the turn sound has its own, so it never
/// cuts off a card sound) and only while <see cref="Sound"/> is on.
/// </summary>
/// <remarks>
/// It is also the table's audio: a table given it as its <see cref="IAudio"/> plays on the main
/// source, so the sound switch holds at the table too. Switching sound off starts nothing and stops
/// nothing, so a clip already playing finishes.
/// </remarks>
public sealed class SoundManager : IAudio
{
    public const string DealCard = "DealCard";
    public const string ButtonSound = "ButtonSound";
    public const string Drop = "Drop";
    public const string Turn = "Turn";
    public const string Winning = "Winning";
    public const string Show = "Show";
    public const string WrongDeclare = "WrongDeclare";
    public const string CardPick = "CardPick";
    public const string Split = "Split";
    public const string ReJoin = "ReJoin";

    /// <param name="player">The main source.</param>
    /// <param name="turnPlayer">The source of the turn sound.</param>
    /// <param name="prefs">Read once for "SOUND": any value but 0 is on.</param>
    public SoundManager(IAudio player, IAudio turnPlayer, IPreferences prefs)
    {
        ArgumentNullException.ThrowIfNull(player);
        ArgumentNullException.ThrowIfNull(turnPlayer);
        ArgumentNullException.ThrowIfNull(prefs);
        Player = player;
        this.turnPlayer = turnPlayer;
        Sound = prefs.GetInt(SettingKeys.SOUND) != 0;
    }

    /// <summary>Sound effects on; set at start from "SOUND" and by the settings panel.</summary>
    public bool Sound { get; set; }

    public IAudio Player { get; }

    public IAudio turnPlayer { get; }

    /// <summary>Every clip the effects use, by name.</summary>
    public static IReadOnlyList<string> Clips { get; } =
        [DealCard, ButtonSound, Drop, Turn, Winning, Show, WrongDeclare, CardPick, Split, ReJoin];

    /// <summary>Plays <paramref name="clip"/> on the main source while sound is on (the table's sounds come here).</summary>
    public void Play(string clip) => PlayOn(Player, clip);

    public void PlayDeal() => Play(DealCard);

    public void CardPickSound() => Play(CardPick);

    public void ShowSound() => Play(Show);

    public void Button() => Play(ButtonSound);

    public void DropSound() => Play(Drop);

    public void TurnSound() => PlayOn(turnPlayer, Turn);

    public void WinningSound() => Play(Winning);

    public void WrongDeclareSound() => Play(WrongDeclare);

    private void PlayOn(IAudio source, string clip)
    {
        // Checked before the clip goes on the source: putting any clip there would cut off the one playing.
        if (Sound)
        {
            source.Play(clip);
        }
    }
}

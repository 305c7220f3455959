/*
 * Checks which clip each sound effect starts and on which of two audio sources, and how the stored
 * SOUND value and the settings panel switch effects on and off. The Sounds helper builds a manager
 * over two recording sources and in-memory preferences. Tests that need the panel build it on that
 * same manager and those preferences, so a press shows up in the stored value, in the switch's
 * picture and in the manager together.
 */
using Tarvelo.Engine;
using Tarvelo.Shell;
using Tarvelo.Tests.Api;

namespace Tarvelo.Tests.Shell;

public class SoundTests
{
    /// <summary>An audio source: what was put on it, in order; the last one is what plays (each cuts off the one before).</summary>
    private sealed class Source : IAudio
    {
        public List<string> Started { get; } = [];

        public void Play(string clip) => Started.Add(clip);
    }

    /// <summary>
    /// Passing null leaves SOUND unset, which differs from storing 0, although the manager starts
    /// silent in both cases.
    /// </summary>
    private static (SoundManager Sounds, Source Main, Source Turn, MemoryPreferences Prefs) Sounds(int? sound = 1)
    {
        var prefs = new MemoryPreferences();
        if (sound is { } s)
        {
            prefs.SetInt("SOUND", s);
        }

        var main = new Source();
        var turn = new Source();
        return (new SoundManager(main, turn, prefs), main, turn, prefs);
    }

    [Theory]
    [InlineData("PlayDeal", "main", "DealCard")]
    [InlineData("CardPickSound", "main", "CardPick")]
    [InlineData("ShowSound", "main", "Show")]
    [InlineData("Button", "main", "ButtonSound")]
    [InlineData("DropSound", "main", "Drop")]
    [InlineData("TurnSound", "turn", "Turn")]
    [InlineData("WinningSound", "main", "Winning")]
    [InlineData("WrongDeclareSound", "main", "WrongDeclare")]
    public void Each_effect_puts_its_clip_on_its_source(string effect, string source, string clip)
    {
        var (sounds, main, turn, _) = Sounds();

        // The effect is found by its name as text, so renaming a method on SoundManager compiles
        // but fails here. It must also stay public and take no arguments.
        typeof(SoundManager).GetMethod(effect)!.Invoke(sounds, null);

        // Both sources are checked, so an effect that also started its clip on the other source
        // would fail.
        Assert.Equal(source == "main" ? [clip] : [], main.Started);
        Assert.Equal(source == "turn" ? [clip] : [], turn.Started);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(7, true)]
    [InlineData(-1, true)]
    public void Sound_starts_on_for_any_stored_value_but_zero(int? stored, bool on)
    {
        var (sounds, main, _, _) = Sounds(stored);

        sounds.PlayDeal();

        Assert.Equal((on, on ? 1 : 0), (sounds.Sound, main.Started.Count));
    }

    [Fact]
    public void Turning_sound_off_lets_the_clip_playing_finish_and_starts_no_later_effect()
    {
        var (sounds, main, turn, prefs) = Sounds();
        var panel = new SettingPanel(prefs, sounds, () => "1.5");
        sounds.PlayDeal();

        // The first press turns the stored 1 into 0. The four effects after it cover both sources
        // and the general Play call, and none may start a clip.
        panel.ClickOnSound();
        sounds.CardPickSound();
        sounds.Button();
        sounds.TurnSound();
        sounds.Play("Show");

        // Nothing else went on the source, so the deal's clip was not cut off.
        Assert.Equal(["DealCard"], main.Started);
        Assert.Empty(turn.Started);
        Assert.Equal(0, prefs.GetInt("SOUND"));

        // The second press stores 1 again, and the next effect plays at once on the same manager.
        panel.ClickOnSound();
        sounds.ShowSound();
        Assert.Equal(["DealCard", "Show"], main.Started);
        Assert.Equal(1, prefs.GetInt("SOUND"));
    }

    /// <summary>A switch's stored value before and after its press, and the picture it then shows.</summary>
    [Theory]
    [InlineData("SOUND", 1, 0)]
    [InlineData("SOUND", 0, 1)]
    [InlineData("SOUND", 5, 0)]
    [InlineData("MUSIC", 0, 1)]
    [InlineData("MUSIC", 1, 0)]
    [InlineData("MUSIC", 2, 0)]
    [InlineData("VIBRATION", 0, 1)]
    [InlineData("VIBRATION", 1, 0)]
    [InlineData("VIBRATION", -4, 0)]
    [InlineData("FOUR_COLOUR", 0, 1)]
    [InlineData("FOUR_COLOUR", 1, 0)]
    public void A_settings_switch_flips_its_stored_value_and_shows_on_only_for_one(string key, int before, int after)
    {
        var (sounds, _, _, prefs) = Sounds();
        // Flipping and drawing follow different rules: a press turns 0 into 1 and any other listed
        // value into 0, while the on picture needs exactly 1. A stored 5 therefore shows off, is
        // flipped to 0, and shows off again.
        prefs.SetInt(key, before);
        var panel = new SettingPanel(prefs, sounds, () => "1.5");
        var view = key switch { "SOUND" => panel.Sound, "MUSIC" => panel.Music, "VIBRATION" => panel.Vibration, _ => panel.FourColour };
        // The panel's toggle list must hold exactly one entry for the key, and that entry must be
        // the very view the named property gives.
        Assert.Same(view, Assert.Single(panel.Toggles, t => t.Key == key).Switch);
        var soundBefore = sounds.Sound;
        panel.Root.Show();
        Assert.Equal(before == 1 ? SettingPanel.OnImage : SettingPanel.OffImage, view.Picture);

        view.Click();

        Assert.Equal(after, prefs.GetInt(key));
        Assert.Equal(after == 1 ? SettingPanel.OnImage : SettingPanel.OffImage, view.Picture);
        // The SOUND switch moves the manager with it; the other switches must leave the manager's
        // state as it was.
        Assert.Equal(key == "SOUND" ? after == 1 : soundBefore, sounds.Sound);
    }

    [Fact]
    public void Opening_the_settings_shows_the_version_and_logs_the_three_values()
    {
        var (sounds, _, _, prefs) = Sounds(sound: 1);
        prefs.SetInt("VIBRATION", 0);
        var log = new RecordingLog();
        var version = "1.5";
        // The version is passed as a function over the local variable, so the change to 1.6 below
        // reaches the panel. A text read once, when the panel was built or first opened, would
        // still say 1.5.
        var panel = new SettingPanel(prefs, sounds, () => version, log);
        panel.Root.Show();
        panel.Root.Hide();
        version = "1.6";

        panel.Root.Show();

        Assert.Equal("Version :1.6", panel.version.Text);
        // Takes the last three lines because the first opening may have logged too. MUSIC was not
        // stored, and it reads as 0.
        Assert.Equal(["Sound: 1", "Music: 0", "VIBRATION: 0"], log.Lines.TakeLast(3));
        Assert.Equal([SettingPanel.OnImage, SettingPanel.OffImage, SettingPanel.OffImage], new[] { panel.Sound, panel.Music, panel.Vibration }.Select(v => v.Picture));
    }
}

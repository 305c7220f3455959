using System.Globalization;
using Tarvelo.Engine;

namespace Tarvelo.Shell;

/// <summary>
/// The settings panel: sound, music and vibration switches kept in the preferences store (1 on,
/// 0 off), and the app's version. Sound also switches the screen's sound effects at once.
/// </summary>
/// <remarks>Music is stored and shown only: the game plays no music.</remarks>
public sealed class SettingPanel
{
    public static readonly Picture OnImage = new("setting/on");
    public static readonly Picture OffImage = new("setting/off");

    private readonly IPreferences _prefs;
    private readonly SoundManager _sounds;
    private readonly Func<string> _appVersion;
    private readonly ILog _log;

    /// <param name="prefs">Holds the three switches.</param>
    /// <param name="sounds">The screen's sound effects, switched with "SOUND".</param>
    /// <param name="appVersion">The version shown (the user record's app version), read each time the panel opens.</param>
    /// <param name="log">Where the three values are noted when the panel opens.</param>
    public SettingPanel(IPreferences prefs, SoundManager sounds, Func<string> appVersion, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(prefs);
        ArgumentNullException.ThrowIfNull(sounds);
        ArgumentNullException.ThrowIfNull(appVersion);
        _prefs = prefs;
        _sounds = sounds;
        _appVersion = appVersion;
        _log = log ?? NullLog.Instance;

        Root = new View("SettingPanel", shown: false);
        Sound = Root.Add(new View("Sound"));
        Music = Root.Add(new View("Music"));
        Vibration = Root.Add(new View("Vibration"));
        FourColour = Root.Add(new View("FourColour") { Text = "Four-colour deck" });
        Toggles = [(Sound, SettingKeys.SOUND), (Music, SettingKeys.MUSIC), (Vibration, SettingKeys.VIBRATION), (FourColour, SettingKeys.FOUR_COLOUR)];
        version = Root.Add(new View("version"));
        Sound.Clicked += ClickOnSound;
        Music.Clicked += ClickOnMusic;
        Vibration.Clicked += ClickOnVibration;
        FourColour.Clicked += ClickOnFourColour;
        Root.ShownChanged += (_, shown) =>
        {
            if (shown)
            {
                OnEnable();
            }
        };
    }

    public View Root { get; }

    public View Sound { get; }

    public View Music { get; }

    public View Vibration { get; }

    /// <summary>The four-colour deck switch.</summary>
    public View FourColour { get; }

    /// <summary>Every switch with its key, in the order the panel lists them.</summary>
    public IReadOnlyList<(View Switch, string Key)> Toggles { get; }

    public View version { get; }

    /// <summary>Run whenever the panel opens: the version, the three pictures and a log line per switch.</summary>
    public void OnEnable()
    {
        version.Text = "Version :" + _appVersion();
        UpdateImages();
        _log.Info("Sound: " + Value(SettingKeys.SOUND));
        _log.Info("Music: " + Value(SettingKeys.MUSIC));
        _log.Info("VIBRATION: " + Value(SettingKeys.VIBRATION));
    }

    /// <summary>Each switch shows the on picture when its value is exactly 1.</summary>
    public void UpdateImages()
    {
        Sound.Picture = PictureOf(SettingKeys.SOUND);
        Music.Picture = PictureOf(SettingKeys.MUSIC);
        Vibration.Picture = PictureOf(SettingKeys.VIBRATION);
        FourColour.Picture = PictureOf(SettingKeys.FOUR_COLOUR);
    }

    /// <summary>Any value but 0 switches sound off (to 0); 0 switches it on (to 1).</summary>
    public void ClickOnSound()
    {
        var on = _prefs.GetInt(SettingKeys.SOUND) == 0;
        _sounds.Sound = on;
        Store(SettingKeys.SOUND, on ? 1 : 0);
    }

    public void ClickOnMusic() => Flip(SettingKeys.MUSIC);

    public void ClickOnVibration() => Flip(SettingKeys.VIBRATION);

    public void ClickOnFourColour() => Flip(SettingKeys.FOUR_COLOUR);

    // 0 becomes 1 and anything else 0, as the switches read.
    private void Flip(string key) => Store(key, _prefs.GetInt(key) == 0 ? 1 : 0);

    private void Store(string key, int value)
    {
        _prefs.SetInt(key, value);
        _prefs.Save();
        UpdateImages();
    }

    private Picture PictureOf(string key) => _prefs.GetInt(key) == 1 ? OnImage : OffImage;

    private string Value(string key) => _prefs.GetInt(key).ToString(CultureInfo.InvariantCulture);
}

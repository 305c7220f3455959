using Microsoft.Xna.Framework.Audio;
using Tarvelo.Desktop.Art;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Platform;

/// <summary>
/// The game's clips as sound effects, and the audio sources that play them. Without a sound device
/// (or sound library) the first attempt fails, is logged once, and every source stays silent.
/// </summary>
internal sealed class DesktopAudio : IDisposable
{
    private readonly Dictionary<string, SoundEffect> _clips = new(StringComparer.Ordinal);
    private readonly List<Source> _sources = [];
    private readonly ILog _log;
    private Task<Dictionary<string, short[]>>? _made;
    private bool _silent;

    public DesktopAudio(ILog log)
    {
        _log = log;
    }

    /// <summary>True once sound was found not to work here; nothing is played after that.</summary>
    public bool Silent => _silent;

    /// <summary>How many clips can be played; 0 until they are made, and when silent.</summary>
    public int Loaded => _clips.Count;

    /// <summary>Makes the clips' samples on a worker thread; <see cref="Load"/> takes them once they are done.</summary>
    public void Start() => _made ??= Task.Run(() =>
    {
        var made = new Dictionary<string, short[]>(StringComparer.Ordinal);
        foreach (var name in SoundManager.Clips)
        {
            if (SoundArt.Make(name) is { } pcm)
            {
                made[name] = pcm;
            }
        }

        return made;
    });

    /// <summary>Turns the made samples into sound effects, once; call from the game's thread.</summary>
    public void Load()
    {
        if (_silent || _clips.Count > 0 || _made is not { IsCompleted: true } made)
        {
            return;
        }

        _made = null;
        try
        {
            foreach (var (name, pcm) in made.Result)
            {
                var bytes = new byte[pcm.Length * 2];
                Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
                _clips[name] = new SoundEffect(bytes, SoundArt.Rate, AudioChannels.Mono);
            }
        }
        catch (Exception ex)
        {
            // Sound is a nicety: whatever the platform throws here, the game goes on without it.
            GoSilent(ex);
        }
    }

    /// <summary>A new audio source: one clip at a time, each cutting off the one before.</summary>
    public IAudio NewSource()
    {
        var source = new Source(this);
        _sources.Add(source);
        return source;
    }

    public void Dispose()
    {
        foreach (var source in _sources)
        {
            source.Dispose();
        }

        foreach (var clip in _clips.Values)
        {
            clip.Dispose();
        }

        _clips.Clear();
    }

    private void GoSilent(Exception ex)
    {
        _silent = true;
        foreach (var clip in _clips.Values)
        {
            clip.Dispose();
        }

        _clips.Clear();
        var why = ex is NoAudioHardwareException ? "no sound device" : "sound could not be played";
        _log.Info(why + ", the game plays silent (" + ex.GetType().Name + ": " + ex.Message + ")");
    }

    private sealed class Source(DesktopAudio audio) : IAudio, IDisposable
    {
        private readonly Dictionary<string, SoundEffectInstance> _instances = new(StringComparer.Ordinal);
        private SoundEffectInstance? _playing;

        public void Play(string clip)
        {
            if (audio._silent || !audio._clips.TryGetValue(clip, out var effect))
            {
                return;
            }

            try
            {
                if (!_instances.TryGetValue(clip, out var instance))
                {
                    instance = effect.CreateInstance();
                    _instances[clip] = instance;
                }

                _playing?.Stop();
                instance.Play();
                _playing = instance;
            }
            catch (Exception ex)
            {
                audio.GoSilent(ex);
            }
        }

        public void Dispose()
        {
            foreach (var instance in _instances.Values)
            {
                instance.Dispose();
            }

            _instances.Clear();
        }
    }
}

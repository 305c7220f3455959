using Microsoft.Xna.Framework.Graphics;
using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.Art;

/// <summary>
/// Every picture a screen object can name, by its key, made in code at start-up.
/// A key the atlas does not know draws the card back, as an unknown picture code does.
/// </summary>
internal sealed class PictureAtlas : IDisposable
{
    private readonly Dictionary<string, Texture2D> _byKey;

    private readonly Dictionary<string, Texture2D> _fourColour = new(StringComparer.Ordinal);

    private PictureAtlas(Dictionary<string, Texture2D> byKey, Texture2D back, Texture2D marker)
    {
        // The four-colour faces travel under a prefix of their own; a face key finds its twin by its own key.
        foreach (var (key, texture) in byKey)
        {
            if (key.StartsWith(FourColourPrefix, StringComparison.Ordinal))
            {
                _fourColour[key[FourColourPrefix.Length..]] = texture;
            }
        }

        foreach (var key in _fourColour.Keys)
        {
            byKey.Remove(FourColourPrefix + key);
        }

        _byKey = byKey;
        Back = back;
        JokerMarker = marker;
    }

    public Texture2D Back { get; }

    /// <summary>The round badge laid on a card that plays as a joker.</summary>
    public Texture2D JokerMarker { get; }

    public int Count => _byKey.Count;

    /// <summary>Faces are drawn from the four-colour deck (diamonds blue, clubs green).</summary>
    public bool FourColour { get; set; }

    /// <summary>
    /// False while only the first pictures are made (the card back, the joker badge and the cards
    /// of the brand, <see cref="StartUpOrder.FirstPictureCodes"/>); the others are added a few a step after it.
    /// </summary>
    public bool Complete { get; private set; }

    /// <summary>True once the picture has its own texture; until then it draws as the back.</summary>
    public bool Has(Picture picture) => _byKey.ContainsKey(picture.Key);

    // Pictures made after the atlas: a four-colour face goes beside its twin, as the constructor puts them.
    private void Add(string key, Texture2D texture)
    {
        if (key.StartsWith(FourColourPrefix, StringComparison.Ordinal))
        {
            _fourColour[key[FourColourPrefix.Length..]] = texture;
        }
        else
        {
            _byKey[key] = texture;
        }
    }

    public Texture2D this[Picture? picture] =>
        picture is null ? Back
        : FourColour && _fourColour.TryGetValue(picture.Key, out var f) ? f
        : _byKey.TryGetValue(picture.Key, out var t) ? t : Back;

    /// <summary>
    /// Starts painting every picture on the CPU, on worker threads, and returns at once: the first
    /// screens' pictures (the back, the badge and the brand's cards) first, then the rest.
    /// </summary>
    public static Painted Paint(CardStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var jobs = new List<(string Key, Func<CardDesign> Paint)>();
        for (var code = 0; code < CardCodes.FaceCount; code++)
        {
            var c = code;
            jobs.Add((store.Card[code].Key, () => CardFaces.Face(c)));
        }

        for (var code = 0; code < CardCodes.FaceCount; code++)
        {
            var c = code;
            var suit = CardCodes.SuitOf(code);
            if (suit is Card.DIAMOND or Card.CLUB)
            {
                jobs.Add((FourColourPrefix + store.Card[code].Key, () => CardFaces.Face(c, fourColour: true)));
            }
        }

        jobs.Add((store.Joker.Key, CardFaces.Joker));
        jobs.Add((store.Fold.Key, CardFaces.Back));
        jobs.Add((store.Blank.Key, CardFaces.Empty));
        jobs.Add((MarkerKey, () => CardFaces.JokerMarker(64)));
        for (var i = 0; i < Tarvelo.Account.AvatarList.Count; i++)
        {
            var index = i;
            jobs.Add(("avatar/" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), () => new CardDesign(AvatarArt.Portrait(index), [])));
        }

        // The first screens wait for the back, the badge and the brand's cards alone: those go first.
        var first = new List<string> { store.Fold.Key, MarkerKey };
        foreach (var code in StartUpOrder.FirstPictureCodes)
        {
            first.Add(store.getCard(code).Key);
        }

        jobs = [.. jobs.Where(j => first.Contains(j.Key)).OrderBy(j => first.IndexOf(j.Key)), .. jobs.Where(j => !first.Contains(j.Key))];
        return new Painted(jobs, first.Count);
    }

    private const string MarkerKey = "marker/joker";
    private const string FourColourPrefix = "four-colour/";

    /// <summary>
    /// The pictures being painted, and their textures. A picture's texture is made as soon as it
    /// and those before it are painted, not when all are: the upload needs the GL thread and is
    /// done a few pictures at a time, so that the window goes on answering meanwhile. The atlas
    /// is there once the first pictures are; it fills as the rest are made.
    /// </summary>
    internal sealed class Painted : IDisposable
    {
        private readonly Dictionary<string, Texture2D> _byKey = new(StringComparer.Ordinal);
        private readonly string[] _keys;
        private readonly Canvas?[] _pictures;
        private readonly int _firstCount;
        private int _next;

        internal Painted(List<(string Key, Func<CardDesign> Paint)> jobs, int firstCount)
        {
            _keys = [.. jobs.Select(j => j.Key)];
            _pictures = new Canvas?[jobs.Count];
            _firstCount = firstCount;
            // Half the cores: the window, its GL driver and the embedded server start meanwhile, and
            // the first frame must not wait for a core.
            var parallel = new ParallelOptions { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };
            var letters = new Lazy<CardLetters>(CardLetters.Inter);
            void PaintRange(int from, int to) => Parallel.For(from, to, parallel, i => Volatile.Write(ref _pictures[i], letters.Value.Print(jobs[i].Paint())));
            First = Task.Run(() => PaintRange(0, firstCount));
            All = First.ContinueWith(_ => PaintRange(firstCount, jobs.Count), CancellationToken.None, TaskContinuationOptions.OnlyOnRanToCompletion, TaskScheduler.Default);
        }

        public int Count => _keys.Length;

        /// <summary>Done once the first screens' pictures are painted (not yet uploaded).</summary>
        public Task First { get; }

        /// <summary>Done once every picture is painted.</summary>
        public Task All { get; }

        /// <summary>The atlas, once the first pictures have their textures; it owns every texture made from then on.</summary>
        public PictureAtlas? Atlas { get; private set; }

        /// <summary>
        /// Uploads the pictures painted so far, in order, until all are done, the next is not painted
        /// yet, or the time passes <paramref name="until"/> (a <see cref="System.Diagnostics.Stopwatch"/> timestamp).
        /// </summary>
        /// <returns>True once every picture has its texture.</returns>
        /// <exception cref="Exception">What painting a picture threw.</exception>
        public bool Upload(TextureMaker maker, long until)
        {
            ArgumentNullException.ThrowIfNull(maker);
            while (_next < _keys.Length)
            {
                if (Volatile.Read(ref _pictures[_next]) is not { } picture)
                {
                    var painting = _next < _firstCount ? First : All;
                    if (painting.IsFaulted || painting.IsCanceled)
                    {
                        // A fault in the first part cancels the rest: the first part's says why.
                        (First.IsFaulted ? First : painting).GetAwaiter().GetResult();
                    }

                    break;
                }

                var texture = maker.FromCanvas(picture);
                if (Atlas is null)
                {
                    _byKey[_keys[_next]] = texture;
                }
                else
                {
                    Atlas.Add(_keys[_next], texture);
                }

                _pictures[_next] = null;
                _next++;
                if (_next == _firstCount)
                {
                    // The back and the badge are the first two.
                    var marker = _byKey[MarkerKey];
                    _byKey.Remove(MarkerKey);
                    Atlas = new PictureAtlas(_byKey, _byKey[_keys[0]], marker);
                }

                if (System.Diagnostics.Stopwatch.GetTimestamp() >= until)
                {
                    break;
                }
            }

            if (_next == _keys.Length)
            {
                Atlas!.Complete = true;
            }

            return _next == _keys.Length;
        }

        /// <summary>Ends the textures made so far, for a window closed before the atlas was made.</summary>
        public void Dispose()
        {
            if (Atlas is not null)
            {
                return;
            }

            foreach (var t in _byKey.Values)
            {
                t.Dispose();
            }

            _byKey.Clear();
        }
    }

    public void Dispose()
    {
        foreach (var t in _byKey.Values)
        {
            t.Dispose();
        }

        foreach (var t in _fourColour.Values)
        {
            t.Dispose();
        }

        JokerMarker.Dispose();
    }
}

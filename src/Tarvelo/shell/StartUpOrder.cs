using Tarvelo.Cards;

namespace Tarvelo.Shell;

/// <summary>How far the backend has got: the embedded server starting, or a remote address being checked.</summary>
public enum BackendProgress
{
    Reaching,
    Up,
    Failed,
}

/// <summary>What the window opens first.</summary>
public enum FirstScreen
{
    /// <summary>Nothing yet: the window shows its background alone.</summary>
    None,

    /// <summary>The card showcase (no server, no account).</summary>
    Showcase,

    /// <summary>The boot screen: the backend is still being reached, or it could not be, and this says why.</summary>
    Boot,

    /// <summary>Straight into the account flow (the loading screen and its start-up chain): the backend was up first.</summary>
    Account,
}

/// <summary>What the window's start-up has made so far.</summary>
/// <param name="FirstFrameDrawn">The plain first frame is up; nothing heavy may stand before it.</param>
/// <param name="Widgets">The toolkit's stylesheet, the fonts and the widgets' shapes are made.</param>
/// <param name="FirstPictures">The pictures the first screens show are made (<see cref="StartUpOrder.FirstPictureCodes"/>).</param>
/// <param name="AllPictures">Every picture is made.</param>
public readonly record struct StartUpMade(bool FirstFrameDrawn, bool Widgets, bool FirstPictures, bool AllPictures);

/// <summary>
/// The order of the window's start-up: the plain first frame, then the art beside the backend,
/// then the first screen. The account flow (the loading screen's start-up chain, then sign-in
/// or the lobby) begins as soon as the widgets and the backend are there, pictures or not; its
/// boot, loading and sign-in screens are drawn once the first pictures are made, before the
/// others. The boot screen stands only when those pictures come while the backend is still
/// being reached, or to say why it could not be. The showcase shows every picture and waits for all.
/// </summary>
public static class StartUpOrder
{
    /// <summary>
    /// The cards the first screens show beside the card back and the joker badge: the brand's ace
    /// of spades, king of hearts, queen of clubs, jack of diamonds and printed joker, in the order
    /// of its fan. They are made before the other pictures.
    /// </summary>
    public static ReadOnlySpan<int> FirstPictureCodes => Brand;

    private static readonly int[] Brand =
    [
        CardCodes.PictureCode(1, 4), CardCodes.PictureCode(13, 2), CardCodes.PictureCode(12, 3),
        CardCodes.PictureCode(11, 1), CardCodes.PrintedJoker,
    ];

    /// <summary>
    /// True once the account flow may begin: its screens are built from the widgets and the
    /// start-up chain needs the backend, but neither needs a picture; they are drawn once the
    /// first pictures are made (<see cref="Open"/>).
    /// </summary>
    public static bool MayBeginAccount(StartUpMade made, BackendProgress backend) =>
        made.FirstFrameDrawn && made.Widgets && backend == BackendProgress.Up;

    /// <summary>The screen to open now, given what is made and how far the backend is; <see cref="FirstScreen.None"/> while it must wait.</summary>
    /// <param name="made">What the start-up has made so far.</param>
    /// <param name="showcase">The window opens the showcase, not the account flow (no backend then).</param>
    /// <param name="backend">How far the backend has got; the showcase has none.</param>
    public static FirstScreen Open(StartUpMade made, bool showcase, BackendProgress backend)
    {
        if (!made.FirstFrameDrawn || !made.Widgets || !made.FirstPictures)
        {
            return FirstScreen.None;
        }

        if (showcase)
        {
            return made.AllPictures ? FirstScreen.Showcase : FirstScreen.None;
        }

        return backend == BackendProgress.Up ? FirstScreen.Account : FirstScreen.Boot;
    }
}

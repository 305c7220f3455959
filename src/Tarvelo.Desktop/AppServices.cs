using Tarvelo.Cards;
using Tarvelo.Engine;
using Tarvelo.Shell;

namespace Tarvelo.Desktop;

/// <summary>The long-lived services, made once per run and handed to every screen that needs them.</summary>
internal sealed class AppServices
{
    public AppServices(GameLoop loop, IAppLifetime lifetime, Random random)
    {
        Loop = loop;
        Random = random;
        Scope = loop.Root.CreateChild();
        Store = new CardStore();
        Pop = new PopController(loop.Log, lifetime);
        Loading = new AppLoading(Scope);
        Countdown = new NewAnimation(Scope);
    }

    public GameLoop Loop { get; }

    /// <summary>The services' own tasks (overlay caption, countdown); they live as long as the app.</summary>
    public Scope Scope { get; }

    public Random Random { get; }

    public CardStore Store { get; }

    public PopController Pop { get; }

    public AppLoading Loading { get; }

    public NewAnimation Countdown { get; }
}

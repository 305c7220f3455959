namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The window tests share one game window, one class after another: two games open at once in
/// one process would share the UI toolkit's static state.
/// </summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<GameThread>
{
    public const string Name = "Game window";
}

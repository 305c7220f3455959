namespace Tarvelo.EndToEnd.Tests.Window;

/// <summary>
/// The window tests, one class after another: the virtual screen has one pointer and one
/// keyboard, and the UI toolkit reads them through process-wide settings.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class WindowCollection
{
    public const string Name = "game window";
}

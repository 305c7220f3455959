namespace Tarvelo.Engine;

/// <summary>
/// A named picture. The client decides which picture a screen object shows;
/// the desktop turns the key into pixels.
/// </summary>
public sealed record Picture(string Key)
{
    public override string ToString() => Key;
}

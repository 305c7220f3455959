namespace Tarvelo.Engine;

/// <summary>Changes the app's screen: by name ("Board", "NewLobbyScene", "login") or by its place in the list of screens.</summary>
public interface IScreenLoader
{
    void LoadScene(string name);

    void LoadScene(int index);
}

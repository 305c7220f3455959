/*
 * Hands the scene loader a factory for the board rather than a built screen and, when demoTable is
 * set, lets DemoTable follow the loader's scene changes.
 */
using Tarvelo.Desktop.Platform;
using Tarvelo.Desktop.Screens;
using Tarvelo.Realtime;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The card table's scene.</summary>
internal static class BoardScenes
{
    public static void Register(SceneLoader scenes, ScreenKit kit, AccountServices account, ShellServices shell, bool demoTable)
    {
        scenes.Register(Scenes.Board, () => new BoardScreen(kit, account, shell));
        if (demoTable)
        {
            DemoTable.Follow(scenes, kit, account);
        }
    }
}

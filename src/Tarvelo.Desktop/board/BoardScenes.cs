using Tarvelo.Desktop.Platform;
using Tarvelo.Desktop.Screens;
using Tarvelo.Realtime;
using Tarvelo.Shell;

namespace Tarvelo.Desktop.CardTable;

/// <summary>The card table's scene, and where its room server is.</summary>
internal static class BoardScenes
{
    public static void Register(SceneLoader scenes, ScreenKit kit, AccountServices account, RoomSettings room, bool demoTable)
    {
        scenes.Register(Scenes.Board, () => new BoardScreen(kit, account, room));
        if (demoTable)
        {
            DemoTable.Follow(scenes, kit, account);
        }
    }

    /// <summary>The embedded room server on loopback, or the remote backend's host on the default port.</summary>
    public static RoomSettings RoomOf(DesktopSettings settings, BackendConnection connection)
    {
        var key = Tarvelo.Server.Rooms.RoomSettings.Read(settings.Server.GetSection(Tarvelo.Server.Rooms.RoomSettings.Section)).AppKey;
        return connection.Embedded
            ? new RoomSettings(key, "127.0.0.1", connection.RoomPort)
            : new RoomSettings(key, connection.ApiUrl.Host);
    }
}

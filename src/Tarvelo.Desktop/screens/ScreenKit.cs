using Tarvelo.Desktop.Art;
using Tarvelo.Engine;

namespace Tarvelo.Desktop.Screens;

/// <summary>What every screen is built from: the loop, the app's services, the drawing tools, the frame being recorded and the frame's input.</summary>
internal sealed record ScreenKit(GameLoop Loop, AppServices Services, Board Board, ButtonSkin Skin, FontSet Fonts, FrameRecorder Recorder, TextInput? Input = null, FrameInput? Frame = null)
{
    public WidgetLayer NewWidgetLayer() => new(Loop, Skin, Fonts, Board, Recorder, Input, Frame);
}

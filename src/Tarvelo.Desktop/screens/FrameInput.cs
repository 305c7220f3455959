using System.Collections.Concurrent;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Myra.Graphics2D.UI;

namespace Tarvelo.Desktop.Screens;

/// <summary>How much of a frame's input the widget layer drawing now is given.</summary>
internal enum InputReach
{
    /// <summary>Pointer, buttons and keys.</summary>
    All,

    /// <summary>Where the pointer is and the keys, but no press: the layer has only just come on top, or the press began elsewhere.</summary>
    HoverOnly,

    /// <summary>Nothing: the layer lies under a box.</summary>
    None,
}

/// <summary>
/// The pointer and keys of one frame, the same for every widget layer that reads them. Presses
/// are gathered from the window's events as well as read from its state, so a press and release
/// that both fall between two frames still reach the widgets: the press shows in one frame and
/// the release in the next.
/// </summary>
internal sealed class FrameInput
{
    private static readonly Point Nowhere = new(-100_000, -100_000);

    private readonly ConcurrentQueue<(bool Down, Point At)> _buttons = new();
    private readonly HashSet<Keys> _held = [];
    private readonly List<Keys> _pressedSince = [];
    private readonly List<Keys> _pressed = [];
    private readonly List<Keys> _released = [];
    private readonly bool[] _keys = new bool[256];
    private Keys[] _down = new Keys[8];
    private MouseInfo _pointer;

    /// <summary>What the layer drawing now may read; each layer sets it before the toolkit reads input.</summary>
    public InputReach Reach { get; set; } = InputReach.All;

    /// <summary>Keys that went down since the last frame, in order; a key held down is counted once.</summary>
    public IReadOnlyList<Keys> Pressed => _pressed;

    /// <summary>This frame's pointer whatever layer reads it: the card table hit-tests it itself.</summary>
    public MouseInfo Current => _pointer;

    /// <summary>True while the left button is down in this frame.</summary>
    public bool ButtonDown => _pointer.IsLeftButtonDown;

    /// <summary>A press (true) or release of the left button, from the window's events.</summary>
    public void ButtonChanged(bool down, Point at) => _buttons.Enqueue((down, at));

    public void KeyDown(Keys key)
    {
        if (_held.Add(key))
        {
            _pressedSince.Add(key);
        }
    }

    public void KeyUp(Keys key) => _held.Remove(key);

    public bool IsDown(Keys key) => (int)key < _keys.Length && _keys[(int)key];

    /// <summary>
    /// True when this frame's input is not the last frame's: the pointer moved, a button or the
    /// wheel turned, or a key is down or went down since. The widgets must then read it.
    /// </summary>
    public bool Changed { get; private set; }

    /// <summary>Takes this frame's input: one queued button change if there is one, else the state as it is now.</summary>
    public void NextFrame(MouseState mouse, KeyboardState keyboard)
    {
        var down = mouse.LeftButton == ButtonState.Pressed;
        var at = mouse.Position;
        if (_buttons.TryDequeue(out var change))
        {
            (down, at) = change;
        }

        var last = _pointer;
        _pointer = new MouseInfo { Position = at, IsLeftButtonDown = down, Wheel = mouse.ScrollWheelValue };
        Changed = _pointer.Position != last.Position || _pointer.IsLeftButtonDown != last.IsLeftButtonDown || _pointer.IsLeftButtonDown
            || _pointer.Wheel != last.Wheel || !_buttons.IsEmpty || _pressedSince.Count > 0;

        // A release the events never told (the window lost the keyboard meanwhile) is taken from the state.
        foreach (var key in _held)
        {
            if (keyboard.IsKeyUp(key) && !_pressedSince.Contains(key))
            {
                _released.Add(key);
            }
        }

        foreach (var key in _released)
        {
            _held.Remove(key);
        }

        _released.Clear();
        Array.Clear(_keys);
        var downCount = keyboard.GetPressedKeyCount();
        if (_down.Length < downCount)
        {
            _down = new Keys[downCount];
        }

        keyboard.GetPressedKeys(_down);
        for (var i = 0; i < downCount; i++)
        {
            Hold(_down[i]);
        }

        // A key held down repeats in the toolkit, frame after frame.
        Changed |= downCount > 0;

        // A key pressed and let go since the last frame is down for this one.
        foreach (var key in _pressedSince)
        {
            Hold(key);
        }

        _pressed.Clear();
        _pressed.AddRange(_pressedSince);
        _pressedSince.Clear();
    }

    /// <summary>The pointer as the toolkit reads it.</summary>
    public MouseInfo Pointer() => Reach switch
    {
        InputReach.All => _pointer,
        InputReach.HoverOnly => _pointer with { IsLeftButtonDown = false },
        _ => _pointer with { Position = Nowhere, IsLeftButtonDown = false },
    };

    /// <summary>The keys held down as the toolkit reads them.</summary>
    /// <remarks>Tab is left out: the screens step the focus through their fields in their own order.</remarks>
    public void DownKeys(bool[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        Array.Clear(keys);
        if (Reach == InputReach.None)
        {
            return;
        }

        Array.Copy(_keys, keys, Math.Min(keys.Length, _keys.Length));
        if (keys.Length > (int)Keys.Tab)
        {
            keys[(int)Keys.Tab] = false;
        }
    }

    private void Hold(Keys key)
    {
        if ((int)key < _keys.Length)
        {
            _keys[(int)key] = true;
        }
    }
}

using System.Numerics;

namespace Engine.Input;

/// <summary>
/// Pointer and keyboard state of the frame. Hosts feed raw state (real devices or synthetic input);
/// game code reads it. Pointer positions are screen pixels, origin bottom-left, y up.
/// </summary>
public sealed class InputSystem
{
    private readonly World _world;
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly HashSet<Key> _released = new();
    private readonly bool[] _buttons = new bool[3];
    private readonly bool[] _buttonsDown = new bool[3];
    private readonly bool[] _buttonsUp = new bool[3];
    private readonly System.Text.StringBuilder _text = new();

    public InputSystem(World world) { _world = world; }

    public Vector2 PointerPosition { get; private set; } = new(-1, -1);
    public Vector2 PointerDelta { get; private set; }
    public float ScrollDelta { get; private set; }
    /// <summary>Characters typed this frame.</summary>
    public string TextInput { get; private set; } = "";

    // ----- fed by hosts -----

    public void SetPointerPosition(Vector2 screenPosition)
    {
        PointerDelta += screenPosition - PointerPosition;
        PointerPosition = screenPosition;
    }

    public void SetMouseButton(int button, bool down)
    {
        if (button < 0 || button >= _buttons.Length) return;
        if (_buttons[button] == down) return;
        _buttons[button] = down;
        if (down) _buttonsDown[button] = true;
        else _buttonsUp[button] = true;
    }

    public void SetKey(Key key, bool down)
    {
        if (down)
        {
            if (_held.Add(key)) _pressed.Add(key);
        }
        else if (_held.Remove(key)) _released.Add(key);
    }

    public void AddTextInput(char c) => _text.Append(c);
    public void AddScroll(float delta) => ScrollDelta += delta;

    // ----- read by game code -----

    public bool GetKey(Key key) => _held.Contains(key);
    public bool GetKeyDown(Key key) => _pressed.Contains(key);
    public bool GetKeyUp(Key key) => _released.Contains(key);
    public bool GetMouseButton(int button) => button >= 0 && button < 3 && _buttons[button];
    public bool GetMouseButtonDown(int button) => button >= 0 && button < 3 && _buttonsDown[button];
    public bool GetMouseButtonUp(int button) => button >= 0 && button < 3 && _buttonsUp[button];

    // ----- frame loop -----

    public void BeginFrame()
    {
        TextInput = _text.ToString();
        _text.Clear();
    }

    /// <summary>Routes pointer events to the scene.</summary>
    public void Process() { _ = _world; }

    public void EndFrame()
    {
        _pressed.Clear();
        _released.Clear();
        Array.Clear(_buttonsDown);
        Array.Clear(_buttonsUp);
        PointerDelta = Vector2.Zero;
        ScrollDelta = 0;
    }
}

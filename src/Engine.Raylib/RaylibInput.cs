/*
 * Feeds an InputSystem from raylib's polled state. The table pairing raylib keys with engine keys
 * is built once, when the class is initialised. Each poll writes the pointer, three mouse buttons
 * and the mapped keys whether or not they changed, then passes on typed text and wheel movement
 * only when there is some.
 */
using System.Numerics;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Copies the window's mouse and keyboard state into the world's input each frame.</summary>
public static class RaylibInput
{
    private static readonly (KeyboardKey Raylib, Key Key)[] KeyMap = BuildKeyMap();

    private static (KeyboardKey, Key)[] BuildKeyMap()
    {
        var map = new List<(KeyboardKey, Key)>
        {
            (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter), (KeyboardKey.Backspace, Key.Backspace),
            (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Space, Key.Space), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftAlt, Key.LeftAlt), (KeyboardKey.RightAlt, Key.RightAlt),
            (KeyboardKey.Grave, Key.BackQuote),
            (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right), (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End), (KeyboardKey.PageUp, Key.PageUp), (KeyboardKey.PageDown, Key.PageDown),
            (KeyboardKey.Zero, Key.Alpha0), (KeyboardKey.One, Key.Alpha1), (KeyboardKey.Two, Key.Alpha2), (KeyboardKey.Three, Key.Alpha3),
            (KeyboardKey.Four, Key.Alpha4), (KeyboardKey.Five, Key.Alpha5), (KeyboardKey.Six, Key.Alpha6), (KeyboardKey.Seven, Key.Alpha7),
            (KeyboardKey.Eight, Key.Alpha8), (KeyboardKey.Nine, Key.Alpha9),
        };
        // Letters and F1 to F12 are paired by parsing the same name in both enums. A name missing
        // from either one makes Enum.Parse throw while the class is being initialised.
        for (var c = 'A'; c <= 'Z'; c++) map.Add((Enum.Parse<KeyboardKey>(c.ToString()), Enum.Parse<Key>(c.ToString())));
        for (var f = 1; f <= 12; f++) map.Add((Enum.Parse<KeyboardKey>("F" + f), Enum.Parse<Key>("F" + f)));
        return map.ToArray();
    }

    public static void Poll(InputSystem input)
    {
        var mouse = RL.GetMousePosition();
        // raylib measures y down from the top, the input gets it up from the bottom: in a 720 high
        // window, 100 becomes 620.
        input.SetPointerPosition(new Vector2(mouse.X, RL.GetScreenHeight() - mouse.Y));
        input.SetMouseButton(0, RL.IsMouseButtonDown(MouseButton.Left));
        input.SetMouseButton(1, RL.IsMouseButtonDown(MouseButton.Right));
        input.SetMouseButton(2, RL.IsMouseButtonDown(MouseButton.Middle));
        foreach (var (raylibKey, key) in KeyMap) input.SetKey(key, RL.IsKeyDown(raylibKey));
        // A code point takes one or two UTF-16 units. The buffer is allocated outside the loop
        // because stack memory is released only when the method returns.
        Span<char> chars = stackalloc char[2];
        // raylib queues typed characters and returns 0 once the queue is empty, so several
        // characters typed in one frame are taken in order.
        for (var cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            // Surrogate values and numbers above 0x10FFFF would make the Rune constructor throw.
            if (!System.Text.Rune.IsValid(cp)) continue;
            var rune = new System.Text.Rune(cp);
            var n = rune.EncodeToUtf16(chars);
            for (var i = 0; i < n; i++) input.AddTextInput(chars[i]);
        }
        var wheel = RL.GetMouseWheelMove();
        if (wheel != 0) input.AddScroll(wheel);
    }
}

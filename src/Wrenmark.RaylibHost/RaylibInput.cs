using Raylib_cs;
using Wrenmark.Engine.Hosting;

namespace Wrenmark.RaylibHost;

/// <summary>
/// Copies Raylib's input of the last frame into the engine's. Keys and characters come from Raylib's
/// queues, so a press and release between two frames is still seen.
/// </summary>
internal sealed unsafe class RaylibInput
{
    private static readonly Dictionary<KeyboardKey, Key> Keys = new()
    {
        [KeyboardKey.Enter] = Key.Enter, [KeyboardKey.KpEnter] = Key.Enter, [KeyboardKey.Tab] = Key.Tab,
        [KeyboardKey.Escape] = Key.Escape, [KeyboardKey.Backspace] = Key.Backspace, [KeyboardKey.Delete] = Key.Delete,
        [KeyboardKey.Left] = Key.Left, [KeyboardKey.Right] = Key.Right, [KeyboardKey.Up] = Key.Up, [KeyboardKey.Down] = Key.Down,
        [KeyboardKey.Home] = Key.Home, [KeyboardKey.End] = Key.End,
        [KeyboardKey.A] = Key.A, [KeyboardKey.C] = Key.C, [KeyboardKey.V] = Key.V, [KeyboardKey.X] = Key.X, [KeyboardKey.Z] = Key.Z,
        [KeyboardKey.LeftShift] = Key.LeftShift, [KeyboardKey.RightShift] = Key.RightShift,
        [KeyboardKey.LeftControl] = Key.LeftControl, [KeyboardKey.RightControl] = Key.RightControl,
        [KeyboardKey.F1] = Key.F1, [KeyboardKey.F10] = Key.F10, [KeyboardKey.F11] = Key.F11, [KeyboardKey.F12] = Key.F12, [KeyboardKey.Space] = Key.Space,
    };

    // Held keys that also repeat while held, for editing text.
    private static readonly KeyboardKey[] Repeating =
        [KeyboardKey.Backspace, KeyboardKey.Delete, KeyboardKey.Left, KeyboardKey.Right, KeyboardKey.Up, KeyboardKey.Down];

    // Ctrl+Q quits, as desktop programs do; on macOS Cmd+Q.
    private static readonly KeyboardKey[] QuitModifiers = OperatingSystem.IsMacOS()
        ? [KeyboardKey.LeftSuper, KeyboardKey.RightSuper]
        : [KeyboardKey.LeftControl, KeyboardKey.RightControl];

    private readonly RaylibClipboard _clipboard = new();
    private bool _modifierHeld;

    /// <summary>Set once the quit shortcut has been pressed; the window then closes as its close button would.</summary>
    public bool QuitPressed { get; private set; }

    public void Poll(InputState input)
    {
        input.Clipboard = _clipboard;

        var touches = Raylib.GetTouchPointCount();
        var position = touches > 0 ? Raylib.GetTouchPosition(0) : Raylib.GetMousePosition();
        var held = Raylib.IsMouseButtonDown(MouseButton.Left) || touches > 0;
        input.TouchCount = touches;
        input.SetPointer(position, held);
        input.Wheel += Raylib.GetMouseWheelMove();

        // A quick chord can be over by the time it is read, even split over two frames: the modifier
        // counts when it was held at the end of the last frame, or is held now, or came earlier in the queue.
        var modifier = _modifierHeld || QuitModifiers.Any(m => Raylib.IsKeyDown(m));
        for (var k = (KeyboardKey)Raylib.GetKeyPressed(); k != KeyboardKey.Null; k = (KeyboardKey)Raylib.GetKeyPressed())
        {
            if (Keys.TryGetValue(k, out var key)) input.KeyDown(key);
            if (Array.IndexOf(QuitModifiers, k) >= 0) modifier = true;
            else if (k == KeyboardKey.Q && modifier) QuitPressed = true;
        }
        _modifierHeld = QuitModifiers.Any(m => Raylib.IsKeyDown(m));
        foreach (var k in Repeating)
            if (Raylib.IsKeyPressedRepeat(k)) input.KeyDown(Keys[k]);
        foreach (var (rk, key) in Keys)
            if (input.IsHeld(key) && !Raylib.IsKeyDown(rk) && !OtherDown(rk, key)) input.KeyUp(key);

        for (var c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
        {
            if (c < 0x20 || c == 0x7F) continue;
            if (c <= 0xFFFF) input.Type((char)c);
            else input.Type(char.ConvertFromUtf32(c));
        }

        if (Raylib.IsFileDropped())
        {
            var files = Raylib.LoadDroppedFiles();
            try
            {
                for (var i = 0; i < files.Count; i++)
                    if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)files.Paths[i]) is { Length: > 0 } path) input.Drop(path);
            }
            finally { Raylib.UnloadDroppedFiles(files); }
        }
    }

    // Two Raylib keys can stand for one engine key (both Enter keys).
    private static bool OtherDown(KeyboardKey released, Key key)
    {
        foreach (var (rk, k) in Keys)
            if (k == key && rk != released && Raylib.IsKeyDown(rk)) return true;
        return false;
    }
}

using System.Numerics;

namespace Wrenmark.Engine.Hosting;

/// <summary>
/// What the player did this frame, filled in by the host before the frame runs. Positions are in
/// window pixels, origin top left, y down.
/// </summary>
public sealed class InputState
{
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressed = new();
    private readonly List<char> _typed = new();
    private readonly List<string> _dropped = new();

    public Vector2 PointerPosition { get; set; }
    public bool PointerHeld { get; private set; }
    /// <summary>The primary button went down this frame.</summary>
    public bool PointerDown { get; private set; }
    /// <summary>The primary button went up this frame.</summary>
    public bool PointerUp { get; private set; }
    public int TouchCount { get; set; }
    /// <summary>Wheel movement this frame; positive away from the player.</summary>
    public float Wheel { get; set; }

    public IReadOnlyList<char> Typed => _typed;

    /// <summary>Paths of files dropped onto the window this frame.</summary>
    public IReadOnlyList<string> DroppedFiles => _dropped;
    public IClipboard Clipboard { get; set; } = new MemoryClipboard();

    /// <summary>Anything held, pressed, typed, scrolled or dropped this frame (pointer moves aside).</summary>
    public bool Busy => PointerHeld || PointerDown || PointerUp || Wheel != 0 || _held.Count > 0 || _pressed.Count > 0
        || _typed.Count > 0 || _dropped.Count > 0;

    public bool Shift => IsHeld(Key.LeftShift) || IsHeld(Key.RightShift);
    public bool Control => IsHeld(Key.LeftControl) || IsHeld(Key.RightControl);

    public void SetPointer(Vector2 position, bool held)
    {
        PointerPosition = position;
        if (held && !PointerHeld) PointerDown = true;
        if (!held && PointerHeld) PointerUp = true;
        PointerHeld = held;
    }

    public void KeyDown(Key key)
    {
        _pressed.Add(key);
        _held.Add(key);
    }

    public void KeyUp(Key key) => _held.Remove(key);
    public void Type(char c) => _typed.Add(c);
    public void Type(string s) => _typed.AddRange(s);
    public void Drop(string path) => _dropped.Add(path);

    /// <summary>The key went down this frame (key repeats count too).</summary>
    public bool IsPressed(Key key) => _pressed.Contains(key);
    public bool IsHeld(Key key) => _held.Contains(key);

    /// <summary>Takes this frame's press of the key away from whatever reads the keys later in the frame.</summary>
    public void Consume(Key key) => _pressed.Remove(key);

    /// <summary>Clears the per-frame parts; held state carries over.</summary>
    internal void EndFrame()
    {
        PointerDown = false;
        PointerUp = false;
        Wheel = 0;
        _pressed.Clear();
        _typed.Clear();
        _dropped.Clear();
    }
}

public interface IClipboard
{
    string Text { get; set; }
}

public sealed class MemoryClipboard : IClipboard
{
    public string Text { get; set; } = "";
}

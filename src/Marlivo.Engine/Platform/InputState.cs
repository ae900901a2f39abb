namespace Marlivo.Engine;

public enum Key
{
    None, Escape, Enter, Space, Backspace, Tab, Up, Down, Left, Right,
    D1, D2, D3, D4, D5, D6, D7, D8, D9, D0,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
}

/// <summary>Pointer and keyboard state of the current frame, filled by the host before the frame runs.</summary>
public sealed class InputState
{
    private readonly List<Key> _pressed = new();
    private readonly HashSet<Key> _consumed = new();
    private readonly System.Text.StringBuilder _typed = new();

    /// <summary>Pointer position in window pixels.</summary>
    public Vector2 PointerPosition { get; set; }
    public bool PointerDown { get; set; }
    /// <summary>Pressed this frame.</summary>
    public bool PointerPressed { get; set; }
    /// <summary>Released this frame.</summary>
    public bool PointerReleased { get; set; }
    /// <summary>Wheel movement this frame (positive: away from the user).</summary>
    public float Wheel { get; set; }
    /// <summary>Window size in pixels (the canvas scales into it).</summary>
    public Vector2 WindowSize { get; set; } = new(540, 960);

    public IReadOnlyList<Key> KeysPressed => _pressed;

    /// <summary>The characters typed this frame, in order (the keyboard layout already applied).</summary>
    public string TypedText => _typed.ToString();

    public void PressKey(Key key) => _pressed.Add(key);

    public void Type(string text) => _typed.Append(text);

    /// <summary>Was the key pressed this frame and not yet taken by another component?</summary>
    public bool WasPressed(Key key) => _pressed.Contains(key) && !_consumed.Contains(key);

    /// <summary>Takes a key press so that components after this one do not act on it too.</summary>
    public bool Consume(Key key)
    {
        if (!WasPressed(key)) return false;
        _consumed.Add(key);
        return true;
    }

    internal void EndFrame()
    {
        _pressed.Clear();
        _consumed.Clear();
        _typed.Clear();
        PointerPressed = false;
        PointerReleased = false;
        Wheel = 0;
    }
}

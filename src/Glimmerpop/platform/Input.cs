using System.Numerics;

namespace Glimmerpop.Platform;

/// <summary>
/// The keys the game reads: the editing keys a text field needs, and the keys of keyboard play
/// (Shift+Tab comes as <see cref="BackTab"/>). Escape is the back key and comes through
/// <see cref="PointerInput.PressBack"/>.
/// </summary>
public enum Key { Backspace, Enter, Tab, BackTab, Space, Up, Down, Left, Right, Digit1, Digit2, Digit3, Digit4 }

/// <summary>
/// The one pointer (the mouse), the wheel, typed text, a few editing keys and the back key, as of
/// the current frame. The desktop (or a test) feeds the raw state with <see cref="SetPointer"/>,
/// <see cref="TypeText"/>, <see cref="PressKey"/>, <see cref="ScrollWheel"/> and <see cref="PressBack"/>;
/// game code reads presses and releases, typed text and keys, which last exactly one frame.
/// </summary>
public sealed class PointerInput
{
    readonly Engine _engine;
    bool _rawDown;
    bool _wasDown;
    bool _backRequested;
    Vector2 _rawPosition;
    readonly System.Text.StringBuilder _pendingText = new();
    readonly List<Key> _pendingKeys = new();
    readonly List<Key> _keys = new();
    float _pendingWheel;

    internal PointerInput(Engine engine) => _engine = engine;

    /// <summary>Pointer position in window pixels, origin top-left, y down.</summary>
    public Vector2 Position { get; private set; }
    public bool IsDown { get; private set; }
    public bool Pressed { get; private set; }
    public bool Released { get; private set; }
    public bool BackPressed { get; private set; }

    /// <summary>The characters typed during the frame, in order ("" when none).</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The keys that went down (or repeated) during the frame, in order.</summary>
    public IReadOnlyList<Key> PressedKeys => _keys;

    /// <summary>Wheel movement during the frame in notches; positive when turned away from the player.</summary>
    public float WheelDelta { get; private set; }

    public bool KeyPressed(Key key) => _keys.Contains(key);

    /// <summary>Raw state for the next frame; a press and release within one frame still counts as both.</summary>
    public void SetPointer(Vector2 screenPosition, bool down)
    {
        _rawPosition = screenPosition;
        if (down && !_rawDown) _pendingPress = true;
        if (!down && _rawDown) _pendingRelease = true;
        _rawDown = down;
    }

    bool _pendingPress, _pendingRelease;

    public void PressBack() => _backRequested = true;

    /// <summary>Characters the player typed, for the next frame (control characters are dropped).</summary>
    public void TypeText(string text)
    {
        foreach (char c in text)
            if (!char.IsControl(c)) _pendingText.Append(c);
    }

    /// <summary>A key went down (or repeated), for the next frame.</summary>
    public void PressKey(Key key) => _pendingKeys.Add(key);

    public void ScrollWheel(float notches) => _pendingWheel += notches;

    internal void BeginFrame()
    {
        Position = _rawPosition;
        Pressed = _pendingPress || (_rawDown && !_wasDown);
        Released = _pendingRelease || (!_rawDown && _wasDown);
        IsDown = _rawDown;
        BackPressed = _backRequested;
        _pendingPress = _pendingRelease = _backRequested = false;
        TypedText = _pendingText.Length == 0 ? "" : _pendingText.ToString();
        _pendingText.Clear();
        _keys.Clear();
        _keys.AddRange(_pendingKeys);
        _pendingKeys.Clear();
        WheelDelta = _pendingWheel;
        _pendingWheel = 0;
    }

    internal void EndFrame() => _wasDown = IsDown;

    /// <summary>The pointer in world units through the main camera.</summary>
    public Vector2 WorldPosition => Camera.main?.ScreenToWorldPoint(Position) ?? Position;

    /// <summary>The topmost shown collider under the pointer: canvas first, then the world.</summary>
    public Collider? Pick() => Physics2D.PickScreen(_engine, Position);
}

/// <summary>Static reads of the current engine's input, for game code.</summary>
public static class Input
{
    static PointerInput Pointer => Engine.Current.Input;

    public static bool GetMouseButtonDown(int button) => button == 0 && Pointer.Pressed;
    public static bool GetMouseButtonUp(int button) => button == 0 && Pointer.Released;
    public static bool GetMouseButton(int button) => button == 0 && Pointer.IsDown;
    public static Vector2 mousePosition => Pointer.Position;
    public static bool backPressed => Pointer.BackPressed;
    public static string inputString => Pointer.TypedText;
    public static bool GetKeyDown(Key key) => Pointer.KeyPressed(key);
    public static float mouseScrollDelta => Pointer.WheelDelta;
}

/// <summary>The window's size, as game code sees it.</summary>
public static class Screen
{
    public static int width => Engine.Current.ScreenWidth;
    public static int height => Engine.Current.ScreenHeight;
}

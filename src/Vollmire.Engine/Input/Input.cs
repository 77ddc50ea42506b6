using System.Numerics;
using System.Text;

namespace Vollmire.Engine.Input;

/// <summary>Keyboard keys (the values match the windowing library's key codes).</summary>
public enum Key
{
    None = 0,
    Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Space = 32, Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    LeftShift = 340, LeftControl = 341, LeftAlt = 342, RightShift = 344, RightControl = 345, RightAlt = 346,
}

/// <summary>
/// Pointer and keyboard state of the current frame. Screen coordinates are pixels with the origin at the
/// bottom left and y up (a swipe is "up" when dy &gt; 0). The mouse stands in for touch.
/// </summary>
public interface IInput
{
    Vector2 PointerPosition { get; }
    Vector2 PointerDelta { get; }
    /// <summary>The primary button went down this frame.</summary>
    bool PrimaryDown { get; }
    /// <summary>The primary button went up this frame.</summary>
    bool PrimaryUp { get; }
    /// <summary>The primary button is held.</summary>
    bool PrimaryHeld { get; }
    float Wheel { get; }
    /// <summary>Characters typed this frame (empty when none).</summary>
    string TextEntered { get; }
    bool AnyKeyPressed { get; }
    bool IsKeyHeld(Key key);
    bool IsKeyPressed(Key key);
    bool IsKeyReleased(Key key);
    Vector2 ScreenSize { get; }
}

/// <summary>One frame's raw reading from the window (pointer already converted to y-up).</summary>
public struct RawInput
{
    public Vector2 Pointer;
    public bool Primary;
    public float Wheel;
    public Vector2 ScreenSize;
}

/// <summary>
/// The input of the game. In a window it reads the mouse and keyboard; headless (or when
/// <see cref="UseInjected"/> is set) it plays injected events instead: each frame applies queued events up
/// to and including one button change, so a click queued at once is a press on one frame and a release on the next.
/// </summary>
public sealed class InputSystem : IInput
{
    private const int KeyCount = 400;
    private readonly bool[] _keys = new bool[KeyCount];
    private readonly bool[] _previousKeys = new bool[KeyCount];
    private readonly bool[] _injectedKeys = new bool[KeyCount];
    private readonly StringBuilder _text = new();
    private readonly StringBuilder _injectedText = new();
    private readonly Queue<(int Kind, Vector2 Vector, int Value)> _events = new();
    private readonly object _gate = new();
    private string _textString = "";
    private Vector2 _pointer;
    private bool _primary, _previousPrimary;
    private Vector2 _injectedPointer;
    private bool _injectedPrimary;
    private float _injectedWheel;
    private bool _anyKeyPressed;

    private const int EvPointer = 0, EvPrimary = 1, EvKey = 2, EvText = 3, EvWheel = 4;
    private readonly Queue<string> _texts = new();

    public bool UseInjected { get; set; }

    public Vector2 PointerPosition => _pointer;
    public Vector2 PointerDelta { get; private set; }
    public bool PrimaryDown => _primary && !_previousPrimary;
    public bool PrimaryUp => !_primary && _previousPrimary;
    public bool PrimaryHeld => _primary;
    public float Wheel { get; private set; }
    public string TextEntered => _textString;
    public bool AnyKeyPressed => _anyKeyPressed;
    public Vector2 ScreenSize { get; private set; }

    public bool IsKeyHeld(Key key) => Index(key) is var i && i >= 0 && _keys[i];
    public bool IsKeyPressed(Key key) => Index(key) is var i && i >= 0 && _keys[i] && !_previousKeys[i];
    public bool IsKeyReleased(Key key) => Index(key) is var i && i >= 0 && !_keys[i] && _previousKeys[i];

    private static int Index(Key key) => (int)key is var i && i > 0 && i < KeyCount ? i : -1;

    // ---- injection (scripted input) ----

    /// <summary>Moves the pointer to <paramref name="position"/> (y-up pixels).</summary>
    public void InjectPointer(Vector2 position) => Enqueue(EvPointer, position, 0);

    public void InjectPrimary(bool down) => Enqueue(EvPrimary, default, down ? 1 : 0);

    /// <summary>Moves to <paramref name="position"/>, presses on the next frame and releases on the one after.</summary>
    public void InjectClick(Vector2 position)
    {
        InjectPointer(position);
        InjectPrimary(true);
        InjectPrimary(false);
    }

    public void InjectKey(Key key, bool down) => Enqueue(EvKey, default, (int)key * 2 + (down ? 1 : 0));

    /// <summary>Presses and releases a key over two frames.</summary>
    public void InjectKeyTap(Key key)
    {
        InjectKey(key, true);
        InjectKey(key, false);
    }

    public void InjectText(string text)
    {
        lock (_gate)
        {
            _texts.Enqueue(text);
            _events.Enqueue((EvText, default, 0));
        }
    }

    public void InjectWheel(float amount) => Enqueue(EvWheel, new Vector2(amount, 0), 0);

    /// <summary>Injected events not yet applied.</summary>
    public int PendingInjected
    {
        get { lock (_gate) return _events.Count; }
    }

    private void Enqueue(int kind, Vector2 v, int value)
    {
        lock (_gate) _events.Enqueue((kind, v, value));
    }

    private void ApplyInjected()
    {
        _injectedWheel = 0;
        _injectedText.Clear();
        lock (_gate)
        {
            while (_events.Count > 0)
            {
                var (kind, v, value) = _events.Dequeue();
                var change = false;
                switch (kind)
                {
                    case EvPointer: _injectedPointer = v; break;
                    case EvPrimary:
                        change = _injectedPrimary != (value == 1);
                        _injectedPrimary = value == 1;
                        break;
                    case EvKey:
                        var k = value / 2;
                        if (k > 0 && k < KeyCount)
                        {
                            change = _injectedKeys[k] != (value % 2 == 1);
                            _injectedKeys[k] = value % 2 == 1;
                        }
                        break;
                    case EvText: _injectedText.Append(_texts.Dequeue()); break;
                    case EvWheel: _injectedWheel += v.X; break;
                }
                if (change) break;
            }
        }
    }

    // ---- per frame ----

    /// <summary>Starts a frame from the injected state (headless, or scripted).</summary>
    internal void BeginFrameInjected(Vector2 screenSize)
    {
        ApplyInjected();
        var raw = new RawInput { Pointer = _injectedPointer, Primary = _injectedPrimary, Wheel = _injectedWheel, ScreenSize = screenSize };
        Begin(raw, _injectedKeys, _injectedText);
    }

    /// <summary>Starts a frame from the window's reading; <paramref name="keys"/> is indexed by key code.</summary>
    internal void BeginFrame(in RawInput raw, ReadOnlySpan<bool> keys, StringBuilder text)
    {
        if (UseInjected)
        {
            BeginFrameInjected(raw.ScreenSize);
            return;
        }
        Begin(raw, keys, text);
    }

    private void Begin(in RawInput raw, ReadOnlySpan<bool> keys, StringBuilder text)
    {
        PointerDelta = raw.Pointer - _pointer;
        _pointer = raw.Pointer;
        _previousPrimary = _primary;
        _primary = raw.Primary;
        Wheel = raw.Wheel;
        ScreenSize = raw.ScreenSize;
        Array.Copy(_keys, _previousKeys, KeyCount);
        _anyKeyPressed = false;
        for (var i = 0; i < KeyCount; i++)
        {
            _keys[i] = i < keys.Length && keys[i];
            if (_keys[i] && !_previousKeys[i]) _anyKeyPressed = true;
        }
        if (text.Length == 0)
        {
            if (_text.Length != 0) { _text.Clear(); _textString = ""; }
        }
        else
        {
            _text.Clear().Append(text);
            _textString = _text.ToString();
        }
    }

    internal static int KeyTableSize => KeyCount;
}

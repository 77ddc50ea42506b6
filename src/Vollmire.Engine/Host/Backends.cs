/*
 * Puts a raylib window and a windowless run behind one interface, so the host loop need not know
 * which it drives. Open comes first; each frame then takes its time step and input, draws between
 * BeginDrawing and EndDrawing, and may call Capture before EndDrawing; Close comes last. The
 * raylib version keeps an open flag that turns several members into no-ops outside the window's
 * life, while the headless version answers from the configuration and draws nothing on a screen.
 */
using System.Numerics;
using System.Text;
using Raylib_cs;
using Vollmire.Engine.Input;
using Vollmire.Engine.Logging;
using DColor = System.Drawing.Color;

namespace Vollmire.Engine.Host;

/// <summary>What the loop needs from a window, or from its headless stand-in.</summary>
internal interface IHostBackend
{
    bool IsHeadless { get; }
    Vector2 ScreenSize { get; }
    bool CloseRequested { get; }
    bool IsMinimized { get; }
    bool IsFocused { get; }
    IScreenDraw Draw { get; }
    int TargetFrameRate { set; }
    void Open();
    /// <summary>Changes the title shown on the window's frame and its taskbar entry.</summary>
    void SetTitle(string title);
    /// <summary>Resizes the window to <paramref name="width"/> x <paramref name="height"/> pixels (a headless run keeps its size).</summary>
    void Resize(int width, int height);
    /// <summary>Seconds the frame about to run covers.</summary>
    float FrameDelta();
    void SampleInput(InputSystem input);
    void BeginDrawing();
    /// <summary>Saves what has been drawn so far this frame as a PNG.</summary>
    bool Capture(string path);
    void EndDrawing();
    void Close();
}

internal sealed class HeadlessBackend(HostConfig config) : IHostBackend
{
    private readonly HeadlessScreenDraw _draw = new(() => new Vector2(config.Width, config.Height));
    public bool IsHeadless => true;
    public Vector2 ScreenSize => new(config.Width, config.Height);
    public bool CloseRequested { get; set; }
    /// <summary>Scripts and tests may pretend the window was minimised or closed.</summary>
    public bool IsMinimized { get; set; }
    public bool IsFocused => true;
    public IScreenDraw Draw => _draw;
    /// <summary>
    /// The value is dropped: nothing here paces a headless run.
    /// </summary>
    public int TargetFrameRate { set { } }
    public void Open() { }
    public void SetTitle(string title) { }
    public void Resize(int width, int height) { }
    /// <summary>
    /// The same step every frame, whatever the real time taken, so game time does not depend on the
    /// machine's speed.
    /// </summary>
    public float FrameDelta() => config.HeadlessFrameTime;
    public void SampleInput(InputSystem input) => input.BeginFrameInjected(ScreenSize);
    public void BeginDrawing() { }
    public bool Capture(string path) => false;
    public void EndDrawing() { }
    public void Close() { }
}

internal sealed class RaylibBackend(HostConfig config) : IHostBackend, IScreenDraw
{
    /// <summary>
    /// The numbers are cast straight to raylib's KeyboardKey, so Key must use raylib's codes.
    /// Values of zero or less are left out, and Distinct drops names that share a number. Each code
    /// must also be below InputSystem.KeyTableSize, or indexing the key table throws.
    /// </summary>
    private static readonly int[] KeyCodes = Enum.GetValues<Key>().Select(k => (int)k).Where(k => k > 0).Distinct().ToArray();
    private readonly bool[] _keys = new bool[InputSystem.KeyTableSize];
    private readonly StringBuilder _text = new();
    private bool _open;
    private bool _firstFrame = true;

    public bool IsHeadless => false;
    public Vector2 ScreenSize => new(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
    public bool CloseRequested => _open && Raylib.WindowShouldClose();
    public bool IsMinimized => _open && Raylib.IsWindowMinimized();
    public bool IsFocused => _open && Raylib.IsWindowFocused();
    public IScreenDraw Draw => this;

    public int TargetFrameRate
    {
        // A value set before Open is lost; Open applies the configured rate instead.
        set { if (_open) Raylib.SetTargetFPS(value); }
    }

    public void SetTitle(string title)
    {
        if (_open) Raylib.SetWindowTitle(title);
    }

    public void Resize(int width, int height)
    {
        if (_open) Raylib.SetWindowSize(width, height);
    }

    public void Open()
    {
        if (OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD())
        {
            // Either variable is enough; startup stops here only when both are unset or empty,
            // with a message the player can act on.
            if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) &&
                string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
                throw new HostStartupException("No display found (neither DISPLAY nor WAYLAND_DISPLAY is set). Start the game from a desktop session, or run it with --headless.");
        }
        RaylibLog.Install();
        // Must come before InitWindow, which reads these flags while creating the window.
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        Raylib.InitWindow(config.Width, config.Height, config.Title);
        if (!Raylib.IsWindowReady())
            throw new HostStartupException("The window could not be opened (is OpenGL 3.3 available?).");
        _open = true;
        // Capped by the configured size so the minimum never exceeds the starting window: 720 x
        // 1280 gives 270 x 480, while 200 x 400 gives 200 x 400.
        Raylib.SetWindowMinSize(Math.Min(270, config.Width), Math.Min(480, config.Height));
        // Raylib closes the window on Escape by default; clearing the exit key leaves Escape to
        // the game.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(config.TargetFrameRate);
    }

    public float FrameDelta()
    {
        // No frame has finished yet, so there is no measured time to report; later calls return
        // the length of the last finished frame.
        if (_firstFrame)
        {
            _firstFrame = false;
            return 0f;
        }
        return Raylib.GetFrameTime();
    }

    public void SampleInput(InputSystem input)
    {
        var size = ScreenSize;
        var mouse = Raylib.GetMousePosition();
        // Raylib measures the mouse from the top edge, and the flip makes Y grow upwards from the
        // bottom: in a window 1280 high, mouse Y 100 becomes 1180.
        var raw = new RawInput
        {
            Pointer = new Vector2(mouse.X, size.Y - mouse.Y),
            Primary = Raylib.IsMouseButtonDown(MouseButton.Left),
            Wheel = Raylib.GetMouseWheelMove(),
            ScreenSize = size,
        };
        foreach (var k in KeyCodes) _keys[k] = Raylib.IsKeyDown((KeyboardKey)k);
        _text.Clear();
        // Several characters can arrive in one frame, so the queue is read until it returns 0.
        // Code points that are not valid Unicode scalars are skipped; those above U+FFFF become
        // two chars.
        for (var ch = Raylib.GetCharPressed(); ch > 0; ch = Raylib.GetCharPressed())
            if (Rune.IsValid(ch)) _text.Append(new Rune(ch).ToString());
        // The key table and text buffer are reused and overwritten on the next call.
        input.BeginFrame(raw, _keys, _text);
    }

    public void BeginDrawing()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(ToRaylib(config.ClearColor));
    }

    public bool Capture(string path)
    {
        try
        {
            // Raylib batches draw calls, so the pending ones must be flushed or they would be
            // missing from the image read back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            byte[] png;
            // The image holds unmanaged memory, so it is freed even when encoding throws.
            try { png = RaylibAssets.EncodePng(image); }
            finally { Raylib.UnloadImage(image); }
            if (png.Length == 0) return false;
            var full = Path.GetFullPath(path);
            var dir = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // A screenshot already at this path is kept as its ".bak" copy.
            Files.AtomicFile.WriteAllBytes(full, png);
            Log.Info($"Screenshot saved to {full}");
            return true;
        }
        catch (Exception e)
        {
            // Failures end here as a logged false, so a failed screenshot does not break the frame
            // being drawn.
            Log.Exception(e, "Screenshot");
            return false;
        }
    }

    public void EndDrawing() => Raylib.EndDrawing();

    public void Close()
    {
        // Makes a second Close, or one without a successful Open, do nothing.
        if (!_open) return;
        _open = false;
        // graphics objects shared across scenes belong to this window's context
        Rendering.ParticleEmitter.ReleaseSharedTextures();
        UI.RaylibFont.ReleaseAll();
        Raylib.CloseWindow();
    }

    // ---- placeholder drawing ----

    private static Color ToRaylib(DColor c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// Coordinates go to raylib unchanged, from the top left with Y downwards, unlike the flipped
    /// pointer position.
    /// </summary>
    public void FillRect(float x, float y, float width, float height, DColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ToRaylib(color));

    public void DrawRectOutline(float x, float y, float width, float height, float thickness, DColor color) =>
        Raylib.DrawRectangleLinesEx(new Rectangle(x, y, width, height), thickness, ToRaylib(color));

    /// <summary>
    /// The casts cut the position to whole pixels towards zero: 10.9 draws at 10.
    /// </summary>
    public void DrawText(string text, float x, float y, int size, DColor color) =>
        Raylib.DrawText(text, (int)x, (int)y, size, ToRaylib(color));

    public int MeasureText(string text, int size) => Raylib.MeasureText(text, size);
}

/// <summary>The host could not start (no display, no OpenGL): the message says what to do.</summary>
public sealed class HostStartupException(string message) : Exception(message);

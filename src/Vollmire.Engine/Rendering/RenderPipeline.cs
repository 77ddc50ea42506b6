using System.Numerics;
using Raylib_cs;

namespace Vollmire.Engine.Rendering;

/// <summary>Something drawn in 2D over the 3D layer at projected world points (bars, damage numbers).
/// Implementations draw with the UI layer's own calls; the canvas comes after all of them.</summary>
public interface IOverlayLayer
{
    /// <summary>Lower orders draw first.</summary>
    int Order { get; }
    void Draw(OrthographicCamera camera);
}

/// <summary>
/// Everything the 3D layer draws this frame: models, shadows, sprites, lines and particles.
/// Objects add themselves when they become visible and remove themselves when hidden.
/// </summary>
public sealed class RenderWorld
{
    internal readonly List<ModelInstance> Models = new();
    internal readonly List<WorldSprite> Sprites = new();
    internal readonly List<LineRenderer> Lines = new();
    // room for the emitters of a full wave's busiest moment (every hit and death effect of a crowd at once)
    internal readonly List<ParticleEmitter> Emitters = new(512);

    public int ModelCount => Models.Count;

    public void Add(ModelInstance model) { if (!Models.Contains(model)) Models.Add(model); }
    public void Remove(ModelInstance model) => Models.Remove(model);
    public void Add(WorldSprite sprite) { if (!Sprites.Contains(sprite)) Sprites.Add(sprite); }
    public void Remove(WorldSprite sprite) => Sprites.Remove(sprite);
    public void Add(LineRenderer line) { if (!Lines.Contains(line)) Lines.Add(line); }
    public void Remove(LineRenderer line) => Lines.Remove(line);
    public void Add(ParticleEmitter emitter) { if (!Emitters.Contains(emitter)) Emitters.Add(emitter); }
    public void Remove(ParticleEmitter emitter) => Emitters.Remove(emitter);

    public void Clear()
    {
        Models.Clear(); Sprites.Clear(); Lines.Clear(); Emitters.Clear();
    }
}

/// <summary>Counts of one frame's 3D layer, steady whatever the machine's load, and where its CPU time went.</summary>
public struct RenderStats
{
    /// <summary>Figures in the world, and those inside the camera's view that were drawn.</summary>
    public int Models, ModelsDrawn;
    public int Triangles, VerticesUploaded;
    /// <summary>Draw calls the 3D layer issued (figures, shadows, each sprite and line, each run of particles of one blend).</summary>
    public int DrawCalls;
    public int Sprites, Lines, Particles;
    /// <summary>Window pixels the particles cover (each one's square, overlaps counted again).</summary>
    public double ParticlePixels;
    /// <summary>Handing the figures' and shadows' triangles to the GPU (a software renderer transforms and bins them here).</summary>
    public double FiguresSubmitMilliseconds;
    /// <summary>Sprites, lines and particles.</summary>
    public double EffectsMilliseconds;
}

/// <summary>
/// The render phase: 3D through the active camera, then the world-anchored 2D overlays, then the
/// canvas. Without a window (<see cref="Headless"/>) nothing is drawn, but visibility flags and
/// particle simulation still update so game logic sees the same state.
/// </summary>
public sealed class RenderPipeline : IDisposable
{
    private readonly TriangleBatch _opaque = new(flatShader: true);
    private readonly TriangleBatch _shadows = new(flatShader: true);
    private readonly List<IOverlayLayer> _overlays = new();

    public RenderPipeline(bool headless) => Headless = headless;

    public bool Headless { get; }
    public CameraList Cameras { get; } = new();
    public RenderWorld World { get; } = new();

    /// <summary>Whether the active camera clears the screen with its background first.</summary>
    public bool ClearBackground { get; set; } = true;

    /// <summary>Parts smaller than this many pixels on screen are not drawn.</summary>
    public float MinimumPartPixels { get; set; } = 2f;

    /// <summary>Leaves out the faces so small that they lie between pixel centres (the rasteriser would make no
    /// pixel of them); on by default, as the picture is the same.</summary>
    public bool SkipFacesBetweenPixels { get; set; } = true;

    /// <summary>Triangles sent to the GPU in the last frame (0 when headless).</summary>
    public int LastTriangleCount { get; private set; }

    /// <summary>CPU time spent posing and lighting the figures in the last frame.</summary>
    public double LastBuildMilliseconds { get; private set; }

    /// <summary>What the last frame's 3D layer sent to the GPU (all zero when headless).</summary>
    public RenderStats LastStats => _stats;
    private RenderStats _stats;

    public void AddOverlay(IOverlayLayer layer) => Insert(_overlays, layer);
    public void RemoveOverlay(IOverlayLayer layer) => _overlays.Remove(layer);

    private static void Insert(List<IOverlayLayer> list, IOverlayLayer layer)
    {
        if (list.Contains(layer)) return;
        int i = 0;
        while (i < list.Count && list[i].Order <= layer.Order) i++;
        list.Insert(i, layer);
    }

    /// <summary>Advances the particle emitters (the clip and tween phases run before this).</summary>
    public void Simulate(float deltaTime)
    {
        var emitters = World.Emitters;
        for (int i = 0; i < emitters.Count; i++) emitters[i].Simulate(deltaTime);
    }

    /// <summary>
    /// Brings the active camera and every figure up to date with their transforms and works out what
    /// the camera sees. Runs every frame, headless too, so visibility queries answer the same.
    /// </summary>
    public void Prepare(Vector2 screenSize)
    {
        var camera = Cameras.Active;
        if (camera == null) return;
        camera.ViewportSize = screenSize;
        camera.SyncFromTransform();
        var models = World.Models;
        for (int i = 0; i < models.Count; i++) models[i].SyncFromTransform();
        var sprites = World.Sprites;
        for (int i = 0; i < sprites.Count; i++) sprites[i].SyncFromTransform();
        UpdateVisibility(camera);
    }

    /// <summary>The 3D layer through the active camera (nothing headless).</summary>
    public void Draw3D()
    {
        var camera = Cameras.Active;
        if (Headless || camera == null) { LastTriangleCount = 0; _stats = default; return; }
        if (ClearBackground) Raylib.ClearBackground(Colors.ToRaylib(camera.Background));
        Draw3D(camera);
    }

    /// <summary>The world-anchored 2D overlays, in order.</summary>
    public void DrawOverlays()
    {
        var camera = Cameras.Active;
        if (Headless || camera == null) return;
        for (int i = 0; i < _overlays.Count; i++) _overlays[i].Draw(camera);
    }

    /// <summary>Prepare, 3D and overlays in one go (tools and the bench, which run without the host).</summary>
    public void Render(Vector2 screenSize)
    {
        Prepare(screenSize);
        Draw3D();
        DrawOverlays();
    }

    private void UpdateVisibility(OrthographicCamera camera)
    {
        var models = World.Models;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (!m.Enabled) { m.IsVisibleInCamera = false; continue; }
            var (c, r) = m.WorldBounds();
            m.IsVisibleInCamera = camera.IsVisible(c, r);
        }
    }

    /// <summary>The 3D layer alone, into whatever target is bound (the screen or a render texture).</summary>
    internal void Draw3D(OrthographicCamera camera)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        _opaque.Clear();
        _shadows.Clear();
        var models = World.Models;
        var view = Vector3.Normalize(camera.Forward);
        SortFrontToBack(models, camera);
        // details under about two pixels across cannot be seen: leave them out
        _minPart = camera.PixelsPerUnit > 0 ? MinimumPartPixels / camera.PixelsPerUnit : 0f;
        _grid = Grid(camera);
        _view = view;
        WriteFigures(models);
        LastTriangleCount = (_opaque.VertexCount + _shadows.VertexCount) / 3;
        LastBuildMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        _stats = new RenderStats { ModelsDrawn = _order.Count, Models = models.Count, Triangles = LastTriangleCount, VerticesUploaded = _opaque.VertexCount + _shadows.VertexCount };
        long submit = System.Diagnostics.Stopwatch.GetTimestamp();

        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(camera.ToRaylibCamera());
        // Shadows first, blended, without writing depth; then the figures.
        Rlgl.DisableDepthMask();
        _shadows.Draw();
        Rlgl.EnableDepthMask();
        Rlgl.DrawRenderBatchActive();
        // the figures are opaque: no blending, which saves the software rasteriser a lot of work
        Rlgl.DisableColorBlend();
        _opaque.Draw();
        Rlgl.EnableColorBlend();
        _stats.DrawCalls = (_shadows.VertexCount > 0 ? 1 : 0) + (_opaque.VertexCount > 0 ? 1 : 0);
        _stats.FiguresSubmitMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(submit).TotalMilliseconds;
        long effects = System.Diagnostics.Stopwatch.GetTimestamp();
        var sprites = World.Sprites;
        for (int i = 0; i < sprites.Count; i++)
            if (sprites[i].Enabled && sprites[i].Texture.Id != 0) { sprites[i].Draw(camera); _stats.Sprites++; _stats.DrawCalls++; }
        var lines = World.Lines;
        for (int i = 0; i < lines.Count; i++)
            if (lines[i].Enabled && lines[i].PositionCount >= 2) { lines[i].Draw(camera); _stats.Lines++; _stats.DrawCalls++; }
        var emitters = World.Emitters;
        var particles = ParticleEmitter.DrawState.Begin();
        for (int i = 0; i < emitters.Count; i++) emitters[i].Draw(camera, ref particles);
        _stats.Particles = particles.Drawn;
        _stats.ParticlePixels = particles.Pixels;
        _stats.DrawCalls += particles.Batches;
        particles.End();
        Raylib.EndMode3D();
        // hand the 3D layer to the GPU now: it draws it while the interface is put together
        Rlgl.DrawRenderBatchActive();
        GpuFlush.Flush();
        _stats.EffectsMilliseconds = System.Diagnostics.Stopwatch.GetElapsedTime(effects).TotalMilliseconds;
    }

    /// <summary>The pixels the camera draws into, for leaving out faces that would make none; none (every face kept)
    /// where the viewport cannot be read or does not have the camera's shape.</summary>
    private PixelGrid Grid(OrthographicCamera camera)
    {
        if (!SkipFacesBetweenPixels || !GpuFlush.TryGetViewportSize(out int width, out int height)) return default;
        if (MathF.Abs(width / (float)height - camera.Aspect) > 1e-3f) return default;
        return new PixelGrid(camera, width, height);
    }

    // what the runs of figures share while a frame is written
    private float _minPart;
    private PixelGrid _grid;
    private Vector3 _view;
    private List<ModelInstance> _models = null!;
    private readonly int[] _runStarts = new int[MaxRuns + 1];
    // the figures' triangles before each run's first, so a run's share is a difference
    private readonly long[] _runTrianglesBefore = new long[MaxRuns + 1];
    private const int MaxRuns = 4;
    /// <summary>Fewer figures than this are written by one thread: waking the others would cost more.</summary>
    private const int FiguresWorthSharing = 12;
    private FigureWriters? _writers;
    private TriangleBatch[]? _runOpaque, _runShadows;

    /// <summary>Whether the figures are posed and lit on several threads (the picture is the same either way).</summary>
    public bool ShareFigureWriting { get; set; } = FigureWriters.HelpersFor(Environment.ProcessorCount) > 0;

    private void WriteFigures(List<ModelInstance> models)
    {
        _models = models;
        if (!ShareFigureWriting || _order.Count < FiguresWorthSharing)
        {
            WriteRange(0, _order.Count, _opaque, _shadows);
            return;
        }
        if (_writers == null)
        {
            _writers = new FigureWriters(Math.Min(MaxRuns - 1, Math.Max(1, FigureWriters.HelpersFor(Environment.ProcessorCount))), WriteRun);
            _runOpaque = new TriangleBatch[_writers.Runs];
            _runShadows = new TriangleBatch[_writers.Runs];
            for (int r = 1; r < _writers.Runs; r++) { _runOpaque[r] = new TriangleBatch(); _runShadows[r] = new TriangleBatch(); }
            _runOpaque[0] = _opaque;
            _runShadows[0] = _shadows;
        }
        // runs of about the same number of triangles, nearest figures first
        int runs = _writers.Runs;
        long total = 0;
        for (int k = 0; k < _order.Count; k++) total += models[_order[k].Index].Definition.TriangleCount;
        long sum = 0;
        int run = 1;
        _runStarts[0] = 0;
        _runTrianglesBefore[0] = 0;
        for (int k = 0; k < _order.Count && run < runs; k++)
        {
            sum += models[_order[k].Index].Definition.TriangleCount;
            if (sum * runs >= total * run)
            {
                _runTrianglesBefore[run] = sum;
                _runStarts[run++] = k + 1;
            }
        }
        while (run <= runs)
        {
            _runTrianglesBefore[run] = total;
            _runStarts[run++] = _order.Count;
        }
        // Each helper's batch gets room for twice its figures' share before the helpers start, so it grows in
        // one step while the field fills rather than in the middle of a fight when one run's share peaks.
        for (int r = 1; r < runs; r++)
        {
            _runOpaque![r].Clear();
            _runOpaque[r].Reserve((int)Math.Min(int.MaxValue / 2, (_runTrianglesBefore[r + 1] - _runTrianglesBefore[r]) * 3 * 2));
        }
        _writers.RunAll();
        for (int r = 1; r < runs; r++)
        {
            _opaque.Append(_runOpaque![r]);
            _shadows.Append(_runShadows![r]);
        }
    }

    private void WriteRun(int run)
    {
        var opaque = _runOpaque![run];
        var shadows = _runShadows![run];
        if (run > 0) { opaque.Clear(); shadows.Clear(); }
        WriteRange(_runStarts[run], _runStarts[run + 1], opaque, shadows);
    }

    private void WriteRange(int from, int to, TriangleBatch opaque, TriangleBatch shadows)
    {
        var models = _models;
        for (int k = from; k < to; k++)
        {
            var m = models[_order[k].Index];
            ModelDrawer.Write(m, _view, opaque, _minPart, _grid);
            if (m.CastShadow) ModelDrawer.WriteShadow(m, shadows);
        }
    }

    private readonly List<(float Depth, int Index)> _order = new();
    private static readonly Comparison<(float Depth, int Index)> ByDepth = (a, b) => a.Depth.CompareTo(b.Depth);

    /// <summary>Nearest first, so the depth test throws away hidden pixels early.</summary>
    private void SortFrontToBack(List<ModelInstance> models, OrthographicCamera camera)
    {
        _order.Clear();
        var position = camera.Position;
        var forward = camera.Forward;
        for (int i = 0; i < models.Count; i++)
        {
            var m = models[i];
            if (!m.Enabled || !m.IsVisibleInCamera) continue;
            var w = m.World;
            _order.Add((Vector3.Dot(new Vector3(w.M41, w.M42, w.M43) - position, forward) + m.SortOffset, i));
        }
        _order.Sort(ByDepth);
    }

    public void Dispose()
    {
        _writers?.Dispose();
        _writers = null;
        _opaque.Dispose();
        _shadows.Dispose();
    }
}

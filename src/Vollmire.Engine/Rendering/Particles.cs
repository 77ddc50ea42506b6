using System.Numerics;
using Raylib_cs;

namespace Vollmire.Engine.Rendering;

/// <summary>How an emitter spawns and ages its particles. Presets are shared; emitters copy nothing.</summary>
public sealed record ParticlePreset
{
    public string Name { get; init; } = "";
    public int MaxParticles { get; init; } = 64;
    /// <summary>Seconds of emission per cycle.</summary>
    public float Duration { get; init; } = 1f;
    public bool Looping { get; init; }
    /// <summary>Particles released at once when played.</summary>
    public int Burst { get; init; }
    /// <summary>Particles per second during the duration.</summary>
    public float Rate { get; init; }
    public float LifetimeMin { get; init; } = 0.5f;
    public float LifetimeMax { get; init; } = 1f;
    public float SpeedMin { get; init; } = 1f;
    public float SpeedMax { get; init; } = 2f;
    /// <summary>Half-angle in degrees around the emitter's direction (180: every way).</summary>
    public float ConeAngle { get; init; } = 30f;
    /// <summary>Radius of the sphere the particles start in.</summary>
    public float ShapeRadius { get; init; }
    /// <summary>World units per second squared, downward (negative rises).</summary>
    public float Gravity { get; init; }
    /// <summary>Fraction of speed lost per second.</summary>
    public float Drag { get; init; }
    public float SizeMin { get; init; } = 0.1f;
    public float SizeMax { get; init; } = 0.2f;
    /// <summary>Size at the end of life relative to the start.</summary>
    public float EndSize { get; init; } = 1f;
    public Vector4 StartColor { get; init; } = Colors.White;
    public Vector4 EndColor { get; init; } = new(1, 1, 1, 0);
    /// <summary>A second start colour; each particle picks between the two.</summary>
    public Vector4? StartColorAlt { get; init; }
    public bool Additive { get; init; }
    /// <summary>Square flakes instead of soft dots (coins, ash, snow crystals).</summary>
    public bool Square { get; init; }
    public float SpinMax { get; init; }
}

/// <summary>
/// A small CPU particle emitter with a fixed pool (no allocation after creation). Child emitters
/// follow play, stop and clear unless told otherwise.
/// </summary>
public sealed class ParticleEmitter
{
    private struct Particle
    {
        public Vector3 Position, Velocity;
        public float Age, Life, Size, Spin, Angle;
        public Vector4 Color;
    }

    private static Texture2D _dot, _square;
    private readonly Particle[] _particles;
    private readonly List<ParticleEmitter> _children = new();
    private readonly Random _random;
    private int _alive;
    private float _time, _emitDebt;
    private bool _emitting;

    public ParticleEmitter(ParticlePreset preset, int seed = 0)
    {
        Preset = preset;
        _particles = new Particle[Math.Max(1, preset.MaxParticles)];
        _random = seed == 0 ? new Random() : new Random(seed);
    }

    public ParticlePreset Preset { get; }
    public Vector3 Position { get; set; }

    /// <summary>When set, the emitter sits at this transform and opens along its up axis; particles
    /// already out stay where they are (world-space simulation).</summary>
    public Scenes.Transform? Transform { get; set; }

    internal void SyncFromTransform()
    {
        if (Transform == null) return;
        Position = Transform.Position;
        Direction = Transform.Up;
    }
    /// <summary>The direction the cone opens to (world up by default).</summary>
    public Vector3 Direction { get; set; } = WorldFrame.Up;
    /// <summary>Scales sizes, speeds, the start shape and gravity.</summary>
    public float Scale { get; set; } = 1f;
    /// <summary>0 freezes the effect (the game pause), 1 runs it.</summary>
    public float SimulationSpeed { get; set; } = 1f;
    /// <summary>The part of the preset's burst and rate this emitter releases (1: all of it; at least one particle a burst).</summary>
    public float EmitShare
    {
        get => _share;
        set => _share = Math.Clamp(value, 0f, 1f);
    }
    private float _share = 1f;
    private int BurstCount => Preset.Burst <= 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(Preset.Burst * _share - 1e-4f));
    public bool IsPlaying { get; private set; }
    public int AliveCount => _alive;
    public IReadOnlyList<ParticleEmitter> Children => _children;

    public void AddChild(ParticleEmitter child) => _children.Add(child);

    public void Play(bool withChildren = true)
    {
        SyncFromTransform();
        IsPlaying = true;
        _emitting = true;
        _time = 0;
        _emitDebt = 0;
        Emit(BurstCount);
        if (withChildren) foreach (var c in _children) { c.Position = Position; c.Play(true); }
    }

    /// <summary>Stops emitting; living particles fade out on their own.</summary>
    public void Stop(bool withChildren = true)
    {
        IsPlaying = false;
        _emitting = false;
        if (withChildren) foreach (var c in _children) c.Stop(true);
    }

    public void Clear(bool withChildren = true)
    {
        _alive = 0;
        if (withChildren) foreach (var c in _children) c.Clear(true);
    }

    public void Simulate(float deltaTime)
    {
        float dt = deltaTime * SimulationSpeed;
        if (dt <= 0) return;
        SyncFromTransform();
        if (_emitting)
        {
            _time += dt;
            if (Preset.Rate > 0)
            {
                _emitDebt += Preset.Rate * _share * dt;
                int n = (int)_emitDebt;
                _emitDebt -= n;
                Emit(n);
            }
            if (_time >= Preset.Duration)
            {
                if (Preset.Looping) { _time -= Preset.Duration; Emit(BurstCount); }
                else _emitting = false;
            }
        }
        float gravity = Preset.Gravity * Scale;
        float drag = MathF.Max(0f, 1f - Preset.Drag * dt);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Life)
            {
                _particles[i] = _particles[--_alive];
                i--;
                continue;
            }
            p.Velocity.Y -= gravity * dt;
            p.Velocity *= drag;
            p.Position += p.Velocity * dt;
            p.Angle += p.Spin * dt;
        }
        if (!_emitting && _alive == 0) IsPlaying = false;
        foreach (var c in _children) c.Simulate(deltaTime);
    }

    private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    private void Emit(int count)
    {
        var pre = Preset;
        var dir = Direction.LengthSquared() > 0 ? Vector3.Normalize(Direction) : WorldFrame.Up;
        var basis = WorldFrame.LookRotation(dir, MathF.Abs(dir.Y) > 0.9f ? WorldFrame.Forward : WorldFrame.Up);
        for (int k = 0; k < count && _alive < _particles.Length; k++)
        {
            // a direction inside the cone around local +z, turned onto the emitter's direction
            float cosMax = MathF.Cos(Math.Clamp(pre.ConeAngle, 0f, 180f) * WorldFrame.Deg2Rad);
            float cz = Range(cosMax, 1f);
            float sz = MathF.Sqrt(MathF.Max(0f, 1f - cz * cz));
            float phi = Range(0, MathF.Tau);
            var local = new Vector3(MathF.Cos(phi) * sz, MathF.Sin(phi) * sz, cz);
            var v = Vector3.Transform(local, basis) * Range(pre.SpeedMin, pre.SpeedMax) * Scale;
            var offset = pre.ShapeRadius > 0
                ? new Vector3(Range(-1, 1), Range(-1, 1), Range(-1, 1)) * pre.ShapeRadius * Scale
                : Vector3.Zero;
            _particles[_alive++] = new Particle
            {
                Position = Position + offset,
                Velocity = v,
                Age = 0,
                Life = Range(pre.LifetimeMin, pre.LifetimeMax),
                Size = Range(pre.SizeMin, pre.SizeMax) * Scale,
                Spin = Range(-pre.SpinMax, pre.SpinMax),
                Angle = Range(0, 360),
                Color = pre.StartColorAlt is { } alt && _random.Next(2) == 0 ? alt : pre.StartColor,
            };
        }
    }

    /// <summary>The blend state particles leave behind while a run of emitters draws: consecutive
    /// emitters with the same blending share one draw call.</summary>
    internal struct DrawState
    {
        /// <summary>The blend mode in force, or -1 before the first emitter.</summary>
        public int Blend;
        /// <summary>Particles drawn, and the runs of one blend mode they were drawn in (one draw call each).</summary>
        public int Drawn, Batches;
        /// <summary>Window pixels the particles' squares cover, overlaps counted again (the blending the rasteriser does).</summary>
        public double Pixels;
        /// <summary>The camera's right and up in raylib's frame, set by the first emitter drawn.</summary>
        public Vector3 Right, Up;

        public static DrawState Begin() => new() { Blend = -1 };

        /// <summary>Draws what is pending and puts the 3D state back (depth writes on, alpha blending).</summary>
        public void End()
        {
            if (Blend < 0) return;
            Rlgl.DrawRenderBatchActive();
            Raylib.EndBlendMode();
            Rlgl.EnableDepthMask();
            Blend = -1;
        }
    }

    internal void Draw(OrthographicCamera camera, ref DrawState state)
    {
        if (_alive > 0) DrawSelf(camera, ref state);
        foreach (var c in _children) c.Draw(camera, ref state);
    }

    private void DrawSelf(OrthographicCamera camera, ref DrawState state)
    {
        EnsureTextures();
        var tex = Preset.Square ? _square : _dot;
        int blend = (int)(Preset.Additive ? BlendMode.Additive : BlendMode.Alpha);
        if (state.Blend < 0)
        {
            // the figures before may still be in raylib's batch with depth writes on
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthMask();
            // every particle faces the camera: its right and up in raylib's frame, worked out once
            var forward = WorldFrame.ToRaylib(camera.Forward);
            state.Up = WorldFrame.ToRaylib(camera.Up);
            state.Right = Vector3.Normalize(Vector3.Cross(forward, state.Up));
        }
        // a change of blend mode draws what is pending first
        if (state.Blend != blend) { Raylib.BeginBlendMode((BlendMode)blend); state.Batches++; }
        state.Blend = blend;
        state.Drawn += _alive;
        var right = state.Right;
        var up = state.Up;
        float ppu = camera.PixelsPerUnit;
        Rlgl.SetTexture(tex.Id);
        for (int i = 0; i < _alive; i++)
        {
            ref var p = ref _particles[i];
            float t = p.Age / p.Life;
            var col = Colors.ToRaylib(Vector4.Lerp(p.Color, Preset.EndColor, t));
            float half = p.Size * (1f + (Preset.EndSize - 1f) * t) * 0.5f;
            state.Pixels += 4 * half * half * ppu * ppu;
            // the square turned by its angle about the line of sight, around its centre
            var (sin, cos) = MathF.SinCos(p.Angle * WorldFrame.Deg2Rad);
            var u = (right * cos + up * sin) * half;
            var v = (up * cos - right * sin) * half;
            var c = WorldFrame.ToRaylib(p.Position);
            Rlgl.CheckRenderBatchLimit(4);
            Rlgl.Begin(DrawMode.Quads);
            Rlgl.Color4ub(col.R, col.G, col.B, col.A);
            Rlgl.TexCoord2f(0, 1); Vertex(c - u - v);
            Rlgl.TexCoord2f(1, 1); Vertex(c + u - v);
            Rlgl.TexCoord2f(1, 0); Vertex(c + u + v);
            Rlgl.TexCoord2f(0, 0); Vertex(c - u + v);
            Rlgl.End();
        }
        Rlgl.SetTexture(0);
    }

    private static void Vertex(Vector3 p) => Rlgl.Vertex3f(p.X, p.Y, p.Z);

    /// <summary>
    /// Frees the shared particle textures; the window calls it before it closes. A later window (a restart in
    /// the same process) makes them again in its own graphics context instead of drawing with stale ids.
    /// </summary>
    internal static void ReleaseSharedTextures()
    {
        if (_dot.Id != 0) Raylib.UnloadTexture(_dot);
        if (_square.Id != 0) Raylib.UnloadTexture(_square);
        _dot = default;
        _square = default;
    }

    private static void EnsureTextures()
    {
        if (_dot.Id != 0) return;
        var img = Raylib.GenImageGradientRadial(32, 32, 0.35f, new Color(255, 255, 255, 255), new Color(255, 255, 255, 0));
        _dot = Raylib.LoadTextureFromImage(img);
        Raylib.UnloadImage(img);
        var sq = Raylib.GenImageColor(8, 8, new Color(255, 255, 255, 255));
        _square = Raylib.LoadTextureFromImage(sq);
        Raylib.UnloadImage(sq);
        Raylib.SetTextureFilter(_dot, TextureFilter.Bilinear);
    }
}

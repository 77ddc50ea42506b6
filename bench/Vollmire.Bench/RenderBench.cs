/*
 * Measures frames of a seeded battlefield in a real window and prints where the time went.
 * RenderBench.Run opens the window, builds the pipeline and a BattleScene on it, then in each
 * frame moves the scene, simulates, renders and presents, keeping samples only after 60 warm-up
 * frames. BattleScene puts its models into the pipeline's world once; afterwards its Update only
 * changes their matrices, clips and effects, and the pipeline draws the result. When a screenshot
 * path is given, one frame is also saved and redrawn with the drawing savings switched off and on
 * to compare pixels.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using Vollmire.Art;
using Vollmire.Engine.Rendering;

namespace Vollmire.Bench;

/// <summary>
/// A battlefield frame: 100 tinted, walking zombies, 9 pets with their animators and 50 flying
/// projectiles with the game's hit and death effects from their pool where they land, at 540 x 960. Prints the mean and 99th-percentile frame time.
/// <c>LIBGL_ALWAYS_SOFTWARE=1 xvfb-run -a dotnet run -c Release --project bench/Vollmire.Bench -- render [frames] [screenshot.png]</c>
/// </summary>
public static class RenderBench
{
    public static void Run(string[] args)
    {
        // A missing or non-numeric count gives 600. The 60 warm-up frames come on top, so the
        // default run draws 660.
        int frames = args.Length > 0 && int.TryParse(args[0], out int f) ? f : 600;
        string? shot = args.Length > 1 ? Path.GetFullPath(args[1]) : null;
        // Set before InitWindow, so that the messages raylib logs while it opens the window are
        // held back as well.
        if (Environment.GetEnvironmentVariable("BENCH_TRACE") == null) Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(540, 960, "render bench");
        // Comes after InitWindow, because drawing needs the graphics context the window creates.
        using var pipeline = new RenderPipeline(headless: false) { ShareFigureWriting = Environment.GetEnvironmentVariable("BENCH_ONE_WRITER") == null };
        var scene = new BattleScene(pipeline, seed: 42);

        var watch = new Stopwatch();
        var times = new List<double>(frames);
        double updateMs = 0, renderMs = 0, buildMs = 0;
        const float dt = 1f / 60f;
        long allocated = 0;
        int gcs = 0;
        for (int i = 0; i < frames + 60; i++)
        {
            // Baselines are taken just before the first timed frame, which leaves scene building
            // and warm-up out of both counts. The byte counter covers this thread only, so
            // allocations on other threads do not show up in it.
            if (i == 60)
            {
                allocated = GC.GetAllocatedBytesForCurrentThread();
                gcs = GC.CollectionCount(0);
            }
            watch.Restart();
            scene.Update(dt);
            pipeline.Simulate(dt);
            // The stopwatch is not restarted within a frame, so each reading includes the ones
            // before it. With readings of 2, 9 and 12 ms, update is 2, render is 9 - 2 = 7, and
            // presenting is the remaining 3.
            double tUpdate = watch.Elapsed.TotalMilliseconds;
            Raylib.BeginDrawing();
            pipeline.Render(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            double tRender = watch.Elapsed.TotalMilliseconds;
            Raylib.EndDrawing();
            if (i >= 60)
            {
                times.Add(watch.Elapsed.TotalMilliseconds);
                updateMs += tUpdate; renderMs += tRender - tUpdate; buildMs += pipeline.LastBuildMilliseconds;
            }
            // Runs after this frame's sample is stored, and the watch restarts next frame, so the
            // capture adds nothing to the frame times. Its allocations do fall inside the counted
            // span. Frame 90 is reached only when more than 30 timed frames are asked for.
            if (shot != null && i == 90)
            {
                var img = Raylib.LoadImageFromScreen();
                Raylib.ExportImage(img, shot);
                Raylib.UnloadImage(img);
                CompareSkippedFaces(pipeline);
            }
        }
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        gcs = GC.CollectionCount(0) - gcs;
        Raylib.CloseWindow();
        // Both the percentile index and times[^1] as the maximum depend on ascending order.
        times.Sort();
        double mean = times.Average();
        // Nearest-rank percentile: 600 samples give rank 594, hence index 593. With 50 samples the
        // rank rounds up from 49.5 to 50, which is the slowest frame itself.
        double p99 = times[Math.Min(times.Count - 1, (int)Math.Ceiling(times.Count * 0.99) - 1)];
        Console.WriteLine($"renderer: {Environment.GetEnvironmentVariable("LIBGL_ALWAYS_SOFTWARE") switch { "1" => "software (llvmpipe)", _ => "default" }}");
        Console.WriteLine($"frames {times.Count}, triangles/frame {pipeline.LastTriangleCount}");
        // Present is what remains of the mean after update and render, so it covers EndDrawing.
        // The CPU figure time is printed in brackets beside the render time and is not subtracted.
        Console.WriteLine($"per frame: scene update {updateMs / times.Count:F2} ms, render calls {renderMs / times.Count:F2} ms (figures on the CPU {buildMs / times.Count:F2} ms), present {mean - (updateMs + renderMs) / times.Count:F2} ms");
        Console.WriteLine($"allocated {allocated / Math.Max(1, times.Count)} bytes/frame (bench bookkeeping included), {gcs} gen-0 collections while timed");
        Console.WriteLine($"mean {mean:F2} ms ({1000 / mean:F0} fps), p99 {p99:F2} ms, max {times[^1]:F2} ms");
    }

    /// <summary>
    /// Draws the same frame with and without each of the 3D layer's savings (the faces between pixel centres left out,
    /// the figures written on several threads) and prints the triangles and how many pixels differ (0: the same picture).
    /// </summary>
    private static void CompareSkippedFaces(RenderPipeline pipeline)
    {
        // Neighbouring draws differ in one switch only: plain against skipped tests leaving faces
        // out, skipped against shared tests the threads. Nothing is updated or simulated between
        // them, so the scene stands still and a differing pixel points to that switch.
        var plain = Draw(pipeline, skip: false, share: false, out int allTriangles);
        var skipped = Draw(pipeline, skip: true, share: false, out int someTriangles);
        var shared = Draw(pipeline, skip: true, share: true, out _);
        Console.WriteLine($"faces between pixel centres left out: {allTriangles} -> {someTriangles} triangles, {Differ(plain, skipped)} of {plain.Width * plain.Height} pixels differ; " +
                          $"figures written on several threads: {Differ(skipped, shared)} pixels differ");
        // Image pixels live in native memory that the garbage collector does not free.
        Raylib.UnloadImage(plain);
        Raylib.UnloadImage(skipped);
        Raylib.UnloadImage(shared);
    }

    /// <summary>
    /// Renders the scene as it stands with the two switches as given, and returns the picture,
    /// which the caller must unload.
    /// </summary>
    private static Image Draw(RenderPipeline pipeline, bool skip, bool share, out int triangles)
    {
        pipeline.SkipFacesBetweenPixels = skip;
        pipeline.ShareFigureWriting = share;
        Raylib.BeginDrawing();
        pipeline.Render(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
        // raylib may still hold queued vertices at this point. Flushing them first gets them into
        // the picture that is read back below.
        Rlgl.DrawRenderBatchActive();
        triangles = pipeline.LastTriangleCount;
        // Read before EndDrawing, which swaps the buffers and could leave another frame's pixels
        // to be read.
        var image = Raylib.LoadImageFromScreen();
        Raylib.EndDrawing();
        // The timed loop carries on after the comparison, so skipping goes back on and sharing
        // returns to what the environment variable selects, whatever this call was given.
        pipeline.SkipFacesBetweenPixels = true;
        pipeline.ShareFigureWriting = Environment.GetEnvironmentVariable("BENCH_ONE_WRITER") == null;
        return image;
    }

    /// <summary>
    /// Counts pixels whose red, green or blue differ; alpha is ignored. Both images must have four
    /// bytes per pixel and the same size, because only x's size bounds the loop over the raw
    /// pointers. Screen captures of one window meet this.
    /// </summary>
    private static unsafe int Differ(Image x, Image y)
    {
        var a = (Color*)x.Data; var b = (Color*)y.Data;
        int differ = 0, n = x.Width * x.Height;
        for (int p = 0; p < n; p++) if (a[p].R != b[p].R || a[p].G != b[p].G || a[p].B != b[p].B) differ++;
        return differ;
    }
}

/// <summary>The bench's battlefield, also handy for looking at the figures in place.</summary>
internal sealed class BattleScene
{
    /// <summary>
    /// The entries of these three lists are value tuples, so indexing yields a copy. Update changes
    /// the copy and must store it back, or positions, cooldowns and flight progress would be lost.
    /// </summary>
    private readonly List<(ModelInstance Model, ClipPlayer Clips, Vector3 Position, float Speed, float Scale)> _zombies = new();
    private readonly List<(ModelInstance Model, Animator Animator, Vector3 Position, float Cooldown)> _pets = new();
    private readonly List<(ModelInstance Model, Vector3 From, Vector3 To, float T, float Speed)> _shots = new();
    private readonly List<ParticleEmitter> _hits = new();
    /// <summary>
    /// Indexed like _pets. Null means the shot state has not been looked up yet; an empty string
    /// means the lookup found none, which keeps it from being repeated.
    /// </summary>
    private readonly string?[] _petShots = new string?[16];
    private readonly Random _random;
    /// <summary>
    /// Counts landings. Emitter, anchor and effect kind are all chosen from it by remainder, so
    /// each set is used in rotation.
    /// </summary>
    private int _hitIndex;
    // the game's own hit and death effects, from their pool, on stand-in anchors where shots land
    private readonly Vollmire.Battle.Zombies.ZombieFXPool _fx;
    private readonly List<Vollmire.Engine.Scenes.Transform> _anchors = new();
    private double _time;
    /// <summary>
    /// Taken in order, one for every fourth landing, so the twelve kinds come round again after 48
    /// landings.
    /// </summary>
    private static readonly Vollmire.Core.ZombieFX[] FxKinds =
    [
        Vollmire.Core.ZombieFX.HitPila, Vollmire.Core.ZombieFX.Fire, Vollmire.Core.ZombieFX.Acid, Vollmire.Core.ZombieFX.Electro,
        Vollmire.Core.ZombieFX.HitSnow, Vollmire.Core.ZombieFX.HitLaser, Vollmire.Core.ZombieFX.Explosion, Vollmire.Core.ZombieFX.HitStandartDeath,
        Vollmire.Core.ZombieFX.AcidFountainDie, Vollmire.Core.ZombieFX.BodyExplosionDie, Vollmire.Core.ZombieFX.ElectroDie, Vollmire.Core.ZombieFX.LaserAshDie,
    ];

    /// <summary>
    /// Every placement, speed and phase comes from one seeded generator, so the order of draws is
    /// part of the scene: an added or moved draw shifts all later ones and makes results hard to
    /// compare with earlier runs. The BENCH_NO_ switches only keep things out of the world and
    /// leave the draws as they are.
    /// </summary>
    public BattleScene(RenderPipeline pipeline, int seed)
    {
        _random = new Random(seed);
        _fx = new Vollmire.Battle.Zombies.ZombieFXPool(world: Environment.GetEnvironmentVariable("BENCH_NO_FX") == null ? pipeline.World : null);
        for (int i = 0; i < 16; i++) _anchors.Add(new Vollmire.Engine.Scenes.SceneObject("Hit" + i).Transform);
        var camera = new OrthographicCamera("Battle") { Size = 7.2f, Position = new Vector3(0, 14f, -9.5f), EulerAngles = new Vector3(50, 0, 0) };
        pipeline.Cameras.Add(camera);
        var world = pipeline.World;

        var ground = new ModelInstance(Ground()) { CastShadow = false, SortOffset = 1000f };
        if (Environment.GetEnvironmentVariable("BENCH_NO_GROUND") == null) world.Add(ground);
        if (Environment.GetEnvironmentVariable("BENCH_COUNTS") != null)
        {
            foreach (var k in Enum.GetValues<ZombieBodyKind>()) Console.WriteLine($"zombie {k}: {Figures.Zombie(k).TriangleCount} / boss {Figures.Zombie(k, true).TriangleCount}");
            foreach (var k in Enum.GetValues<PetKind>()) Console.WriteLine($"pet {k}: {Figures.Pet(k).TriangleCount}");
            foreach (var k in Enum.GetValues<ProjectileKind>()) Console.WriteLine($"projectile {k}: {Figures.Projectile(k).TriangleCount}");
            Console.WriteLine($"tank {Figures.Tank().TriangleCount}, tankist {Figures.Tankist().TriangleCount}, barricade {Figures.Barricade().TriangleCount}");
        }
        var wall = new ModelInstance(Figures.Barricade()) { World = Matrix4x4.CreateTranslation(0, 0, 0.6f) };
        world.Add(wall);

        var kinds = Enum.GetValues<ZombieBodyKind>();
        var zombieClips = ZombieClips.Create();
        string[] walks = { "Walk1", "Walk2", "Walk3", "Walk4" };
        for (int i = 0; i < 100; i++)
        {
            // True for 0, 40 and 80, which makes three bosses among the hundred.
            bool boss = i % 40 == 0;
            var model = new ModelInstance(Figures.Zombie(kinds[i % kinds.Length], boss));
            var player = new ClipPlayer(zombieClips, model.Pose);
            player.Play(boss ? "ZombieBossWalk" : walks[i % 4]);
            // Starts each walk at a random point within two seconds, so the zombies do not step in
            // unison.
            player.Update((float)_random.NextDouble() * 2f);
            float scale = (boss ? Figures.BossScale : Figures.GradeScale(_random.Next(3))) * 0.9f;
            var pos = new Vector3(Range(-2.7f, 2.7f), 0, Range(1.6f, 15f));
            model.Tint = Vector4.Lerp(Colors.White, Colors.Rgb(0xD0D8C0), (float)_random.NextDouble());
            _zombies.Add((model, player, pos, Range(0.3f, 0.6f), scale));
            if (Environment.GetEnvironmentVariable("BENCH_NO_ZOMBIES") == null) world.Add(model);
        }

        var pets = Enum.GetValues<PetKind>();
        for (int i = 0; i < 9; i++)
        {
            // The first eight places take pet kinds by index, so PetKind needs at least eight
            // values; the ninth is the tankist.
            bool tankist = i == 8;
            var def = tankist ? Figures.Tankist() : Figures.Pet(pets[i]);
            var model = new ModelInstance(def);
            var controller = tankist ? CharacterClips.Tankist() : CharacterClips.Pet(pets[i]);
            var animator = new Animator(controller, model.Pose);
            if (!tankist) model.ShowOnly(Figures.WeaponPrefix, WeaponLooks.For(pets[i], 0).Part);
            // Spreads the nine evenly from x = -2.6 to 2.6, with odd places 0.7 further back to
            // form two rows.
            var pos = new Vector3(-2.6f + 0.65f * i, 0, -0.8f - (i % 2) * 0.7f);
            _pets.Add((model, animator, pos, Range(0.2f, 1.5f)));
            world.Add(model);
        }
        var tank = new ModelInstance(Figures.Tank()) { World = Matrix4x4.CreateScale(1.3f) * Matrix4x4.CreateTranslation(0, 0, -3.2f) };
        world.Add(tank);

        var projKinds = Enum.GetValues<ProjectileKind>();
        for (int i = 0; i < 50; i++)
        {
            var model = new ModelInstance(Figures.Projectile(projKinds[i % projKinds.Length])) { ShadowHeight = 0 };
            var from = new Vector3(Range(-2.5f, 2.5f), 0.5f, -0.8f);
            var to = new Vector3(Range(-2.7f, 2.7f), 0.4f, Range(3f, 14f));
            // A random starting progress spreads the landings over time, where equal starts would
            // bunch the first ones.
            _shots.Add((model, from, to, (float)_random.NextDouble(), Range(0.8f, 1.6f)));
            world.Add(model);
        }
        var presets = new[] { ParticlePresets.HitBasic, ParticlePresets.HitAcid, ParticlePresets.HitFire, ParticlePresets.HitElectro, ParticlePresets.Explosion, ParticlePresets.CoinsBurst };
        for (int i = 0; i < 12; i++)
        {
            var e = new ParticleEmitter(presets[i % presets.Length], seed: i + 1);
            _hits.Add(e);
            if (Environment.GetEnvironmentVariable("BENCH_NO_FX") == null) world.Add(e);
        }
    }

    private float Range(float a, float b) => a + (float)_random.NextDouble() * (b - a);

    private static ModelDefinition Ground()
    {
        var b = new ModelBuilder("Ground");
        int grass = b.Material(0x86C05A), grassDark = b.Material(0x74AE4C), dirt = b.Material(0xC9A46A), back = b.Material(0x6FA447);
        // Lies 0.01 below the path, which it overlaps, so that the two surfaces do not flicker
        // through each other.
        b.Shape(ModelBuilder.Root, PrimitiveKind.Plane, back, new Vector3(0, -0.01f, 6), new Vector3(30, 1, 40));
        b.Shape(ModelBuilder.Root, PrimitiveKind.Plane, dirt, new Vector3(0, 0, 8), new Vector3(6.4f, 1, 18));
        // Four tiles on each side, in alternating shades. They are 4.5 deep and 4.5 apart, so they
        // meet without gaps, and their inner edge at 4.6 - 1.4 = 3.2 touches the edge of the 6.4
        // wide path.
        for (int i = 0; i < 8; i++)
            b.Shape(ModelBuilder.Root, PrimitiveKind.Plane, i % 2 == 0 ? grass : grassDark, new Vector3(i < 4 ? -4.6f : 4.6f, 0.001f, -2 + 4.5f * (i % 4)), new Vector3(2.8f, 1, 4.5f));
        return b.Build(0);
    }

    /// <summary>
    /// Advances everything by dt seconds and rebuilds the world matrices; call it before the
    /// pipeline simulates and renders the frame.
    /// </summary>
    public void Update(float dt)
    {
        _time += dt;
        _fx.Tick(_time);
        for (int i = 0; i < _zombies.Count; i++)
        {
            var z = _zombies[i];
            z.Position.Z -= z.Speed * dt;
            // Sends a zombie that reaches the wall back to the far end, which keeps the number on
            // the field constant.
            if (z.Position.Z < 1.3f) z.Position.Z = 15f;
            z.Clips.Update(dt);
            // System.Numerics applies the leftmost matrix first: scale, then the half turn about
            // the model's own origin, then the move. Translating earlier would swing the model
            // around the world origin.
            z.Model.World = Matrix4x4.CreateScale(z.Scale) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(z.Position);
            _zombies[i] = z;
        }
        for (int i = 0; i < _pets.Count; i++)
        {
            var p = _pets[i];
            p.Cooldown -= dt;
            if (p.Cooldown <= 0)
            {
                p.Cooldown = Range(0.8f, 1.6f);
                // found once per pet: walking the state names makes an enumerator each time
                _petShots[i] ??= p.Animator.Controller.StateNames.FirstOrDefault(n => n.EndsWith("Shot", StringComparison.Ordinal)) ?? "";
                if (_petShots[i]!.Length > 0) p.Animator.Play(_petShots[i]!);
            }
            p.Animator.Update(dt);
            // Turns each pet 0.05 radians per place from the middle one, from -0.2 at the first to
            // 0.2 at the last.
            p.Model.World = Matrix4x4.CreateScale(1.5f) * Matrix4x4.CreateRotationY(0.25f * (i - 4) * 0.2f) * Matrix4x4.CreateTranslation(p.Position);
            _pets[i] = p;
        }
        for (int i = 0; i < _shots.Count; i++)
        {
            var s = _shots[i];
            // Speed is in flights per second: at 0.8 a flight takes 1.25 seconds, at 1.6 half
            // that.
            s.T += dt * s.Speed;
            if (s.T >= 1f)
            {
                var hit = _hits[_hitIndex % _hits.Count];
                hit.Position = s.To;
                hit.Play();
                var anchor = _anchors[_hitIndex % _anchors.Count];
                anchor.Position = s.To;
                // about a dozen effects a second, as nine pets and the hand give in a busy wave
                if (_hitIndex % 4 == 0 && _fx.GetFX(FxKinds[_hitIndex / 4 % FxKinds.Length]) is { } fx)
                {
                    // Reached only when the pool hands out an effect; otherwise the landing shows
                    // just the emitter's burst. The anchor has already been moved to the landing
                    // point.
                    fx.UpdateInfo(false, null, anchor, null);
                    fx.Play(Vollmire.Core.Character.Panda);
                }
                _hitIndex++;
                // Subtracting keeps the overshoot: 1.02 becomes 0.02, so the landing rate does not
                // depend on frame length as it would after a reset to zero.
                s.T -= 1f;
            }
            // The sine adds nothing at either end and 1.2 halfway, which bends the straight line
            // into an arc that still starts and lands on its points.
            var pos = Vector3.Lerp(s.From, s.To, s.T) + new Vector3(0, MathF.Sin(s.T * MathF.PI) * 1.2f, 0);
            // Uses the straight line from start to target, not the arc's slope, so a shot keeps
            // one heading for the whole flight. It cannot be zero, as targets lie at z = 3 or
            // beyond and starts at -0.8.
            var dir = s.To - s.From;
            s.Model.World = Matrix4x4.CreateScale(2.5f) * Matrix4x4.CreateFromQuaternion(WorldFrame.LookRotation(dir, WorldFrame.Up)) * Matrix4x4.CreateTranslation(pos);
            _shots[i] = s;
        }
    }
}

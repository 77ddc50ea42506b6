/*
 * Opens a small window, fills a render pipeline's world with posed models or effects, and writes
 * what the screen shows to an image file. Run takes the output path and a set name, and handles
 * the special sets first, each closing the window and returning early; other names go to Sets,
 * whose list is laid out as a grid. Poses and effects are drawn and written by Save, while
 * portraits bypass the pipeline's world and are composed into a sheet in memory. World contents
 * must be in place before the frames are drawn, and the pixels read before the window closes.
 */
using System.Numerics;
using Raylib_cs;
using Vollmire.Art;
using Vollmire.Engine.Rendering;

namespace Vollmire.Bench;

/// <summary>
/// Draws every figure in a grid and saves a screenshot, to look at the models:
/// <c>dotnet run --project bench/Vollmire.Bench -- figures OUT.png [zombies|pets|misc]</c>.
/// </summary>
public static class FigureSheet
{
    /// <summary>
    /// The first argument is the output path, "figures.png" when absent, and the second the set,
    /// "zombies" when absent. Besides the grid sets it accepts "portraits", "check", "poses" and
    /// "fx"; "check" only prints, so the path goes unused there.
    /// </summary>
    public static void Run(string[] args)
    {
        string output = args.Length > 0 ? Path.GetFullPath(args[0]) : Path.GetFullPath("figures.png");
        string set = args.Length > 1 ? args[1] : "zombies";
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        // Multisampling is requested before InitWindow because raylib applies this hint when it
        // creates the window.
        Raylib.SetConfigFlags(ConfigFlags.Msaa4xHint);
        Raylib.InitWindow(540, 960, "figures");
        using var pipeline = new RenderPipeline(headless: false);
        var camera = new OrthographicCamera("Sheet") { Size = 3.4f, Position = new Vector3(0, 4.5f, -6f), EulerAngles = new Vector3(28, 0, 0) };
        pipeline.Cameras.Add(camera);

        if (set == "portraits")
        {
            SavePortraits(output);
            Raylib.CloseWindow();
            return;
        }
        if (set == "check")
        {
            // the camera maths against raylib's own projection of the same points
            var rc = camera.ToRaylibCameraForTools();
            // The points differ on all three axes and in sign, so a swapped or mirrored axis would
            // show up as two unequal screen positions in a printed line.
            foreach (var p in new[] { new Vector3(0, 0, 0), new Vector3(1.5f, 0.5f, 2f), new Vector3(-2f, 1f, -1f) })
            {
                var mine = camera.ToRaylibScreen(camera.WorldToScreenPoint(p));
                var theirs = Raylib.GetWorldToScreen(WorldFrame.ToRaylib(p), rc);
                Console.WriteLine($"{p}: camera {mine}, raylib {theirs}");
            }
            Raylib.CloseWindow();
            return;
        }
        if (set == "poses")
        {
            // Each entry is a clip name and the seconds into it at which it is frozen. "Death"
            // appears twice, at 0.5 and 2 seconds, to show two stages of one clip.
            var shots = new (string Clip, float At)[]
            {
                ("Walk1", 0.25f), ("Walk4", 0.3f), ("ZombieBossWalk", 0.2f), ("Hit", 0.15f), ("Fly", 0.2f), ("Death", 0.5f),
                ("Death", 2f), ("FireDie", 0.4f), ("AcidDie", 1.0f), ("ExplosionDie", 0.3f), ("FountainDie", 0.5f), ("AfterHandExplosion", 0.6f),
            };
            var clips = ZombieClips.Create();
            for (int i = 0; i < shots.Length; i++)
            {
                var z = new ModelInstance(Figures.Zombie((ZombieBodyKind)(i % 5)));
                // The player works on this instance's own pose. One Update by the chosen time
                // brings the clip there, and with no later Update the figure stays still while
                // Save draws its frames.
                var player = new ClipPlayer(clips, z.Pose);
                player.Play(shots[i].Clip);
                player.Update(shots[i].At);
                // Three columns at x -1.25, 0 and 1.25, with rows 1.5 apart from z -1.8. Shot 7,
                // for example, has column 1 and row 2, giving x 0 and z 1.2.
                float x = (i % 3 - 1) * 1.25f, zpos = (i / 3) * 1.5f - 1.8f;
                // System.Numerics applies the left matrix first, so the figure is scaled and
                // turned about its own origin and then moved. With the translation first, its grid
                // place would be scaled and swung round too.
                z.World = Matrix4x4.CreateScale(1.1f) * Matrix4x4.CreateRotationY(MathF.PI * 0.8f) * Matrix4x4.CreateTranslation(x, 0, zpos);
                pipeline.World.Add(z);
            }
            Save(pipeline, output);
            Raylib.CloseWindow();
            return;
        }
        if (set == "fx")
        {
            Effects(pipeline, camera);
            Save(pipeline, output);
            Raylib.CloseWindow();
            return;
        }
        var defs = Sets(set);
        // An unknown set name gives an empty list and cols 0, but the loop below then never runs,
        // so nothing is divided by zero and a picture without figures is written.
        int cols = Math.Min(3, defs.Count);
        for (int i = 0; i < defs.Count; i++)
        {
            var (def, scale) = defs[i];
            var inst = new ModelInstance(def);
            // Centres the columns on x 0 whatever their number: three stand at -1.25, 0 and 1.25,
            // two at -0.625 and 0.625, and a single figure at 0.
            float x = (i % cols - (cols - 1) / 2f) * 1.25f;
            float z = (i / cols) * 2.2f - 1.5f;
            inst.World = Matrix4x4.CreateScale(scale) * Matrix4x4.CreateFromQuaternion(WorldFrame.FromEuler(0, defs.Count == 1 ? 180 : 200, 0)) * Matrix4x4.CreateTranslation(x, 0, z);
            pipeline.World.Add(inst);
        }
        // The unchanged scene is drawn several times because the screen is read after EndDrawing
        // has swapped the buffers; whichever buffer is read then holds a finished picture.
        for (int frame = 0; frame < 3; frame++)
        {
            Raylib.BeginDrawing();
            pipeline.Render(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Raylib.EndDrawing();
        }
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, output);
        Raylib.UnloadImage(img);
        Raylib.CloseWindow();
        Console.WriteLine($"wrote {output}");
    }

    /// <summary>
    /// Draws the world as it stands and exports the screen. It leaves the window open, so the
    /// caller must close it afterwards, not before.
    /// </summary>
    private static void Save(RenderPipeline pipeline, string output)
    {
        for (int frame = 0; frame < 2; frame++)
        {
            Raylib.BeginDrawing();
            pipeline.Render(new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()));
            Raylib.EndDrawing();
        }
        var img = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(img, output);
        Raylib.UnloadImage(img);
        Console.WriteLine($"wrote {output}");
    }

    /// <summary>Every particle preset caught mid-play, a sprite, a billboard, a lightning line, and the dead, hit and ash looks.</summary>
    private static void Effects(RenderPipeline pipeline, OrthographicCamera camera)
    {
        var presets = ParticlePresets.All;
        for (int i = 0; i < presets.Count; i++)
        {
            // Rows of four, x from -1.8 to 1.8 in steps of 1.2. The seed depends only on the
            // index, so emitters differ from each other but keep their seeds from run to run.
            var e = new ParticleEmitter(presets[i], seed: i + 3) { Position = new Vector3((i % 4 - 1.5f) * 1.2f, 0.6f, (i / 4) * 1.6f - 1.5f) };
            e.Play();
            // Eight steps of 0.025 bring each emitter 0.2 seconds into its play, since nothing
            // here advances it while the frames are drawn.
            for (int k = 0; k < 8; k++) e.Simulate(0.025f);
            pipeline.World.Add(e);
        }
        var zombieDef = Figures.Zombie(ZombieBodyKind.Basic);
        var looks = new (Vector4 Tint, float Flash)[] { (Colors.Rgb(0x505050), 0), (Colors.White, 0.7f), (Colors.Rgb(0x9A9A9A), 0) };
        for (int i = 0; i < looks.Length; i++)
        {
            var z = new ModelInstance(zombieDef) { Tint = looks[i].Tint, FlashAmount = looks[i].Flash };
            // Only the third figure is the ash look: besides its tint it is posed half a second
            // into "AshDie", and every material colour is replaced by one grey after the reset.
            if (i == 2)
            {
                var clips = new ClipPlayer(ZombieClips.Create(), z.Pose);
                clips.Play("AshDie");
                clips.Update(0.5f);
                z.ResetMaterials();
                for (int m = 0; m < z.MaterialColors.Length; m++) z.MaterialColors[m] = Colors.Rgb(0x8A8580);
            }
            z.World = Matrix4x4.CreateScale(1.1f) * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation((i - 1) * 1.3f, 0, 3.6f);
            pipeline.World.Add(z);
        }
        var img = Raylib.GenImageGradientRadial(64, 64, 0.2f, new Color(255, 220, 60, 255), new Color(255, 120, 20, 0));
        var tex = Raylib.LoadTextureFromImage(img);
        // The pixels have been uploaded to the texture by now, so the image in main memory can be
        // freed while both sprites below share the texture.
        Raylib.UnloadImage(img);
        pipeline.World.Add(new WorldSprite { Texture = tex, Position = new Vector3(-1.6f, 0.02f, 5.2f), EulerAngles = new Vector3(90, 0, 0), Size = new Vector2(1.2f, 1.2f) });
        pipeline.World.Add(new WorldSprite { Texture = tex, Position = new Vector3(1.6f, 1.0f, 5.2f), Size = new Vector2(0.8f, 0.8f), FaceCamera = BillboardAxes.All, OffsetTowardsCamera = 0.5f });
        var line = new LineRenderer(12) { Width = 0.08f, Color = Colors.Rgb(0x9FEFFF), Additive = true };
        var rnd = new Random(3);
        line.PositionCount = 12;
        // Dividing by 11 puts the 12 points exactly from x -2 to 2. The fixed seed repeats the
        // jitter, up to 0.2 in height and 0.15 in depth.
        for (int i = 0; i < 12; i++)
            line.SetPosition(i, new Vector3(-2f + 4f * i / 11f, 1.8f + (float)(rnd.NextDouble() - 0.5) * 0.4f, 5.4f + (float)(rnd.NextDouble() - 0.5) * 0.3f));
        pipeline.World.Add(line);
        camera.Background = Colors.Rgb(0x3A5A3A);
    }

    /// <summary>
    /// Renders each hero to its own pixel array and copies it into a sheet of five columns and two
    /// rows, 800 by 320 pixels, so there is room for ten.
    /// </summary>
    private static unsafe void SavePortraits(string output)
    {
        const int size = 160;
        var heroes = Enum.GetValues<PetKind>().Select(p => (Figures.Pet(p), p.ToString())).Append((Figures.Tankist(), "Tankist")).Append((Figures.Tank(), "Tank")).ToArray();
        var sheet = Raylib.GenImageColor(size * 5, size * 2, new Color(40, 40, 48, 255));
        for (int i = 0; i < heroes.Length; i++)
        {
            var (def, name) = heroes[i];
            // A name that is not a PetKind leaves the weapon null, and the dress callback then
            // does nothing to the model.
            string? weapon = Enum.TryParse<PetKind>(name, out var pet) ? WeaponLooks.For(pet, 0).Part : null;
            var rgba = Portraits.RenderPixels(def, size, Colors.Rgb(0x5AA0E0),
                dress: m => { if (weapon != null) m.ShowOnly(Figures.WeaponPrefix, weapon); });
            // The image only points at the managed array, which must stay pinned until ImageDraw
            // has copied it. It must not go to UnloadImage, which would free memory raylib does
            // not own.
            fixed (byte* p = rgba)
            {
                var img = new Image { Data = p, Width = size, Height = size, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
                // Index 7, for example, lands in column 2 of row 1, at pixel 320, 160.
                Raylib.ImageDraw(ref sheet, img, new Rectangle(0, 0, size, size), new Rectangle(size * (i % 5), size * (i / 5), size, size), Color.White);
            }
        }
        Raylib.ExportImage(sheet, output);
        Raylib.UnloadImage(sheet);
        Console.WriteLine($"wrote {output}");
    }

    /// <summary>
    /// Pairs each model with the scale Run gives it in the grid, so that small ones such as
    /// projectiles (4) and large ones such as the barricade (0.4) can share a picture.
    /// </summary>
    private static List<(ModelDefinition, float)> Sets(string set)
    {
        var list = new List<(ModelDefinition, float)>();
        switch (set)
        {
            case "zombies":
                foreach (var k in Enum.GetValues<ZombieBodyKind>()) list.Add((Figures.Zombie(k), 1.2f));
                foreach (var k in new[] { ZombieBodyKind.Basic, ZombieBodyKind.Fire, ZombieBodyKind.Armor, ZombieBodyKind.Electro }) list.Add((Figures.Zombie(k, boss: true), 1.4f));
                break;
            case "pets":
                foreach (var k in Enum.GetValues<PetKind>()) list.Add((Figures.Pet(k), 1.8f));
                list.Add((Figures.Tankist(), 1.8f));
                break;
            case "barricade":
                list.Add((Figures.Barricade(), 0.45f));
                break;
            case "misc":
                list.Add((Figures.Tank(), 1.2f));
                list.Add((Figures.Barricade(), 0.4f));
                foreach (var k in Enum.GetValues<ProjectileKind>()) list.Add((Figures.Projectile(k), 4f));
                break;
        }
        return list;
    }
}

using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Vollmire.Engine.Rendering;

/// <summary>
/// Portraits: a figure drawn once into a render texture from the front, three-quarter view, read back
/// as pixels (the interface uploads them as a sprite).
/// </summary>
public static class Portraits
{
    /// <summary>The portrait's RGBA pixels, top row first (needs a window).</summary>
    /// <param name="dress">Adjusts the instance first (weapon shown, colours).</param>
    /// <param name="pose">Poses it first (an idle frame).</param>
    public static unsafe byte[] RenderPixels(ModelDefinition definition, int size, Vector4 background,
        Action<ModelInstance>? dress = null, Action<ModelPose>? pose = null)
    {
        var model = new ModelInstance(definition) { CastShadow = false };
        dress?.Invoke(model);
        pose?.Invoke(model.Pose);
        model.World = Matrix4x4.CreateRotationY(-0.35f);

        float radius = MathF.Max(0.1f, definition.BoundsRadius);
        var center = definition.BoundsCenter + new Vector3(0, radius * 0.22f, 0);
        var camera = new OrthographicCamera("Portrait")
        {
            Size = radius * 0.62f,
            Rotation = WorldFrame.FromEuler(12, 180, 0),
            ViewportSize = new Vector2(size, size),
        };
        camera.Position = center - camera.Forward * (radius * 4f);
        camera.NearClip = 0.01f;
        camera.FarClip = radius * 10f;

        using var batch = new TriangleBatch();
        ModelDrawer.Write(model, Vector3.Normalize(camera.Forward), batch);

        var target = Raylib.LoadRenderTexture(size, size);
        Raylib.BeginTextureMode(target);
        Raylib.ClearBackground(Colors.ToRaylib(background));
        Rlgl.SetClipPlanes(camera.NearClip, camera.FarClip);
        Raylib.BeginMode3D(camera.ToRaylibCamera());
        Rlgl.DisableColorBlend();
        batch.Draw();
        Rlgl.EnableColorBlend();
        Raylib.EndMode3D();
        Raylib.EndTextureMode();

        // render targets are stored bottom row first; the UI wants top row first
        var image = Raylib.LoadImageFromTexture(target.Texture);
        Raylib.ImageFlipVertical(ref image);
        Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        var rgba = new byte[size * size * 4];
        Marshal.Copy((nint)image.Data, rgba, 0, rgba.Length);
        Raylib.UnloadImage(image);
        Raylib.UnloadRenderTexture(target);
        return rgba;
    }
}

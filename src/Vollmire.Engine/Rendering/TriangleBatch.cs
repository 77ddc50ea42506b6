using System.Numerics;
using Raylib_cs;

namespace Vollmire.Engine.Rendering;

/// <summary>
/// A frame's worth of coloured triangles in raylib's frame, collected on the CPU and sent to the GPU as
/// one dynamic mesh, so hundreds of small figures cost one draw call. Buffers only grow; a steady
/// frame allocates nothing.
/// </summary>
internal sealed class TriangleBatch : IDisposable
{
    // Every face has one colour: the vertex colour passed on unchanged, without the default shader's
    // texture lookup or interpolation, which a software rasteriser pays for at every pixel.
    private const string FlatVertexShader = """
        #version 330
        in vec3 vertexPosition;
        in vec4 vertexColor;
        uniform mat4 mvp;
        flat out vec4 fragColor;
        void main() { fragColor = vertexColor; gl_Position = mvp * vec4(vertexPosition, 1.0); }
        """;
    private const string FlatFragmentShader = """
        #version 330
        flat in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    private readonly bool _flat;
    private Shader _flatShader;

    private Vector3[] _positions = new Vector3[4096];
    private uint[] _colors = new uint[4096];
    private int _count;
    private Mesh _mesh;
    private int _gpuCapacity;
    private Material _material;
    private bool _materialLoaded;

    /// <param name="flatShader">Draws with the flat-colour shader (falls back to the default one where it does not compile).</param>
    public TriangleBatch(bool flatShader = false) => _flat = flatShader;

    public int VertexCount => _count;

    public void Clear() => _count = 0;

    public void Reserve(int extra)
    {
        int need = _count + extra;
        if (need <= _positions.Length) return;
        int size = _positions.Length;
        while (size < need) size *= 2;
        Array.Resize(ref _positions, size);
        Array.Resize(ref _colors, size);
    }

    /// <summary>Adds another batch's triangles after these.</summary>
    public void Append(TriangleBatch other)
    {
        Reserve(other._count);
        Array.Copy(other._positions, 0, _positions, _count, other._count);
        Array.Copy(other._colors, 0, _colors, _count, other._count);
        _count += other._count;
    }

    /// <summary>Adds a triangle already in raylib's frame.</summary>
    public void Add(Vector3 a, Vector3 b, Vector3 c, uint color)
    {
        if (_count + 3 > _positions.Length) Reserve(3);
        _positions[_count] = a; _colors[_count++] = color;
        _positions[_count] = b; _colors[_count++] = color;
        _positions[_count] = c; _colors[_count++] = color;
    }

    public unsafe void Draw()
    {
        if (_count == 0) return;
        if (!_materialLoaded)
        {
            _material = Raylib.LoadMaterialDefault();
            _materialLoaded = true;
            if (_flat)
            {
                var shader = Raylib.LoadShaderFromMemory(FlatVertexShader, FlatFragmentShader);
                if (shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault())
                {
                    _flatShader = shader;
                    _material.Shader = shader;
                }
            }
        }
        if (_gpuCapacity < _count) Recreate(_positions.Length);
        fixed (Vector3* p = _positions) Raylib.UpdateMeshBuffer(_mesh, 0, p, _count * sizeof(Vector3), 0);
        fixed (uint* c = _colors) Raylib.UpdateMeshBuffer(_mesh, 3, c, _count * sizeof(uint), 0);
        var mesh = _mesh;
        mesh.VertexCount = _count;
        mesh.TriangleCount = _count / 3;
        Raylib.DrawMesh(mesh, _material, Matrix4x4.Identity);
    }

    private unsafe void Recreate(int capacity)
    {
        if (_gpuCapacity > 0) Raylib.UnloadMesh(_mesh);
        _mesh = new Mesh(capacity, capacity / 3);
        _mesh.AllocVertices();
        _mesh.AllocColors();
        Raylib.UploadMesh(ref _mesh, true);
        _gpuCapacity = capacity;
    }

    public void Dispose()
    {
        if (_gpuCapacity > 0) Raylib.UnloadMesh(_mesh);
        _gpuCapacity = 0;
        if (_flatShader.Id != 0) Raylib.UnloadShader(_flatShader);
        _flatShader = default;
    }
}

namespace Vollmire.Engine.UI;

/// <summary>
/// A texture the interface can draw. On a window it wraps a GPU texture; headless it only has a size.
/// </summary>
public sealed class UITexture
{
    public UITexture(int width, int height, string name = "")
    {
        Width = width;
        Height = height;
        Name = name;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>The GPU texture id (0 when headless or not uploaded).</summary>
    internal uint GpuId { get; set; }
    public bool IsUploaded => GpuId != 0;
}

/// <summary>
/// A named region of a texture. <see cref="Border"/> (pixels: left, bottom, right, top) marks the
/// nine-slice frame that keeps its size when a sliced image stretches.
/// </summary>
public sealed class Sprite
{
    /// <param name="x">Left edge in texture pixels.</param>
    /// <param name="y">Top edge in texture pixels (textures are stored top row first).</param>
    public Sprite(string name, UITexture texture, float x, float y, float width, float height, UIEdges border = default)
    {
        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Border = border;
    }

    public string Name { get; }
    public UITexture Texture { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }
    public UIEdges Border { get; }
    /// <summary>A plain opaque white region: drawn as a flat colour without sampling the texture.</summary>
    public bool IsSolid { get; init; }
    public bool HasBorder => Border.Left > 0 || Border.Right > 0 || Border.Top > 0 || Border.Bottom > 0;

    public override string ToString() => Name;
}

/// <summary>
/// Sprites by name. Lookups of a missing name log once and answer null. Filled once, then only read
/// (lookups may come from several threads).
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new();

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    /// <summary>Makes <paramref name="alias"/> answer the sprite named <paramref name="target"/>; false when the target is missing.</summary>
    public bool AddAlias(string alias, string target)
    {
        if (!_sprites.TryGetValue(target, out var s)) return false;
        _sprites.TryAdd(alias, s);
        return true;
    }

    public Sprite? Get(string name)
    {
        if (_sprites.TryGetValue(name, out var s)) return s;
        bool first;
        lock (_warned) first = _warned.Add(name);
        if (first) Logging.Log.Warning($"No sprite named '{name}'");
        return null;
    }

    public bool Contains(string name) => _sprites.ContainsKey(name);
    public IEnumerable<string> Names => _sprites.Keys;
    public IEnumerable<Sprite> All => _sprites.Values;
    public int Count => _sprites.Count;
}

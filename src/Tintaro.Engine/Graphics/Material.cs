using System.Numerics;

namespace Tintaro.Engine.Graphics;

/// <summary>
/// A GLSL 330 program: vertex and fragment source. Compiled by the graphics device on first use,
/// once per set of enabled keywords (each keyword becomes a #define).
/// </summary>
public sealed class Shader : EngineObject
{
    public Shader(string name, string? vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    /// <summary>Null for the device's default vertex stage.</summary>
    public string? VertexSource { get; }
    public string FragmentSource { get; }

    /// <summary>Compiled variants, keyed by the sorted keyword list; owned by the device.</summary>
    public Dictionary<string, object> Variants { get; } = new();

    /// <summary>Loads "shaders/NAME.fs" (and "shaders/NAME.vs" when present) from the assets folder.</summary>
    public static Shader? Find(string name)
    {
        return Resources.Load<Shader>($"shaders/{name}");
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        GraphicsDevice.Current?.ReleaseShader(this);
        Variants.Clear();
        IsDestroyed = true;
    }

    static Shader()
    {
        Resources.RegisterLoader<Shader>(path =>
        {
            var fs = Resources.LoadBytes(path, ".fs", ".frag");
            if (fs is null) return null;
            var vs = Resources.LoadBytes(path + ".vs") ?? Resources.LoadBytes(path + ".vert");
            return new Shader(path, vs is null ? null : System.Text.Encoding.UTF8.GetString(vs), System.Text.Encoding.UTF8.GetString(fs));
        });
    }
}

/// <summary>A shader with its uniform values. Graphics and world quads may carry one.</summary>
public sealed class Material
{
    private readonly Dictionary<string, object> _values = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);

    public Material(Shader shader) { Shader = shader; }

    public Material(Material other)
    {
        Shader = other.Shader;
        foreach (var kv in other._values) _values[kv.Key] = kv.Value;
        foreach (var k in other._keywords) _keywords.Add(k);
    }

    public Shader Shader { get; set; }

    /// <summary>Bumped on every change, so devices and batches can cache.</summary>
    public int Version { get; private set; }

    public IReadOnlyDictionary<string, object> Values => _values;
    public IReadOnlyCollection<string> Keywords => _keywords;
    public string KeywordKey => string.Join(' ', _keywords);

    public void SetFloat(string name, float v) => Set(name, v);
    public void SetInt(string name, int v) => Set(name, v);
    public void SetColor(string name, Color v) => Set(name, v);
    public void SetVector(string name, Vector4 v) => Set(name, v);
    public void SetTexture(string name, Texture? v) { if (v is null) { _values.Remove(name); Version++; } else Set(name, v); }

    public float GetFloat(string name) => _values.TryGetValue(name, out var v) && v is float f ? f : 0f;
    public int GetInt(string name) => _values.TryGetValue(name, out var v) && v is int i ? i : 0;
    public Color GetColor(string name) => _values.TryGetValue(name, out var v) && v is Color c ? c : Color.White;
    public Vector4 GetVector(string name) => _values.TryGetValue(name, out var v) && v is Vector4 c ? c : Vector4.Zero;
    public Texture? GetTexture(string name) => _values.TryGetValue(name, out var v) ? v as Texture : null;
    public bool HasProperty(string name) => _values.ContainsKey(name);

    public void EnableKeyword(string k) { if (_keywords.Add(k)) Version++; }
    public void DisableKeyword(string k) { if (_keywords.Remove(k)) Version++; }
    public bool IsKeywordEnabled(string k) => _keywords.Contains(k);

    private void Set(string name, object v) { _values[name] = v; Version++; }
}

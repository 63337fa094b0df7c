using System.Runtime.CompilerServices;
using System.Text;
using Tintaro.Engine.Graphics;
using RL = Raylib_cs.Raylib;
using RlShader = Raylib_cs.Shader;
using Rlgl = Raylib_cs.Rlgl;

namespace Tintaro.Engine.Backend;

/// <summary>
/// Compiles <see cref="Shader"/> sources into GL programs, one per set of enabled keywords.
///
/// For shader authors (GLSL 330). Each enabled keyword becomes "#define KEYWORD 1", inserted right after
/// the source's own "#version" line (or after "#version 330" when the source has none).
/// Names raylib binds, so use exactly these:
///   vertex inputs   in vec3 vertexPosition; in vec2 vertexTexCoord; in vec4 vertexColor;
///   uniforms        uniform mat4 mvp;          (screen pixels to clip space)
///                   uniform sampler2D texture0; (the quad's texture: white 1x1 for solid quads,
///                                                 Alpha8 textures read as (1,1,1,a))
///                   uniform vec4 colDiffuse;    (always white here)
///   default vertex stage (when a shader has no .vs) outputs
///                   out vec2 fragTexCoord;  (the quad's UV, (0,0) = texture bottom-left)
///                   out vec4 fragColor;     (the quad's colour, 0..1)
///   fragment output out vec4 finalColor;
/// Material values: float → float, int → int, Color and Vector4 → vec4, Vector2/3 → vec2/3, a texture
/// → sampler2D (bound on its own texture unit, up to eight a material). Unknown names are ignored.
/// A program that fails to compile is logged once and its quads draw with the default shader.
/// </summary>
internal sealed unsafe class RaylibShaderCache : IDisposable
{
    internal sealed class Variant
    {
        private readonly Dictionary<string, int> _locations = new(StringComparer.Ordinal);
        private HashSet<string>? _warned;

        public Variant(string name, RlShader program)
        {
            Name = name;
            Program = program;
        }

        public string Name { get; }
        public RlShader Program { get; }
        public bool Released { get; set; }

        public int Location(string uniform)
        {
            if (_locations.TryGetValue(uniform, out var loc)) return loc;
            loc = RL.GetShaderLocation(Program, uniform);
            _locations[uniform] = loc;
            return loc;
        }

        public void WarnOnce(string message)
        {
            _warned ??= new HashSet<string>(StringComparer.Ordinal);
            if (_warned.Add(message)) Log.Warning($"shader '{Name}': {message}");
        }
    }

    // The variant each material last resolved to, so keyword strings are built only when keywords change.
    private sealed class MaterialCache
    {
        public Shader? Shader;
        public int Version = -1;
        public string[] Keywords = Array.Empty<string>();
        public Variant? Variant;

        public bool SameKeywords(Material m)
        {
            if (m.Keywords.Count != Keywords.Length) return false;
            foreach (var k in Keywords) if (!m.IsKeywordEnabled(k)) return false;
            return true;
        }
    }

    private readonly ConditionalWeakTable<Material, MaterialCache> _byMaterial = new();
    private readonly List<Shader> _compiled = new();

    /// <summary>The program for a material's shader and keywords; null when it failed to compile.</summary>
    public Variant? Get(Shader shader, Material material)
    {
        var cache = _byMaterial.GetValue(material, static _ => new MaterialCache());
        if (cache.Variant is { Released: true }) cache.Shader = null;
        if (cache.Version == material.Version && ReferenceEquals(cache.Shader, shader)) return cache.Variant;
        cache.Version = material.Version;
        // Values change often (a time uniform each frame); the keywords, which pick the program, rarely.
        if (ReferenceEquals(cache.Shader, shader) && cache.SameKeywords(material)) return cache.Variant;
        cache.Shader = shader;
        var key = material.KeywordKey;
        cache.Keywords = key.Length == 0 ? Array.Empty<string>() : key.Split(' ');
        cache.Variant = GetVariant(shader, key, cache.Keywords);
        return cache.Variant;
    }

    private Variant? GetVariant(Shader shader, string keywordKey, string[] keywords)
    {
        if (shader.Variants.TryGetValue(keywordKey, out var existing)) return existing as Variant;
        var label = keywordKey.Length == 0 ? shader.Name : $"{shader.Name} [{keywordKey}]";
        var fs = Compose(shader.FragmentSource, keywords);
        var vs = shader.VertexSource is null ? null : Compose(shader.VertexSource, keywords);
        var program = Load(vs, fs);
        Variant? variant = null;
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            Log.Error($"shader '{label}' did not compile; its quads draw with the default shader");
        }
        else
        {
            variant = new Variant(label, program);
            if (!_compiled.Contains(shader)) _compiled.Add(shader);
        }
        // A failure is remembered too (as a null entry), so it is not compiled again every frame.
        shader.Variants[keywordKey] = variant!;
        return variant;
    }

    /// <summary>Puts the keyword defines after the source's #version line (GLSL wants that line first).</summary>
    internal static string Compose(string source, IReadOnlyList<string> keywords)
    {
        var sb = new StringBuilder(source.Length + 64);
        var body = source;
        var firstLine = 1;
        var trimmed = source.TrimStart();
        if (trimmed.StartsWith("#version", StringComparison.Ordinal))
        {
            var skipped = source.Length - trimmed.Length;
            var end = trimmed.IndexOf('\n');
            var versionLine = end < 0 ? trimmed : trimmed[..end];
            sb.Append(versionLine.TrimEnd('\r')).Append('\n');
            body = end < 0 ? "" : trimmed[(end + 1)..];
            firstLine = 1 + CountLines(source.AsSpan(0, skipped)) + 1;
        }
        else
        {
            sb.Append("#version 330\n");
        }
        foreach (var k in keywords) sb.Append("#define ").Append(k).Append(" 1\n");
        // Keep compiler messages pointing at the author's own line numbers.
        sb.Append("#line ").Append(firstLine).Append('\n');
        sb.Append(body);
        return sb.ToString();
    }

    private static int CountLines(ReadOnlySpan<char> s)
    {
        var n = 0;
        foreach (var ch in s) if (ch == '\n') n++;
        return n;
    }

    private static RlShader Load(string? vs, string fs)
    {
        var fsBytes = Utf8(fs);
        fixed (byte* f = fsBytes)
        {
            if (vs is null) return RL.LoadShaderFromMemory(null, (sbyte*)f);
            var vsBytes = Utf8(vs);
            fixed (byte* v = vsBytes) return RL.LoadShaderFromMemory((sbyte*)v, (sbyte*)f);
        }
    }

    private static byte[] Utf8(string s)
    {
        var bytes = new byte[Encoding.UTF8.GetByteCount(s) + 1];
        Encoding.UTF8.GetBytes(s, bytes);
        return bytes;
    }

    public void Release(Shader shader)
    {
        foreach (var v in shader.Variants.Values)
            if (v is Variant variant)
            {
                RL.UnloadShader(variant.Program);
                variant.Released = true;
            }
        shader.Variants.Clear();
        _compiled.Remove(shader);
    }

    public void Dispose()
    {
        foreach (var s in _compiled.ToArray()) Release(s);
        _compiled.Clear();
    }
}

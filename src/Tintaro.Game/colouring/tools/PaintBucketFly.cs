using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Framework;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Tools;

/// <summary>
/// One paint drop of the bucket: tinted with the colour, a little larger or smaller than the others, it leaves
/// the bucket button and flies on a curve to a region, speeding up as it goes and turned along its path, then
/// lands with a small splash ring and removes itself. Positions are in the local space of its parent.
/// </summary>
public sealed class PaintBucketFlyItem : Behaviour
{
    public const float SplashSeconds = 0.28f;

    /// <summary>The drop's coloured parts (tinted), the drop as a whole, and the splash ring shown on landing.</summary>
    public Image[] image = Array.Empty<Image>();
    public GameObject? drop;
    public Image? splash;
    /// <summary>Scale spread: each drop is scaled by a random factor in 1 ± this.</summary>
    public float rangeArea = 0.2f;
    /// <summary>The two path points: the turned half-way point and the end.</summary>
    public readonly Vector3[] path = new Vector3[2];

    /// <summary>Where the drop is along its flight (0..1), and whether it has landed.</summary>
    public float Progress { get; private set; }
    public bool Landed { get; private set; }

    private Vector3 _start;
    private float _flyTime = 0.75f;
    private float _elapsed;
    private float _splashElapsed;
    private float _scale = 1f;
    private RectTransform? _rect;

    /// <summary>The random source of the spread and the curve (tests set a seeded one).</summary>
    public static Random Random { get; set; } = Random.Shared;

    static PaintBucketFlyItem() => FrameworkReset.Register(static () => Random = Random.Shared);

    public void Init(Vector3 endPos, Vector3 orginPos, float flyTime, Color color)
    {
        _rect = GameObject.GetComponent<RectTransform>();
        foreach (var i in image)
            if (i is not null) i.Color = new Color(color.R, color.G, color.B, i.Color.A);
        if (splash is not null)
        {
            splash.Color = new Color(color.R, color.G, color.B, 0f);
            splash.GameObject.SetActive(false);
        }
        _scale = 1f + ((float)Random.NextDouble() * 2f - 1f) * rangeArea;
        _start = new Vector3(orginPos.X, orginPos.Y, 0f);
        var turn = Random.Next(-45, 45) * MathF.PI / 180f;
        path[0] = _start + Turn((endPos - _start) * 0.5f, turn);
        path[1] = new Vector3(endPos.X, endPos.Y, 0f);
        _flyTime = MathF.Max(0.05f, flyTime);
        _elapsed = 0f;
        Progress = 0f;
        Landed = false;
        Place(0f);
    }

    /// <summary><paramref name="v"/> turned about the axis through the screen by <paramref name="radians"/>.</summary>
    public static Vector3 Turn(Vector3 v, float radians)
    {
        var (s, c) = MathF.SinCos(radians);
        return new Vector3(v.X * c - v.Y * s, v.X * s + v.Y * c, v.Z);
    }

    /// <summary>
    /// The point of the curve from <paramref name="a"/> through <paramref name="b"/> to <paramref name="c"/> at
    /// <paramref name="t"/> (0..1): a Catmull-Rom spline whose ends are its own first and last points, so it
    /// starts at a, passes b half-way and ends at c.
    /// </summary>
    public static Vector3 PointAt(Vector3 a, Vector3 b, Vector3 c, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t < 0.5f) return CatmullRom(a, a, b, c, t * 2f);
        return CatmullRom(a, b, c, c, (t - 0.5f) * 2f);
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        var t2 = t * t;
        var t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    /// <summary>The in-quad ease of the flight (the drop speeds up as it falls).</summary>
    public static float EaseIn(float t) => t * t;

    private Vector3 At(float t) => PointAt(_start, path[0], path[1], t);

    private void Place(float t)
    {
        if (_rect is null) return;
        var p = At(t);
        _rect.LocalPosition = new Vector3(p.X, p.Y, 0f);
        // Turned to face along the path: the round end leads, the tip trails.
        var ahead = At(MathF.Min(1f, t + 0.01f)) - At(MathF.Max(0f, t - 0.01f));
        if (ahead.LengthSquared() > 1e-6f)
        {
            var angle = MathF.Atan2(ahead.Y, ahead.X) * 180f / MathF.PI;
            _rect.LocalEulerAngles = new Vector3(0f, 0f, angle + 90f);
        }
        // Out of the bucket it swells to its size, and shrinks a touch as it lands.
        var grow = MathF.Min(1f, t / 0.15f);
        var land = t > 0.85f ? 1f - (t - 0.85f) / 0.15f * 0.3f : 1f;
        _rect.LocalScale = Vector3.One * (_scale * (0.4f + 0.6f * grow) * land);
    }

    protected override void Update()
    {
        var dt = Time.DeltaTime;
        if (!Landed)
        {
            _elapsed += dt;
            var raw = MathF.Min(1f, _elapsed / _flyTime);
            Progress = EaseIn(raw);
            Place(Progress);
            if (raw < 1f) return;
            Landed = true;
            drop?.SetActive(false);
            if (splash is null)
            {
                Destroy(GameObject);
                return;
            }
            splash.GameObject.SetActive(true);
            if (_rect is not null) _rect.LocalEulerAngles = Vector3.Zero;
            _splashElapsed = 0f;
        }
        _splashElapsed += dt;
        var s = MathF.Min(1f, _splashElapsed / SplashSeconds);
        if (splash is not null)
        {
            splash.RectTransform.LocalScale = Vector3.One * (0.5f + 1.3f * (1f - (1f - s) * (1f - s)));
            var c = splash.Color;
            splash.Color = new Color(c.R, c.G, c.B, 0.85f * (1f - s));
        }
        if (s >= 1f) Destroy(GameObject);
    }

    // ---- template -------------------------------------------------------------------------------------

    public const string TemplatePath = "Prefabs/Items/PaintBucketFlyItem";

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        if (!Resources.HasTemplate(TemplatePath)) Resources.RegisterTemplate(TemplatePath, BuildTemplate);
    }

    /// <summary>
    /// A drop 40 units across: a disc with a square turned on its corner behind it, which together make a tear
    /// whose tip points up; a white rim keeps it clear of any colour beneath, a glint gives it body.
    /// </summary>
    public static GameObject BuildTemplate()
    {
        const float r = 20f;
        var go = new GameObject("PaintDrop", typeof(RectTransform));
        var root = (RectTransform)go.Transform;
        root.WithAnchor(AnchorPreset.MiddleCenter).WithPivot(0.5f, 0.5f).WithSize(2 * r, 2 * r);
        var item = go.AddComponent<PaintBucketFlyItem>();
        var parts = new List<Image>();
        var drop = UIBuilder.CreateRect(root, "Drop");
        drop.Stretch();
        Tear(drop, "Rim", r + 3f, Color.White, null);
        Tear(drop, "Body", r, Color.White, parts);
        var glint = UIBuilder.CreateImage(drop, "Glint", new Color(1f, 1f, 1f, 0.55f), UISprites.Circle());
        glint.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(9, 9).WithPosition(-6, -4);
        glint.RaycastTarget = false;
        var ring = UIBuilder.CreateImage(root, "Splash", Color.White, UISprites.Ring(2 * r + 8f, 5f));
        ring.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(2 * r + 8f, 2 * r + 8f);
        ring.RaycastTarget = false;
        ring.GameObject.SetActive(false);
        item.image = parts.ToArray();
        item.drop = drop.GameObject;
        item.splash = ring;
        return go;
    }

    private static void Tear(RectTransform root, string name, float r, Color color, List<Image>? parts)
    {
        // The tip square: side r, one corner at the disc's centre, the opposite one at the tip r·√2 above it.
        var tip = UIBuilder.CreateImage(root, name + "Tip", color);
        tip.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithPivot(0.5f, 0.5f).WithSize(r, r).WithPosition(0, r / MathF.Sqrt(2f) - r * 0.35f);
        tip.Transform.LocalEulerAngles = new Vector3(0, 0, 45);
        tip.RaycastTarget = false;
        var disc = UIBuilder.CreateImage(root, name, color, UISprites.Circle());
        disc.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(2 * r, 2 * r).WithPosition(0, -r * 0.35f);
        disc.RaycastTarget = false;
        parts?.Add(tip);
        parts?.Add(disc);
    }
}

using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Colouring.Screens;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.Guide;

/// <summary>
/// The pointing hand of a painting step: it glides from its start mark to its end mark in <see cref="moveTime"/>
/// seconds, then stands and taps (a ripple under the fingertip) for <see cref="aniTime"/> seconds, again and
/// again. A standing hand only taps. Runs on real time, so a paused game does not stop it.
/// </summary>
public class GuideAniandler : Behaviour
{
    public float moveTime = 0.9f;
    public float aniTime = 1.1f;
    public RectTransform? moveTran;
    /// <summary>Shown while the hand moves (a faint trail).</summary>
    public GameObject? moveGo;
    /// <summary>Shown while the hand stands (the tap ripple).</summary>
    public GameObject? aniGo;
    public RectTransform? moveStartPosTran, moveEndPosTran;
    /// <summary>The hand moves (zoom step) or stands (paint step).</summary>
    public bool moves;
    /// <summary>Seconds since the animation (re)started; -1 when it is not running.</summary>
    public float coGuide = -1f;

    public virtual void StartAni()
    {
        PlaceOnLabel();
        coGuide = 0f;
        if (moveTran is not null && moveStartPosTran is not null && moves) moveTran.AnchoredPosition = moveStartPosTran.AnchoredPosition;
        SetState(moves);
    }

    public void SetState(bool isMove)
    {
        moveGo?.SetActive(isMove);
        aniGo?.SetActive(!isMove);
    }

    /// <summary>Puts the hand on the label (its fingertip on the number).</summary>
    public void SetMoveTranPos(ColorNumber number)
    {
        if (moveTran is not null && ToLocal(number) is { } p) moveTran.AnchoredPosition = p;
        if (moveEndPosTran is not null && ToLocal(number) is { } q) moveEndPosTran.AnchoredPosition = q;
    }

    /// <summary>Puts the end mark of the move on the label.</summary>
    public void SetEndTranPos(ColorNumber number)
    {
        if (moveEndPosTran is not null && ToLocal(number) is { } p) moveEndPosTran.AnchoredPosition = p;
    }

    /// <summary>The label's place in this step's frame, through the painting camera and the screen.</summary>
    private Vector2? ToLocal(ColorNumber number)
    {
        if (ScreenOf(number) is not { } screen || Transform is not RectTransform rect) return null;
        Log.Info(string.Format(System.Globalization.CultureInfo.InvariantCulture, "[tutorial] {0} hand on number {1} at {2:0},{3:0}",
            moves ? "zoom" : "paint", number.data.num, screen.X, screen.Y));
        return RectTransformUtility.ScreenPointToLocalPointInRectangle(rect, screen, out var local) ? local : null;
    }

    /// <summary>Where the label's centre is on the screen (window pixels), through the painting camera.</summary>
    public static Vector2? ScreenOf(ColorNumber number)
    {
        if (PaintGameScene.Current is not { } scene || !scene.Camera) return null;
        var m = scene.Labels.Transform.LocalToWorldMatrix * scene.Camera.WorldToScreenMatrix;
        var screen = Vector3.Transform(new Vector3(number.localPosition, 0f), m);
        return new Vector2(screen.X, screen.Y);
    }

    /// <summary>Picks the label this step points at; the paint hand and the zoom hand choose differently.</summary>
    protected virtual void PlaceOnLabel() { }

    /// <summary>The first open label of a colour number, in list order.</summary>
    protected static ColorNumber? FirstOpenLabel(int num)
    {
        if (PaintGameScene.Current is not { } scene) return null;
        foreach (var label in scene.Labels.m_numbers)
            if (!label.data.isFill && label.data.num == num) return label;
        return null;
    }

    protected override void Update()
    {
        if (coGuide < 0f || moveTran is null) return;
        coGuide += Time.UnscaledDeltaTime;
        var cycle = moveTime + aniTime;
        if (coGuide > cycle) { coGuide -= cycle; if (moves) SetState(true); }
        var standFrom = moves ? moveTime : 0f;
        if (moves && coGuide < moveTime && moveStartPosTran is not null && moveEndPosTran is not null)
        {
            var t = coGuide / moveTime;
            t = 1f - MathF.Pow(1f - t, 3f);
            moveTran.AnchoredPosition = Vector2.Lerp(moveStartPosTran.AnchoredPosition, moveEndPosTran.AnchoredPosition, t);
            moveTran.LocalScale = Vector3.One;
            return;
        }
        if (moves && moveGo is { } trail && trail.ActiveSelf) SetState(false);
        // The tap: the hand dips once and the ripple opens and fades.
        var k = Math.Clamp((coGuide - standFrom) / MathF.Max(aniTime, 0.01f), 0f, 1f);
        var press = MathF.Sin(MathF.Min(k * 2f, 1f) * MathF.PI);
        moveTran.LocalScale = new Vector3(1f - 0.08f * press, 1f - 0.08f * press, 1f);
        if (aniGo is not null && aniGo.Transform is RectTransform ring)
        {
            if (moveEndPosTran is not null) ring.AnchoredPosition = moves ? moveEndPosTran.AnchoredPosition : moveTran.AnchoredPosition;
            var s = 0.5f + k;
            ring.LocalScale = new Vector3(s, s, 1f);
            if (aniGo.GetComponent<Image>() is { } img) img.Color = new Color(UIStyle.Accent.R, UIStyle.Accent.G, UIStyle.Accent.B, 0.55f * (1f - k));
        }
    }

    /// <summary>Builds the hand, its ripple and trail and its two marks on a step object.</summary>
    public static GuideAniandler Build(RectTransform step, bool moving)
    {
        GuideAniandler a = moving ? step.GameObject.AddComponent<GuideScaleHandler>() : step.GameObject.AddComponent<GuidePaintHandler>();
        a.moves = moving;
        var start = UIBuilder.CreateRect(step, "MoveStart");
        start.WithAnchor(AnchorPreset.MiddleCenter).WithSize(1, 1).WithPosition(180, -260);
        var end = UIBuilder.CreateRect(step, "MoveEnd");
        end.WithAnchor(AnchorPreset.MiddleCenter).WithSize(1, 1).WithPosition(0, 0);
        var ring = UIBuilder.CreateImage(step, "Ripple", UIStyle.Accent, GuideIcons.Ring(120));
        ring.RaycastTarget = false;
        ring.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(120, 120);
        var trail = UIBuilder.CreateImage(step, "Trail", new Color(1, 1, 1, 0.35f), GuideIcons.Ring(60));
        trail.RaycastTarget = false;
        trail.RectTransform.WithAnchor(AnchorPreset.MiddleCenter).WithSize(60, 60);
        var hand = UIBuilder.CreateRect(step, "Hand");
        hand.WithAnchor(AnchorPreset.MiddleCenter).WithSize(132, 132);
        hand.Pivot = new Vector2(0.52f, 0.97f); // the fingertip
        var outline = UIBuilder.CreateImage(hand, "Outline", UIStyle.TextPrimary, GuideIcons.Hand(132, 0.03f));
        outline.RaycastTarget = false;
        outline.RectTransform.Stretch();
        var fill = UIBuilder.CreateImage(hand, "Fill", UIStyle.Panel, GuideIcons.Hand(132, 0f));
        fill.RaycastTarget = false;
        fill.RectTransform.Stretch();
        trail.RectTransform.SetParent(hand, false);
        trail.RectTransform.WithAnchor(AnchorPreset.TopCenter).WithPosition(0, 0);
        a.moveTran = hand;
        a.moveStartPosTran = start;
        a.moveEndPosTran = end;
        a.aniGo = ring.GameObject;
        a.moveGo = trail.GameObject;
        return a;
    }
}

/// <summary>The paint step's hand: on the first open number of the selected colour, else of the first unfinished colour.</summary>
public sealed class GuidePaintHandler : GuideAniandler
{
    protected override void PlaceOnLabel()
    {
        var model = PaintModel.Instance;
        var label = FirstOpenLabel(model.selectNum.Value) ?? FirstOpenLabel(model.saveTable.GetFirstNotFilledColorNumber());
        if (label is not null) SetMoveTranPos(label);
        SetState(false);
    }
}

/// <summary>The zoom step's hand: towards the first open number of the selected colour, else of the nearest unfinished one.</summary>
public sealed class GuideScaleHandler : GuideAniandler
{
    protected override void PlaceOnLabel()
    {
        var model = PaintModel.Instance;
        var label = FirstOpenLabel(model.selectNum.Value) ?? FirstOpenLabel(model.saveTable.GetNearNoFillColorNumber(model.selectNum.Value));
        if (label is not null) SetEndTranPos(label);
    }
}

/// <summary>The overlay's shapes, drawn once with smooth edges at twice the canvas resolution and tinted by the image colour.</summary>
public static class GuideIcons
{
    private static readonly Dictionary<string, ImageSource> Cache = new();

    /// <summary>A pointing hand, index finger up; <paramref name="grow"/> widens it (for the outline behind).</summary>
    public static ImageSource Hand(float size, float grow) => Shape("hand" + grow.ToString(System.Globalization.CultureInfo.InvariantCulture), size, (x, y) =>
    {
        var finger = Capsule(x, y, 0.02f, 0.02f, 0.02f, 0.36f, 0.085f);
        var palm = Box(x - 0.07f, y + 0.19f, 0.19f, 0.17f, 0.09f);
        var thumb = Capsule(x, y, -0.12f, -0.1f, -0.26f, 0.04f, 0.07f);
        var knuckles = MathF.Min(Capsule(x, y, 0.13f, -0.02f, 0.13f, 0.08f, 0.075f), Capsule(x, y, 0.22f, -0.05f, 0.22f, 0.03f, 0.07f));
        return MathF.Min(MathF.Min(finger, palm), MathF.Min(thumb, knuckles)) - grow;
    });

    /// <summary>A soft ring.</summary>
    public static ImageSource Ring(float size) => Shape("ring", size, static (x, y) => MathF.Abs(new Vector2(x, y).Length() - 0.4f) - 0.06f);

    private static float Capsule(float x, float y, float ax, float ay, float bx, float by, float r)
    {
        var pa = new Vector2(x - ax, y - ay);
        var ba = new Vector2(bx - ax, by - ay);
        var h = Math.Clamp(Vector2.Dot(pa, ba) / Vector2.Dot(ba, ba), 0f, 1f);
        return (pa - ba * h).Length() - r;
    }

    private static float Box(float x, float y, float hw, float hh, float r)
    {
        var qx = MathF.Abs(x) - (hw - r);
        var qy = MathF.Abs(y) - (hh - r);
        return new Vector2(MathF.Max(qx, 0), MathF.Max(qy, 0)).Length() + MathF.Min(MathF.Max(qx, qy), 0) - r;
    }

    private static ImageSource Shape(string name, float size, Func<float, float, float> distance)
    {
        var px = Math.Clamp((int)MathF.Round(size * 2), 4, 512);
        var key = name + px;
        if (Cache.TryGetValue(key, out var s) && s.Texture is { IsDestroyed: false }) return s;
        var pixels = new byte[px * px * 4];
        for (var j = 0; j < px; j++)
        for (var i = 0; i < px; i++)
        {
            var x = (i + 0.5f) / px - 0.5f;
            var y = (j + 0.5f) / px - 0.5f; // rows bottom first
            var a = Math.Clamp(0.5f - distance(x, y) * px, 0f, 1f);
            var k = (j * px + i) * 4;
            pixels[k] = pixels[k + 1] = pixels[k + 2] = 255;
            pixels[k + 3] = (byte)MathF.Round(a * 255f);
        }
        var tex = new UITexture("guide-" + key, px, px, pixels) { FilterMode = FilterMode.Bilinear };
        s = new ImageSource(tex, new Rect(0, 0, 1, 1), Vector4.Zero, new Vector2(px, px), 200f);
        Cache[key] = s;
        return s;
    }
}

/*
 * Runs small badges that sit at the left edge of their parent and call back when tapped.
 * BuildTemplate makes a badge, and Init fits it to one feature: picture, count text, callback and
 * a ruler component on the same object. From then on the badge's Update polls the ruler, starts
 * the slide it asks for and answers with ConfirmState, which records the new state and clears the
 * request. The lucky wheel's ruler also switches the badge's body on and off from its own Update.
 * Until Init has run, the badge's Update does nothing.
 */
using System.Globalization;
using System.Numerics;
using R3;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;
using Tintaro.Game.Analytics;
using Tintaro.Game.Colouring;
using Tintaro.Game.Framework;
using Tintaro.Game.Progression.LuckyWheel;

namespace Tintaro.Game.Progression.Achievements;

/// <summary>
/// The type given to Init selects the picture, how the count text is treated and whether a tap is
/// reported to the statistics.
/// </summary>
public enum IntroImageType { vip = 0, luckyWheel = 1, Achievement = 2 }

public sealed class IntroImageData
{
    public IntroImageType imgType;
    public Texture? tex;
}

/// <summary>Raised on every tap of an intro badge.</summary>
public static class IntroNoticerEvent
{
    public static GameEvent OnClickIntroButton = new();

    /// <summary>
    /// A framework reset puts a new event in the field, so handlers added before it are no longer
    /// called and must be added again.
    /// </summary>
    static IntroNoticerEvent() => FrameworkReset.Register(static () => OnClickIntroButton = new GameEvent());
}

/// <summary>Decides when an intro badge slides in, slides out or hides.</summary>
public abstract class AIntroRuler : Behaviour
{
    /// <summary>The badge's body, shown and hidden by rulers that hide in place (the badge itself stays active so its ruler keeps running).</summary>
    public GameObject? body;

    /// <summary>
    /// IntroNoticer does not call this; a ruler with a rule to watch runs it from its own Update.
    /// </summary>
    public virtual void CheckRule() { }
    /// <summary>
    /// A true answer must last until ConfirmState, because the badge polls it in its own Update,
    /// perhaps a frame later.
    /// </summary>
    public abstract bool IsMoveIn();
    public abstract bool IsMoveOut();
    public abstract void ConfirmState();
}

/// <summary>The lucky wheel's badge: shown while spins are left, the wheel is on and no picture is being coloured; never slides.</summary>
public sealed class LuckyWheelRuler : AIntroRuler
{
    public bool isHide, isShow;
    /// <summary>
    /// In the rulers 2 means slid in and 1 slid out; this badge starts as in.
    /// </summary>
    public int currentState = 2;

    /// <summary>Whether the badge should show now.</summary>
    public static bool Visible()
    {
        var wheel = LuckyWheelData.Instance;
        // HasInstance is asked first, so Instance is read only when there is one. A finished
        // picture still on show counts as colouring too.
        var colouring = GamingLogic.HasInstance && GamingLogic.Instance is { } logic && (logic.IsGaming() || logic.IsCompleteState());
        return (wheel.DailySpinCount > 0 || wheel.FreeSpinCount > 0) && !colouring && wheel.IsWork;
    }

    public override void CheckRule()
    {
        // The body arrives from Init only after the component has been added, so it can still be
        // null here.
        if (body is null) return;
        var visible = Visible();
        if (body.ActiveSelf != visible) body.SetActive(visible);
    }

    protected override void Update() => CheckRule();

    public override bool IsMoveIn() => isShow;
    public override bool IsMoveOut() => isHide;

    public override void ConfirmState()
    {
        if (isShow) currentState = 2;
        else if (isHide) currentState = 1;
        isShow = isHide = false;
    }
}

/// <summary>
/// The VIP badge: slides in once the screen has gone untouched for 3.5 s in all (the time stands still while
/// a finger or the mouse button is down), and out at the first press on another control.
/// </summary>
public sealed class VipIntroRuler : AIntroRuler
{
    public bool isMoveInOk, isMoveOutOk;
    public int currentState = 1;
    /// <summary>
    /// Seconds without a press, added up while the badge is out. A press pauses the sum without
    /// clearing it; only a slide out sets it back to 0.
    /// </summary>
    public float moveOutTimeCache;
    public float moveInDelay = 3f;
    public float moveOutDuration = 0.5f;

    /// <summary>Whether a finger or the mouse's first button is down (tests put their own).</summary>
    public Func<bool> IsPressing = static () => Input.TouchCount > 0 || Input.GetMouseButton(0);

    /// <summary>The selected control (tests put their own).</summary>
    public Func<GameObject?> Selected = static () => Tintaro.Engine.UI.EventSystem.Current.CurrentSelectedGameObject;

    protected override void Start() => currentState = 1;

    protected override void Update() => CheckRule();

    public override void CheckRule() => CheckRule(Time.DeltaTime);

    public void CheckRule(float dt)
    {
        if (currentState != 2)
        {
            if (IsPressing()) return;
            // The sum is tested before it grows and must exceed 3.5. With frames of 0.5 s it is
            // 3.5 after the seventh and 4.0 after the eighth, so the ninth raises the flag.
            if (moveOutTimeCache > moveOutDuration + moveInDelay) isMoveInOk = true;
            else moveOutTimeCache += dt;
            return;
        }
        // A press on the badge or its children must not send it away, or it would leave while
        // being tapped. A press with nothing selected is ignored as well.
        if (IsPressing() && Selected() is { } selected && selected != GameObject && !selected.Transform.IsChildOf(Transform))
        {
            moveOutTimeCache = 0;
            isMoveOutOk = true;
        }
    }

    public override bool IsMoveIn() => isMoveInOk;
    public override bool IsMoveOut() => isMoveOutOk;

    public override void ConfirmState()
    {
        // The move in is tested first, as in IntroNoticer.Update, so the recorded state matches
        // the slide that was started.
        if (isMoveInOk) currentState = 2;
        else if (isMoveOutOk) currentState = 1;
        isMoveInOk = isMoveOutOk = false;
    }
}

/// <summary>The achievements' badge: no rule of its own.</summary>
public sealed class AchievementIntroRuler : AIntroRuler
{
    /// <summary>
    /// Setting isShow asks for one slide in: the badge's next Update starts it, and ConfirmState
    /// then sets currentState to 2 and clears both flags.
    /// </summary>
    public bool isHide, isShow;
    public int currentState = 1;

    public override bool IsMoveIn() => isShow;
    public override bool IsMoveOut() => isHide;

    public override void ConfirmState()
    {
        if (isShow) currentState = 2;
        else if (isHide) currentState = 1;
        isShow = isHide = false;
    }
}

/// <summary>
/// A small picture badge at the side of the library that advertises a feature and starts it when tapped.
/// Its ruler decides when it slides in or out.
/// </summary>
public sealed class IntroNoticer : BaseView
{
    public List<IntroImageData> introImageDatas = new();
    public RectTransform? rectTransform;
    public RawImage? showingImage;
    public float moveInDuration = 1f;
    public string moveInTweenId = "VipChallengeIntroMoveIn";
    public string moveOutTweenId = "VipChallengeIntroMoveOut";
    public AIntroRuler? ruler;
    public Vector2 showingAnchorPosion;
    public Action? clickCallback;
    public int popOrder;
    public Text? infoTex;
    public IntroImageType currentType;
    public Button? button;
    public GameObject? body;
    /// <summary>
    /// Kept in a field so that adding and removing use the same delegate; a new lambda at removal
    /// would not match.
    /// </summary>
    private readonly Action<int> _onDaily;
    private IDisposable? _click;

    public IntroNoticer() => _onDaily = n => { if (infoTex is not null) infoTex.Value = n.ToString(CultureInfo.InvariantCulture); };

    /// <summary>
    /// Call it once per badge, as each call adds another ruler. The type must derive from
    /// AIntroRuler, or the cast throws.
    /// </summary>
    public void Init(Type rulerComponent, int orderInPopWindow, Vector2 startAnchoredPosition, IntroImageType imgType, string info, Action? callback)
    {
        currentType = imgType;
        popOrder = orderInPopWindow;
        showingAnchorPosion = startAnchoredPosition;
        // A type without an entry, or with a null texture, leaves the present picture in place.
        if (introImageDatas.FirstOrDefault(d => d.imgType == imgType) is { tex: { } tex } && showingImage is not null) showingImage.Texture = tex;
        clickCallback = callback;
        ruler = (AIntroRuler)GameObject.AddComponent(rulerComponent);
        ruler.body = body;
        switch (imgType)
        {
            case IntroImageType.luckyWheel:
                if (infoTex is not null) infoTex.Value = info;
                break;
            case IntroImageType.Achievement:
                // The comparison is with the text "0". In that case the text's parent is hidden,
                // which in the template is the whole count bubble.
                if (info != "0") { if (infoTex is not null) infoTex.Value = info; }
                else infoTex?.Transform.Parent?.GameObject.SetActive(false);
                break;
            default:
                infoTex?.GameObject.SetActive(false);
                break;
        }
        rectTransform = (RectTransform)Transform;
        rectTransform.AnchoredPosition = showingAnchorPosion;
    }

    public override void OnOpen()
    {
        base.OnOpen();
        LuckyWheelEvent.OnDailyCountChange += _onDaily;
        // The tap subscription is made once and lasts until OnDestroy, so reopening does not
        // double it; the daily count is followed only between open and close.
        _click ??= button?.OnClickDelayAsObservable().Subscribe(this, static (_, b) => b.OnClickBtn());
    }

    public override void OnClose()
    {
        LuckyWheelEvent.OnDailyCountChange -= _onDaily;
        base.OnClose();
    }

    protected override void OnDestroy()
    {
        // Covers a badge destroyed while still open, which the event would otherwise keep calling.
        LuckyWheelEvent.OnDailyCountChange -= _onDaily;
        _click?.Dispose();
    }

    public void OnClickBtn()
    {
        // The feature's callback runs before the shared event, so listeners find its effects
        // already in place.
        clickCallback?.Invoke();
        IntroNoticerEvent.OnClickIntroButton.Invoke();
        if (currentType == IntroImageType.luckyWheel) StatisticManager.SendGAStatistic("Wheel_click", 0);
    }

    protected override void Update()
    {
        if (ruler is null || rectTransform is null) return;
        if (ruler.IsMoveIn()) MoveInAnimation();
        else if (ruler.IsMoveOut()) MoveOutAnimation();
        // Checked every frame, so the badge returns to its place in the drawing order when
        // siblings are added or moved.
        if (Transform.GetSiblingIndex() != popOrder) Transform.SetSiblingIndex(popOrder);
    }

    private void MoveInAnimation()
    {
        // The opposite slide is stopped first, or two tweens would pull the same X in different
        // directions.
        Tweens.Kill(moveOutTweenId);
        rectTransform!.DOAnchorPosX(0f, moveInDuration).SetId(moveInTweenId);
        // Confirmed when the slide starts, not when it ends; otherwise the next frame would start
        // the tween again.
        ruler!.ConfirmState();
    }

    private void MoveOutAnimation()
    {
        Tweens.Kill(moveInTweenId);
        // With the pivot at the left, minus the width puts the badge just outside: 128 wide, it
        // moves from 0 to -128.
        rectTransform!.DOAnchorPosX(-rectTransform!.Rect.Width, moveInDuration).SetId(moveOutTweenId);
        ruler!.ConfirmState();
    }

#pragma warning disable CA2255 // built-in templates are registered when the game loads
    [System.Runtime.CompilerServices.ModuleInitializer]
#pragma warning restore CA2255
    internal static void RegisterTemplate()
    {
        // Both names share one builder; the badges differ only by what Init is given.
        PopupWindows.RegisterTemplate(PopUpWindowManager.PopUpsFolder + E_popWindowType.WheelIntroNoticer, BuildTemplate);
        PopupWindows.RegisterTemplate(PopUpWindowManager.PopUpsFolder + E_popWindowType.AchievementIntroNoticer, BuildTemplate);
    }

    /// <summary>A white round badge on the lower left with the feature's picture and a count bubble.</summary>
    public static GameObject BuildTemplate()
    {
        var go = new GameObject("IntroNoticer", typeof(RectTransform));
        var rt = (RectTransform)go.Transform;
        // Anchors and pivot at the lower left make X = 0 the parent's left edge, which both slides
        // rely on.
        rt.AnchorMin = rt.AnchorMax = Vector2.Zero;
        rt.Pivot = Vector2.Zero;
        rt.SizeDelta = new Vector2(128, 128);
        var n = go.AddComponent<IntroNoticer>();
        var bodyRect = UIBuilder.CreateRect(rt, "Body");
        bodyRect.Stretch();
        n.body = bodyRect.GameObject;
        var shadow = UIBuilder.CreateShadow(bodyRect, "Shadow", 64);
        shadow.RectTransform.Stretch();
        var disc = UIBuilder.CreateImage(bodyRect, "Disc", UIStyle.Panel, UISprites.Circle());
        disc.RectTransform.Stretch();
        n.button = disc.GameObject.AddComponent<Button>();
        n.button.TargetGraphic = disc;
        var pic = UIBuilder.CreateRawImage(bodyRect, "Picture", null);
        pic.RectTransform.Stretch(14);
        // Picture and count let taps through to the disc, which carries the button.
        pic.RaycastTarget = false;
        n.showingImage = pic;
        n.introImageDatas.Add(new IntroImageData { imgType = IntroImageType.luckyWheel, tex = MiniWheel() });
        n.introImageDatas.Add(new IntroImageData { imgType = IntroImageType.Achievement, tex = AchievementArt.Icon(0) });
        var bubble = UIBuilder.CreateImage(bodyRect, "Count", UIStyle.Accent, UISprites.Circle());
        bubble.RectTransform.WithAnchor(AnchorPreset.TopRight).WithPosition(-4, -4).WithSize(48, 48);
        bubble.RaycastTarget = false;
        var count = UIStyle.CreateText(bubble.RectTransform, "Text", "", UIStyle.CaptionSize, Color.White, UIStyle.Bold);
        count.RectTransform.Stretch();
        count.RaycastTarget = false;
        n.infoTex = count;
        return go;
    }

    /// <summary>A small wheel: the five sector colours around a white hub.</summary>
    public static UITexture MiniWheel() => WheelArt.Render("intro-wheel", 128, 128, (canvas, s) =>
    {
        var rect = new SkiaSharp.SKRect(4, 4, s - 4, s - 4);
        for (var k = 0; k < WheelArt.Sectors; k++)
        {
            var c = WheelArt.SectorColors[k];
            using var paint = new SkiaSharp.SKPaint { IsAntialias = true, Color = new SkiaSharp.SKColor((byte)(c.R * 255), (byte)(c.G * 255), (byte)(c.B * 255)) };
            // Skia measures angles clockwise from the right, so -90 is the top. Going back half a
            // sector centres the first one there: at 72 degrees it runs from -126 to -54.
            canvas.DrawArc(rect, -90f - WheelArt.SectorDegrees / 2f + k * WheelArt.SectorDegrees, WheelArt.SectorDegrees, true, paint);
        }
        using var hub = new SkiaSharp.SKPaint { IsAntialias = true, Color = SkiaSharp.SKColors.White };
        // Drawn last so that it covers the tips of the sectors; at 128 pixels its radius is about
        // 18.
        canvas.DrawCircle(s / 2f, s / 2f, s * 0.14f, hub);
    });
}

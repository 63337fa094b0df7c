namespace Tintaro.Engine.UI;

/// <summary>
/// Settings for a whole branch of UI: <see cref="Alpha"/> multiplies the opacity of everything below,
/// <see cref="Interactable"/> and <see cref="BlocksRaycasts"/> switch input off for it. Nested groups
/// combine (alpha multiplies, the flags must all be on) unless a group sets <see cref="IgnoreParentGroups"/>.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    private bool _ignoreParentGroups;

    /// <summary>Opacity of everything below (0..1). A change redraws the branch's quads at the next frame.</summary>
    public float Alpha
    {
        get => _alpha;
        set
        {
            var v = Math.Clamp(value, 0f, 1f);
            if (v == _alpha) return;
            _alpha = v;
            UICanvasRenderer.MarkStructureChanged();
        }
    }

    /// <summary>Controls below accept input (the event system and controls read <see cref="IsInteractable"/>).</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Graphics below can be hit by raycasts.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Stops the combination with groups above this one.</summary>
    public bool IgnoreParentGroups
    {
        get => _ignoreParentGroups;
        set { if (_ignoreParentGroups == value) return; _ignoreParentGroups = value; UICanvasRenderer.MarkStructureChanged(); }
    }

    private protected override void Register(RectTransform rt) => rt.GroupRef ??= this;

    protected internal override void OnDestroy()
    {
        if (ReferenceEquals(RectTransform.GroupRef, this)) RectTransform.GroupRef = null;
    }

    /// <summary>The group on a transform, when enabled.</summary>
    internal static CanvasGroup? On(Transform t) =>
        t is RectTransform { GroupRef: { IsDestroyed: false, IsActiveAndEnabled: true } g } ? g : null;

    /// <summary>Alpha applied to <paramref name="t"/> by the groups on it and above it.</summary>
    public static float GetAlpha(Transform t)
    {
        var a = 1f;
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            if (On(p) is not { } g) continue;
            a *= g._alpha;
            if (g.IgnoreParentGroups) break;
        }
        return a;
    }

    /// <summary>Whether controls on <paramref name="go"/> accept input as far as canvas groups go.</summary>
    public static bool IsInteractable(GameObject go)
    {
        for (Transform? p = go.Transform; p is not null; p = p.Parent)
        {
            if (On(p) is not { } g) continue;
            if (!g.Interactable) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }

    /// <summary>Whether graphics on <paramref name="go"/> can be hit as far as canvas groups go.</summary>
    public static bool AllowsRaycasts(GameObject go)
    {
        for (Transform? p = go.Transform; p is not null; p = p.Parent)
        {
            if (On(p) is not { } g) continue;
            if (!g.BlocksRaycasts) return false;
            if (g.IgnoreParentGroups) break;
        }
        return true;
    }
}

using System.Globalization;
using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.UI;
using Tintaro.Game.Colouring.Engine;
using Tintaro.Game.Framework;
using Tintaro.Game.Util;
using Color = Tintaro.Engine.Color;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>
/// One palette cell: a disc in its colour with the number on it, a ring that fills with the colour's
/// progress, a selection ring, and a check mark that shows while a completed cell shrinks away.
/// </summary>
public sealed class ColorCellNew : Behaviour
{
    public const float SelectedScale = 1.2f;
    public const float TabletScale = 0.85f;
    public const float FinishSeconds = 0.3f;
    public const float ProgressSeconds = 0.3f;
    public const float SelectSeconds = 0.15f;

    // Set with the layout.
    public GameObject? finishImage;
    public Text? numberText;
    /// <summary>The number's soft shadow, shown under a white number.</summary>
    public Text? numberShadow;
    public Image? progressFill;
    public GameObject? selectImage;
    public RectTransform? rectTransform;
    public Button? m_btn;

    // Set at run time.
    public Image? bg;
    public ColorCellInfo? cellInfo;
    public Action<int>? OnSelectColorCallBack;
    public bool isFinish;

    private bool _wired;

    public void InitColorCell(ColorCellInfo info)
    {
        cellInfo = info;
        bg = m_btn?.GameObject.GetComponent<Image>();
        if (m_btn is not null && !_wired)
        {
            m_btn.OnClick.AddListener(SelecedColorCell);
            _wired = true;
        }

        if (numberText is not null)
        {
            numberText.Value = info.num.ToString(CultureInfo.InvariantCulture);
            numberText.Color = NumberColorFor(info.color);
        }
        if (numberShadow is not null)
        {
            numberShadow.Value = numberText?.Value ?? "";
            numberShadow.GameObject.SetActive(!IsLight(info.color));
        }
        if (progressFill is not null)
        {
            progressFill.FillAmount = info.totalCount > 0 ? (float)info.fillCount / info.totalCount : 0f;
            progressFill.Color = RingColorFor(info.color);
        }
        if (bg is not null) bg.Color = info.color.WithAlpha(1f);

        finishImage?.SetActive(false);
        selectImage?.SetActive(false);

        isFinish = info.fillCount == info.totalCount;
        if (isFinish) GameObject.SetActive(false);

        var scale = Utils.IsPad() ? TabletScale : 1f;
        Transform.LocalScale = new Vector3(scale, scale, 1f);
    }

    public void SelecedColorCell()
    {
        selectImage?.SetActive(true);
        ScaleTo(SelectedScale);
        if (cellInfo is null) return;
        var num = cellInfo.num;
        ColorCellEvent.OnSelected.Invoke(num);
        var model = PaintModel.Instance;
        model.selectNum.Value = num;
        model.currentPaintColor = cellInfo.color;
        OnSelectColorCallBack?.Invoke(num);
        AudioManager.Instance?.PlayVibration();
        AudioManager.Instance?.PlayEffect(E_audioEffectType.OverOneColorEffect);
    }

    public void UnSelecedColorCell()
    {
        selectImage?.SetActive(false);
        if (!isFinish) ScaleTo(1f);
    }

    public void UpdateProgress(float progress, bool finish, Action? tweenFinish)
    {
        if (finish)
        {
            finishImage?.SetActive(true);
            numberText?.GameObject.SetActive(false);
            numberShadow?.GameObject.SetActive(false);
            Tweens.Kill(Transform);
            Transform.DOScale(0f, FinishSeconds).SetEase(Ease.InOutSine).OnComplete(() =>
            {
                if (!this) return;
                GameObject.SetActive(false);
                tweenFinish?.Invoke();
            });
        }
        isFinish = finish;
        if (progressFill is { } fill)
        {
            Tweens.Kill(fill);
            var end = Math.Clamp(progress, 0f, 1f);
            Tween.To(() => fill.FillAmount, f => fill.FillAmount = f, end, ProgressSeconds).SetEase(Ease.OutCubic).SetTarget(fill);
        }
    }

    /// <summary>Selected cells grow to 1.2 and go back to 1 (also on a tablet, where cells start at 0.85).</summary>
    private void ScaleTo(float target)
    {
        if (isFinish) return;
        Tweens.Kill(Transform);
        Transform.DOScale(target, SelectSeconds).SetEase(Ease.OutCubic);
    }

    /// <summary>Relative luminance of a colour (sRGB weights, no gamma).</summary>
    public static float Luminance(Color c) => 0.2126f * c.R + 0.7152f * c.G + 0.0722f * c.B;

    /// <summary>A colour on which white text does not read well.</summary>
    public static bool IsLight(Color c) => Luminance(c) > 0.68f;

    /// <summary>White on the colour, or the dark text colour on light colours (yellow, pastel, white).</summary>
    public static Color NumberColorFor(Color c) => IsLight(c) ? UIStyle.TextPrimary : Color.White;

    /// <summary>The progress ring: the colour itself, a shade darker for light colours so it shows on white.</summary>
    public static Color RingColorFor(Color c) =>
        IsLight(c) ? new Color(c.R * 0.72f, c.G * 0.72f, c.B * 0.72f, 1f) : c.WithAlpha(1f);
}

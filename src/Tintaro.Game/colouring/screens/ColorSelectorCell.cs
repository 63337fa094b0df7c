using Tintaro.Engine;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>A tab of the free-colour colour-group strip: the group's colour and title; a click reports the tab's index.</summary>
public sealed class ColorSelectorCell : Behaviour
{
    public Image? colorImg;
    public Button? button;
    public Text? title;
    /// <summary>The tab's position in the strip.</summary>
    public int index;
    public RectTransform? rectTransform;
    /// <summary>Told the tab's index on a click.</summary>
    public Action<int>? OnColoSelectorCellClickCallback;

    private bool _wired;

    /// <summary>Shows the colour at full opacity and the name; the click reports <see cref="index"/> once a callback is set.</summary>
    public void InitColorSelectorCell(Color color, string name)
    {
        if (button is not null && !_wired)
        {
            _wired = true;
            button.OnClick.AddListener(() => OnColoSelectorCellClickCallback?.Invoke(index));
        }
        if (colorImg is not null) colorImg.Color = color.WithAlpha(1f);
        if (title is not null) title.Value = name;
    }
}

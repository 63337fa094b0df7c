using System.Numerics;
using Tintaro.Engine;
using Tintaro.Engine.Graphics;
using Tintaro.Engine.UI;

namespace Tintaro.Game.Framework;

/// <summary>The settings button: the title band's line gear on a round tap area.</summary>
public static class SettingsGear
{
    /// <summary>The line gear, white on clear (tint it).</summary>
    public static ImageSource Gear() => TitleBandButton.GearIcon();

    /// <summary>A round gear button of <paramref name="size"/> canvas units that opens the settings window.</summary>
    public static Button Create(RectTransform parent, string name, float size) => TitleBandButton.Create(parent, name, Gear(), size);
}

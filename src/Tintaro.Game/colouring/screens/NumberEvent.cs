using Tintaro.Game.Framework;

namespace Tintaro.Game.Colouring.Screens;

/// <summary>Signals of the colour-by-number screen. Each starts with no handlers, so raising it alone is safe.</summary>
public static class NumberEvent
{
    /// <summary>Raised after every fill; the labels, the progress bar and the palette check their state.</summary>
    public static GameEvent StartCheck = new();
    /// <summary>Raised by a label that finds its region filled.</summary>
    public static GameEvent OnFilledColor = new();

    static NumberEvent() => FrameworkReset.Register(static () =>
    {
        StartCheck = new GameEvent();
        OnFilledColor = new GameEvent();
    });
}

/// <summary>Signals of the palette cells.</summary>
public static class ColorCellEvent
{
    /// <summary>A cell was selected (its colour number).</summary>
    public static GameEvent<int> OnSelected = new();
    /// <summary>A colour was completed (its colour number).</summary>
    public static GameEvent<int> OnCompleted = new();

    static ColorCellEvent() => FrameworkReset.Register(static () =>
    {
        OnSelected = new GameEvent<int>();
        OnCompleted = new GameEvent<int>();
    });
}

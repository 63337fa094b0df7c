using System.Globalization;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Progression.LuckyWheel;

/// <summary>The lucky wheel's settings. The wheel screens use and save it; remote configuration tunes it.</summary>
public sealed partial class LuckyWheelData : Model<LuckyWheelData>
{
    /// <summary>Win rate of each award, in award order.</summary>
    public readonly List<float> rates = new() { 0.6f, 0.75f, 0.8f, 0.9f, 1f };
    /// <summary>Amount of each award, in award order.</summary>
    public readonly List<int> awardNumbers = new() { 1, 2, 3, 1, 1 };

    /// <summary>The wheel is on.</summary>
    public bool IsWork;
    public float luckyWheelShowingTime = 5f;
    public float luckyWheelWaitTime = 30f;
    public int DailyTotalCount = 5;
    public int TotalFreeSpinCount = 1;

    /// <summary>Sets the rates of awards 0, 1, 2... from a comma-separated list of numbers; an empty or malformed text changes nothing.</summary>
    public void UpdateRateData(string? text)
    {
        if (!TryParseList(text, rates.Count, out var values)) return;
        for (var i = 0; i < values.Count; i++) rates[i] = (float)values[i];
    }

    /// <summary>Sets the amounts of awards 0, 1, 2... the same way, as integers.</summary>
    public void UpdateAwardNumberData(string? text)
    {
        if (!TryParseList(text, awardNumbers.Count, out var values)) return;
        for (var i = 0; i < values.Count; i++) awardNumbers[i] = (int)values[i];
    }

    /// <summary>Whether the text is a non-empty list of numbers separated by ",".</summary>
    public static bool IsNumberList(string? text) => TryParseList(text, int.MaxValue, out _);

    private static bool TryParseList(string? text, int max, out List<double> values)
    {
        values = new List<double>();
        if (string.IsNullOrEmpty(text)) return false;
        foreach (var part in text.Split(','))
        {
            if (!double.TryParse(part, NumberStyles.Float, CultureInfo.InvariantCulture, out var v)) return false;
            if (values.Count < max) values.Add(v);
        }
        return true;
    }
}

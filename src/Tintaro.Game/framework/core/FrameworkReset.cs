namespace Tintaro.Game.Framework;

/// <summary>
/// Puts the framework's statics (singleton instances, the event bus, the configuration holders,
/// localisation, the date clock) back to their start values. For tests only: the running game
/// never calls it, its statics live for the whole process.
/// </summary>
public static class FrameworkReset
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();

    /// <summary>Adds a reset; the generic singleton bases add one per closed type when first touched.</summary>
    internal static void Register(Action reset)
    {
        lock (Gate) Resets.Add(reset);
    }

    public static void ResetAll()
    {
        Action[] resets;
        lock (Gate) resets = Resets.ToArray();
        foreach (var reset in resets) reset();
        EventManager.ResetForTests();
        ViewManagerEvent.ResetForTests();
        NormalNoticeAction.ResetForTests();
        MainViewAction.ResetForTests();
        MessageBroker.ResetForTests();
        GameConfig.ResetForTests();
        AppConst.ResetForTests();
        DateManager.ResetForTests();
        LocalizationManager.ResetForTests();
        I18n.ResetForTests();
        Util.Utils.ResetForTests();
        Analytics.StatisticManager.ResetForTests();
    }
}

using System.Globalization;
using Tintaro.Engine;
using Tintaro.Game.Framework;

namespace Tintaro.Game.Ads;

/// <summary>
/// A countdown in whole seconds: each second takes one second off and shows the rest; once nothing is left,
/// the next second ends it. Stepped by elapsed real time, so a device clock moved while it runs does not
/// shorten it.
/// </summary>
public sealed class ShopCountdown
{
    private TimeSpan _remaining;
    private float _carry;

    /// <summary>The time still shown.</summary>
    public TimeSpan Remaining => _remaining;

    public bool IsRunning { get; private set; }

    /// <summary>Each second taken off, with the rest.</summary>
    public event Action<TimeSpan>? Ticked;

    /// <summary>The countdown ended.</summary>
    public event Action? Ended;

    /// <summary>Starts from <paramref name="remaining"/> and takes its first second off at once.</summary>
    public void Start(TimeSpan remaining)
    {
        _remaining = remaining;
        _carry = 0;
        IsRunning = true;
        Advance();
    }

    public void Stop()
    {
        IsRunning = false;
        _carry = 0;
    }

    /// <summary>Lets <paramref name="seconds"/> of real time pass.</summary>
    public void Step(float seconds)
    {
        if (!IsRunning || !(seconds > 0)) return;
        _carry += seconds;
        while (IsRunning && _carry >= 1f)
        {
            _carry -= 1f;
            Advance();
        }
    }

    private void Advance()
    {
        if (_remaining > TimeSpan.Zero)
        {
            _remaining -= TimeSpan.FromSeconds(1);
            Ticked?.Invoke(_remaining);
            return;
        }
        IsRunning = false;
        Ended?.Invoke();
    }

    /// <summary>"hh:mm:ss" of the time (whole hours beyond a day stay in the hours; nothing below zero).</summary>
    public static string Format(TimeSpan t)
    {
        if (t < TimeSpan.Zero) t = TimeSpan.Zero;
        var hours = (long)t.TotalHours;
        return string.Format(CultureInfo.InvariantCulture, "{0:d2}:{1:d2}:{2:d2}", hours, t.Minutes, t.Seconds);
    }
}

/// <summary>
/// The shop's free rewarded gift for the whole run: claimable once the stored end date is reached, otherwise
/// counting down to it. The red dots and the shop's shortcut icon follow its events.
/// </summary>
public sealed class ShopRvController : ComponentSingleton<ShopRvController>
{
    private readonly ShopCountdown _countdown = new();
    private bool _subscribed;

    /// <summary>The gift can be claimed now.</summary>
    public bool IsCanGetShopRv { get; private set; }

    /// <summary>The running countdown (not running while claimable).</summary>
    public ShopCountdown updateTimeCo => _countdown;

    protected override void Awake()
    {
        _countdown.Ended += SetClaimable;
        Subscribe();
        UpdateShopRvState();
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        _subscribed = true;
        EventManager.OnUpdateShopRvType += UpdateShopRvState;
    }

    /// <summary>Now is at or after the stored end date (an empty or unreadable one lies long past).</summary>
    public static bool IsShopRvCDOver() => DateManager.GetCurrentLoginDate() >= DateManager.GetNextRvShopEndDate();

    /// <summary>Compares now with the end date: claimable at once, or the countdown starts.</summary>
    public void UpdateShopRvState()
    {
        IsCanGetShopRv = false;
        _countdown.Stop();
        var over = IsShopRvCDOver();
        EventManager.OnShopRvStateChange.Invoke(over);
        if (over)
        {
            SetClaimable();
            return;
        }
        _countdown.Start((DateManager.GetNextRvShopEndDate() - DateManager.GetCurrentLoginDate()).Duration());
    }

    private void SetClaimable()
    {
        IsCanGetShopRv = true;
        EventManager.OnShopRvCanGet.Invoke(true);
    }

    protected override void Update() => _countdown.Step(Time.UnscaledDeltaTime);

    protected override void OnSingletonDestory()
    {
        _countdown.Stop();
        if (_subscribed) EventManager.OnUpdateShopRvType -= UpdateShopRvState;
        _subscribed = false;
    }
}

namespace Tintaro.Game.Framework;

public static class DateManager
{
    public static DateTime GetCurrentLoginDate() => DateTime.Now;
    internal static void ResetForTests() { }
}

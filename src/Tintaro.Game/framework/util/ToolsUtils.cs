namespace Tintaro.Game.Tools;

/// <summary>The object-graph writer, reachable from tool code.</summary>
public static class Utils
{
    public static string Serialize(object? value) => Util.Utils.Serialize(value);
}

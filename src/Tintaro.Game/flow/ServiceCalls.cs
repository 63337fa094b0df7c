using Tintaro.Game.Framework;

namespace Tintaro.Game.Flow;

/// <summary>
/// A record of calls into services that are still stand-ins (tasks, tutorial, ads, perks, jigsaw): each
/// stand-in notes its name here so the game flow's order of calls can be checked before the real service
/// exists. Main thread only.
/// </summary>
public static class ServiceCalls
{
    private static readonly List<string> Calls = new();

    static ServiceCalls() => FrameworkReset.Register(Calls.Clear);

    /// <summary>Every recorded call in order, as "Type.Member".</summary>
    public static IReadOnlyList<string> All => Calls;

    public static void Record(string call) => Calls.Add(call);

    /// <summary>How often the call was recorded.</summary>
    public static int Count(string call)
    {
        var n = 0;
        foreach (var c in Calls) if (c == call) n++;
        return n;
    }

    /// <summary>The position of the call's first record, or -1.</summary>
    public static int IndexOf(string call) => Calls.IndexOf(call);
}

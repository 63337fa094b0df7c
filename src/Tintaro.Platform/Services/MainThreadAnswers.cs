using Tintaro.Engine;
using Tintaro.Engine.Tasks;

namespace Tintaro.Platform.Services;

/// <summary>
/// How the stand-ins answer: on the engine's main thread, after a delay on its real-time clock (which keeps
/// running while game time is stopped), never inside the call that asked. Safe to call from any thread.
/// </summary>
public static class MainThreadAnswers
{
    /// <summary>Runs the answer on the main thread after the delay (the next frame at the least).</summary>
    public static void After(double seconds, Action answer)
    {
        ArgumentNullException.ThrowIfNull(answer);
        if (!MainThread.IsMainThread)
        {
            MainThread.Post(() => After(seconds, answer));
            return;
        }
        Run(seconds, answer).Forget();
    }

    private static async Task Run(double seconds, Action answer)
    {
        if (seconds > 0) await FrameTask.Delay((float)seconds, ignoreTimeScale: true);
        else await FrameTask.NextFrame();
        try
        {
            answer();
        }
        catch (Exception e)
        {
            Log.Warning("[services] an answer of a service failed: " + e.Message);
        }
    }
}

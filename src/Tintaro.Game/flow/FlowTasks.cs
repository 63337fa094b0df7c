using Tintaro.Engine;

namespace Tintaro.Game.Flow;

/// <summary>Starting work that nobody awaits.</summary>
public static class FlowTasks
{
    /// <summary>
    /// Lets the task run on its own; a failure is written to the log as a warning and goes no further
    /// (such errors never reach the player). Cancelling is not a failure.
    /// </summary>
    public static void Ignore(Task task, string what)
    {
        if (task.IsCompleted) { Observe(task, what); return; }
        task.ContinueWith(t => Observe(t, what), CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    private static void Observe(Task t, string what)
    {
        if (t.IsFaulted) Log.Warning($"[flow] {what} failed: {t.Exception!.GetBaseException().Message}");
    }
}

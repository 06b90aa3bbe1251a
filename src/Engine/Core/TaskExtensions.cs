using System.Threading.Tasks;

namespace Engine;

public static class TaskExtensions
{
    /// <summary>Fire-and-forget: a failure is logged, never thrown at the caller or lost.</summary>
    public static void Forget(this Task task, string? what = null)
    {
        if (task.IsCompleted) { Report(task, what); return; }
        task.ContinueWith(t => Report(t, what), TaskContinuationOptions.ExecuteSynchronously);
    }

    static void Report(Task t, string? what)
    {
        if (t.IsFaulted && t.Exception != null) Log.Exception(t.Exception.GetBaseException(), what ?? "background task");
    }
}

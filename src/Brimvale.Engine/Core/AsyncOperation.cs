namespace Brimvale.Engine;

/// <summary>
/// Something that finishes over several frames (a scene or resource load). A routine yielding it resumes
/// once <see cref="IsDone"/>.
/// </summary>
public class AsyncOperation
{
    /// <summary>0 to 1; a scene load held by <see cref="AllowSceneActivation"/> stops at 0.9.</summary>
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>For scene loads: while false the load holds at 0.9 and the scene does not become active.</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public event Action<AsyncOperation>? Completed;

    internal void Finish()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

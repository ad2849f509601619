namespace BurgerCounter.Engine;

/// <summary>Progress of an asynchronous scene load; activation can be held back.</summary>
public sealed class AsyncOperation
{
    internal readonly string sceneName;
    internal float loadProgress;

    internal AsyncOperation(string sceneName) => this.sceneName = sceneName;

    /// <summary>0 to 0.9 while loading; stays at 0.9 while activation is held; 1 when done.</summary>
    public float progress => isDone ? 1f : Math.Min(loadProgress, 0.9f);
    public bool isDone { get; internal set; }
    public bool allowSceneActivation { get; set; } = true;
    public event Action<AsyncOperation>? completed;

    internal void Complete()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}

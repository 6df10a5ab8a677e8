namespace Caveworks.Engine;

public enum LoadSceneMode { Single, Additive }

/// <summary>
/// A scene load or unload in progress. Progress rises to 0.9 while the scene is prepared; a load then waits
/// for <see cref="AllowSceneActivation"/>, its scene built but asleep, before it wakes the scene and reaches 1.
/// </summary>
public sealed class SceneOperation
{
    internal readonly string sceneName;
    internal readonly LoadSceneMode mode;
    internal readonly bool isUnload;
    internal readonly bool isAsync;
    internal bool cleared;
    internal double elapsed;
    internal Scene? scene;

    internal SceneOperation(string sceneName, LoadSceneMode mode, bool isUnload, bool isAsync)
    {
        this.isAsync = isAsync;
        this.sceneName = sceneName;
        this.mode = mode;
        this.isUnload = isUnload;
    }

    public string SceneName => sceneName;
    public float Progress { get; internal set; }
    public bool IsDone { get; internal set; }

    /// <summary>
    /// While false, a finished load holds at 0.9 and the scene stays out of the game: built, asleep, undrawn and
    /// not found by lookups. A replacing load has unloaded the open scenes by then.
    /// </summary>
    public bool AllowSceneActivation { get; set; } = true;

    /// <summary>Raised once, on the frame the operation completes.</summary>
    public event Action<SceneOperation>? Completed;

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
        Completed?.Invoke(this);
    }
}

using Kelvaro.Engine.Scenes;
using Kelvaro.Engine.Serialization;

namespace Kelvaro.Engine.Content;

/// <summary>What a scene operation is doing.</summary>
public enum SceneOperationKind
{
    Load = 0,
    Unload = 1,
    UnloadUnusedAssets = 2,
}

/// <summary>
/// An asynchronous scene load, unload or asset release. It advances once per frame in the scene-loading phase;
/// <see cref="Progress"/> goes from 0 to 1, and <see cref="IsDone"/> turns true at the end, also when it failed
/// (a missing or broken file): then <see cref="Failed"/> is set and <see cref="Error"/> says why. An operation never
/// hangs.
/// </summary>
public sealed class SceneOperation
{
    internal SceneOperation(SceneOperationKind kind, string sceneName)
    {
        Kind = kind;
        SceneName = sceneName;
    }

    public SceneOperationKind Kind { get; }

    public string SceneName { get; }

    /// <summary>0 to 1; 1 only when done and successful.</summary>
    public float Progress { get; internal set; }

    public bool IsDone { get; private set; }

    public bool Failed { get; private set; }

    public string? Error { get; private set; }

    /// <summary>The content problem behind a failure, when it was one.</summary>
    public ContentException? ContentError { get; private set; }

    /// <summary>The scene loaded (or unloaded).</summary>
    public Scene? Scene { get; internal set; }

    /// <summary>Raised once, when the operation is done (failed or not).</summary>
    public event Action<SceneOperation>? Completed;

    public override string ToString() => $"{Kind} {SceneName}: {(IsDone ? Failed ? "failed" : "done" : $"{Progress:P0}")}";

    internal void Succeed()
    {
        Progress = 1f;
        Finish();
    }

    internal void Fail(string error, ContentException? contentError = null)
    {
        Failed = true;
        Error = error;
        ContentError = contentError;
        Finish();
    }

    private void Finish()
    {
        if (IsDone)
        {
            return;
        }
        IsDone = true;
        Completed?.Invoke(this);
    }
}

using System;

namespace Engine;

/// <summary>A pending background load; done once the new scene has been built.</summary>
public sealed class SceneLoad
{
    public string SceneName { get; }
    public bool IsDone { get; internal set; }
    public float Progress => IsDone ? 1f : 0f;
    public event Action<SceneLoad>? Completed;
    internal SceneLoad(string name) => SceneName = name;
    internal void Complete()
    {
        IsDone = true;
        Completed?.Invoke(this);
    }
}

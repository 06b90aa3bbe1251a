using System;
using System.Collections;

namespace Engine;

/// <summary>A component with an enabled flag and the frame callbacks the game's scripts override.</summary>
public abstract partial class Behaviour : Component
{
    bool _enabled = true;
    internal bool _started;
    internal bool _startQueued;
    internal CallbackMask _mask;

    public bool enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.EnabledChanged(this);
        }
    }

    public override bool isActiveAndEnabled => _enabled && base.isActiveAndEnabled;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    /// <summary>Called on every behaviour once when the game is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    // ---- timed sequences ----

    /// <summary>Runs the body now up to its first wait and returns a handle.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Coroutines.Start(this, routine);

    public void StopCoroutine(Coroutine? handle)
    {
        if (handle != null && handle.Owner == this) handle.Stop();
    }

    public void StopAllCoroutines() => Coroutines.StopAll(this);

    // ---- calls by name ----

    public void Invoke(string methodName, float delay) => Invokes.Add(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float delay, float period) => Invokes.Add(this, methodName, delay, period);
    public void CancelInvoke() => Invokes.Cancel(this, null);
    public void CancelInvoke(string methodName) => Invokes.Cancel(this, methodName);
    public bool IsInvoking(string methodName) => Invokes.IsInvoking(this, methodName);
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    Update = 1,
    FixedUpdate = 2,
    LateUpdate = 4,
}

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

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void FixedUpdate() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }
    /// <summary>Called on every behaviour once when the game is about to quit.</summary>
    protected virtual void OnApplicationQuit() { }

    // the world calls the callbacks through these, so overrides stay plain `protected`
    internal void CallAwake() => Awake();
    internal void CallOnEnable() => OnEnable();
    internal void CallStart() => Start();
    internal void CallFixedUpdate() => FixedUpdate();
    internal void CallUpdate() => Update();
    internal void CallLateUpdate() => LateUpdate();
    internal void CallOnDisable() => OnDisable();
    internal void CallOnDestroy() => OnDestroy();
    internal void CallOnApplicationQuit() => OnApplicationQuit();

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

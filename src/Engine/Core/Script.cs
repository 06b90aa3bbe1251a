using System;
using System.Collections;

namespace Engine;

/// <summary>A component with an enabled flag and the frame callbacks the game's scripts override.</summary>
public abstract partial class Script : Component
{
    bool _enabled = true;
    internal bool _started;
    internal bool _startQueued;
    // its enable hook ran and no disable hook since: the two always come in pairs
    internal bool _on;
    internal CallbackMask _mask;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.EnabledChanged(this);
        }
    }

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    protected virtual void Created() { }
    protected virtual void WhenEnabled() { }
    protected virtual void StartUp() { }
    protected virtual void EveryStep() { }
    protected virtual void EveryFrame() { }
    protected virtual void AfterFrame() { }
    protected virtual void WhenDisabled() { }
    protected virtual void Destroyed() { }
    /// <summary>Called on every script once when the game is about to quit.</summary>
    protected virtual void Quitting() { }

    // the world calls the callbacks through these, so overrides stay plain `protected`
    internal void CallCreated() => Created();
    internal void CallWhenEnabled() => WhenEnabled();
    internal void CallStartUp() => StartUp();
    internal void CallEveryStep() => EveryStep();
    internal void CallEveryFrame() => EveryFrame();
    internal void CallAfterFrame() => AfterFrame();
    internal void CallWhenDisabled() => WhenDisabled();
    internal void CallDestroyed() => Destroyed();
    internal void CallQuitting() => Quitting();

    // ---- timed sequences ----

    /// <summary>Runs the body now up to its first wait and returns a handle.</summary>
    public Sequence RunSequence(IEnumerator routine) => Sequences.Start(this, routine);

    public void StopSequence(Sequence? handle)
    {
        if (handle != null && handle.Owner == this) handle.Stop();
    }

    public void StopAllSequences() => Sequences.StopAll(this);

    // ---- calls by name ----

    public void CallLater(string methodName, float delay) => TimedCalls.Add(this, methodName, delay, -1f);
    public void CallRepeating(string methodName, float delay, float period) => TimedCalls.Add(this, methodName, delay, period);
    public void CancelCalls() => TimedCalls.Cancel(this, null);
    public void CancelCalls(string methodName) => TimedCalls.Cancel(this, methodName);
    public bool HasPendingCalls(string methodName) => TimedCalls.IsPending(this, methodName);
}

[Flags]
internal enum CallbackMask
{
    None = 0,
    EveryFrame = 1,
    EveryStep = 2,
    AfterFrame = 4,
}

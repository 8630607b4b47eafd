using System.Collections;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Timing;
using Coaster.Runtime.Ui;

namespace Coaster.Runtime.Scenes;

/// <summary>
/// Base of every game component. The world calls the moments below; inactive objects and disabled
/// behaviours get none of the per-frame ones. <see cref="Start"/> runs once, before the first
/// <see cref="Update"/> or <see cref="FixedUpdate"/> of this behaviour, even when it is enabled late.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool StartQueued;
    internal bool OnEnableCalled;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (IsDestroyed || GameObjectOrNull == null || !GameObject.ActiveInHierarchy || !Awoken) return;
            if (value) EnableNow();
            else DisableNow();
        }
    }

    public bool IsActiveAndEnabled => _enabled && !IsDestroyed && GameObjectOrNull != null && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnTriggerEnter(Collider other) { }
    protected internal virtual void OnTriggerExit(Collider other) { }
    protected internal virtual void OnCollisionEnter(Collision collision) { }
    protected internal virtual void OnGUI(ImmediateGui gui) { }

    // Delayed calls by the name of one of this component's own parameterless methods.
    public void Invoke(string methodName, float delay) => World.Scheduler.Schedule(this, methodName, delay, -1f);
    public void InvokeRepeating(string methodName, float firstDelay, float period) => World.Scheduler.Schedule(this, methodName, firstDelay, period);
    public void CancelInvoke(string methodName) => World.Scheduler.Cancel(this, methodName);
    public void CancelInvoke() => World.Scheduler.CancelAll(this);
    public bool IsInvoking(string methodName) => World.Scheduler.IsPending(this, methodName);
    public bool IsInvoking() => World.Scheduler.IsPending(this);

    // Timed sequences on the game clock; they stop when the object is switched off or destroyed.
    public Coroutine StartCoroutine(IEnumerator routine) => World.Sequences.Start(this, routine);
    public void StopCoroutine(Coroutine routine) => World.Sequences.Stop(routine);
    public void StopAllCoroutines() => World.Sequences.StopAll(this);

    internal void Activate()
    {
        if (World.DeferActivation(this)) return;
        if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        if (!Awoken)
        {
            Awoken = true;
            Awake();
            if (IsDestroyed || !GameObject.ActiveInHierarchy) return;
        }
        if (_enabled) EnableNow();
    }

    internal void Deactivate()
    {
        if (!Awoken) return;
        if (_enabled) DisableNow();
        World.Sequences.StopAll(this);
    }

    private void EnableNow()
    {
        if (OnEnableCalled) return;
        OnEnableCalled = true;
        if (!Started && !StartQueued)
        {
            StartQueued = true;
            World.QueueStart(this);
        }
        OnEnable();
    }

    private void DisableNow()
    {
        if (!OnEnableCalled) return;
        OnEnableCalled = false;
        OnDisable();
    }

    internal override void DestroyNow()
    {
        if (IsDestroyed) return;
        World.Scheduler.CancelAll(this);
        World.Sequences.StopAll(this);
        if (Awoken) OnDestroy();
        base.DestroyNow();
    }
}

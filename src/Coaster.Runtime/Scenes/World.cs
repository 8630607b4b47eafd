using Coaster.Runtime.Audio;
using Coaster.Runtime.Input;
using Coaster.Runtime.Physics;
using Coaster.Runtime.Rendering;
using Coaster.Runtime.Services;
using Coaster.Runtime.Timing;
using Coaster.Runtime.Tweens;
using Coaster.Runtime.Ui;

namespace Coaster.Runtime.Scenes;

/// <summary>
/// The running game: every object, the game clock and the systems that advance with it.
/// One world per process run (tests make one each); everything runs on the thread that calls <see cref="Frame"/>.
/// </summary>
public sealed class World : IDisposable
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour> _startQueue = new();
    private readonly List<GameObject> _destroyQueue = new();
    private readonly List<Behaviour> _deferred = new();
    private int _deferDepth;
    private int _behaviourHoles;

    public World(GameServices? services = null)
    {
        Services = services ?? GameServices.CreateDefault();
        Clock = new GameClock();
        Scheduler = new Scheduler(Clock);
        Sequences = new SequenceRunner(Clock);
        Tweens = new TweenEngine(this);
        Physics = new PhysicsWorld(this);
        Audio = new AudioSystem(this, Services.AudioBackend);
        Input = new InputState();
        Scenes = new SceneManager(this);
        Gui = new ImmediateGui();
        Ui = new UiSystem(this);
    }

    public GameServices Services { get; }
    public GameClock Clock { get; }
    public Scheduler Scheduler { get; }
    public SequenceRunner Sequences { get; }
    public TweenEngine Tweens { get; }
    public PhysicsWorld Physics { get; }
    public AudioSystem Audio { get; }
    public InputState Input { get; }
    public SceneManager Scenes { get; }
    public ImmediateGui Gui { get; }
    public UiSystem Ui { get; }
    public RenderSettings RenderSettings { get; } = new();

    /// <summary>True while <see cref="Frame"/> runs; destroys and scene loads asked for then wait for the frame's end.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Raised after the fixed steps, updates, delayed calls, tweens and late updates of each frame.</summary>
    public event Action? FrameEnded;

    public IReadOnlyList<GameObject> AllObjects => _objects;

    public IEnumerable<GameObject> RootObjects
    {
        get
        {
            foreach (var o in _objects)
                if (o.Transform.Parent == null) yield return o;
        }
    }

    internal int IndexOfRoot(GameObject go)
    {
        var i = 0;
        foreach (var o in _objects)
        {
            if (o.Transform.Parent != null) continue;
            if (o == go) return i;
            i++;
        }
        return -1;
    }

    /// <summary>
    /// One frame. Order: fixed steps (0.02 s of game time each, accumulated from the scaled and capped
    /// frame time, a bounded number per frame so a stall cannot snowball), first-frame steps, UI pointer
    /// routing (button clicks, bar drags), Update,
    /// delayed calls and timed sequences that are due, tweens, LateUpdate, then pending destroys and a
    /// pending scene load. The host renders and runs the GUI pass after this.
    /// </summary>
    public void Frame(float realDeltaTime)
    {
        InFrame = true;
        try
        {
            Clock.BeginFrame(realDeltaTime);
            RunStarts();
            var steps = Clock.TakeFixedSteps();
            for (var i = 0; i < steps; i++)
            {
                Clock.EnterFixedStep();
                try
                {
                    ForEachLive(static b => b.FixedUpdate());
                    Physics.Step(Clock.FixedDeltaTime);
                }
                finally
                {
                    Clock.LeaveFixedStep();
                }
                RunStarts();
            }
            Ui.ProcessPointer();
            ForEachLive(static b => b.Update());
            Scheduler.RunDue();
            Sequences.RunDue();
            Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
            ForEachLive(static b => b.LateUpdate());
            Audio.Update();
        }
        finally
        {
            InFrame = false;
        }
        FlushDestroys();
        Scenes.RunPendingLoad();
        Input.EndFrame();
        CompactBehaviours();
        FrameEnded?.Invoke();
    }

    /// <summary>Releases what the world holds outside the managed heap (the physics engine's world). The world is not used after this.</summary>
    public void Dispose() => Physics.Dispose();

    /// <summary>Immediate-mode GUI pass: behaviours add labels to <see cref="Gui"/>, the host draws them.</summary>
    public void GuiPass()
    {
        Gui.Clear();
        ForEachLive(_guiCall ??= b => b.OnGUI(Gui));
    }

    // Made once: a fresh lambda over this world each pass would allocate every frame.
    private Action<Behaviour>? _guiCall;

    /// <summary>Application paused (true) or resumed (false); every live behaviour hears it.</summary>
    public void ApplicationPause(bool paused) => ForEachLive(b => b.OnApplicationPause(paused));

    private void ForEachLive(Action<Behaviour> call)
    {
        var count = _behaviours.Count;
        for (var i = 0; i < count; i++)
        {
            var b = _behaviours[i];
            if (b == null || !b.Started || !b.Enabled || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) continue;
            call(b);
        }
    }

    internal void QueueStart(Behaviour b) => _startQueue.Add(b);

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starts may queue more starts; those run in the same pass so nothing misses its first frame.
        for (var i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            if (b.IsDestroyed || b.Started) continue;
            if (!b.IsActiveAndEnabled)
            {
                // Enabled again later: it queues itself anew.
                b.StartQueued = false;
                continue;
            }
            b.Started = true;
            b.StartQueued = false;
            b.Start();
        }
        _startQueue.Clear();
    }

    internal void Register(GameObject go)
    {
        go.SceneGeneration = Scenes.Generation;
        _objects.Add(go);
    }

    internal void Unregister(GameObject go) => _objects.Remove(go);

    internal void OnComponentAdded(Component c)
    {
        if (c is Behaviour b) _behaviours.Add(b);
        Physics.OnComponentAdded(c);
        Audio.OnComponentAdded(c);
        Ui.OnComponentAdded(c);
    }

    internal void OnComponentRemoved(Component c)
    {
        if (c is Behaviour b)
        {
            var i = _behaviours.IndexOf(b);
            if (i >= 0) { _behaviours[i] = null; _behaviourHoles++; }
        }
        Physics.OnComponentRemoved(c);
        Audio.OnComponentRemoved(c);
        Ui.OnComponentRemoved(c);
        Tweens.CancelFor(c);
    }

    private void CompactBehaviours()
    {
        if (_behaviourHoles < 64) return;
        _behaviours.RemoveAll(static b => b == null);
        _behaviourHoles = 0;
    }

    /// <summary>Destroys at the end of the frame, or at once outside a frame.</summary>
    public void Destroy(GameObject go)
    {
        if (go.IsDestroyed) return;
        if (InFrame) { if (!_destroyQueue.Contains(go)) _destroyQueue.Add(go); }
        else DestroyImmediate(go);
    }

    public void DestroyImmediate(GameObject go)
    {
        Tweens.CancelFor(go);
        go.DestroyNow();
    }

    private void FlushDestroys()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var go in batch) DestroyImmediate(go);
        }
    }

    /// <summary>Keeps a root object (and its subtree) across scene loads.</summary>
    public void DontDestroyOnLoad(GameObject go)
    {
        var root = go.Transform.Root.GameObject;
        root.KeptAcrossLoads = true;
    }

    // --- Deferred activation: a scene or template is built completely before any of its behaviours wakes.

    /// <summary>Runs <paramref name="build"/> with activation held back, then wakes what it made in creation order.</summary>
    public T Build<T>(Func<T> build)
    {
        _deferDepth++;
        T result;
        try
        {
            result = build();
        }
        finally
        {
            _deferDepth--;
        }
        if (_deferDepth == 0) FlushDeferred();
        return result;
    }

    public void Build(Action build) => Build<bool>(() => { build(); return true; });

    internal bool DeferActivation(Behaviour b)
    {
        if (_deferDepth == 0) return false;
        _deferred.Add(b);
        return true;
    }

    private void FlushDeferred()
    {
        var list = _deferred.ToArray();
        _deferred.Clear();
        foreach (var b in list) b.Activate();
    }

    /// <summary>A fresh copy of a template, placed at a world pose and optionally under a parent.</summary>
    public GameObject Instantiate(Prefab prefab, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, Transform? parent = null) =>
        Build(() =>
        {
            var go = prefab.Create(this);
            if (parent != null) go.Transform.SetParent(parent, false);
            go.Transform.Position = position;
            go.Transform.Rotation = rotation;
            return go;
        });

    public GameObject Instantiate(Prefab prefab, Transform? parent = null) =>
        Build(() =>
        {
            var go = prefab.Create(this);
            if (parent != null) go.Transform.SetParent(parent, false);
            return go;
        });

    // --- Finding things. Like the engines the game was written for, these see only active objects.

    public GameObject? Find(string name)
    {
        if (name.Contains('/', StringComparison.Ordinal))
        {
            var first = name[..name.IndexOf('/', StringComparison.Ordinal)];
            foreach (var o in _objects)
                if (o.Transform.Parent == null && o.Name == first && o.ActiveInHierarchy)
                {
                    var t = o.Transform.Find(name[(first.Length + 1)..]);
                    if (t != null && t.GameObject.ActiveInHierarchy) return t.GameObject;
                }
            return null;
        }
        foreach (var o in _objects)
            if (o.Name == name && o.ActiveInHierarchy) return o;
        return null;
    }

    public GameObject? FindWithTag(string tag)
    {
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy) return o;
        return null;
    }

    public List<GameObject> FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var o in _objects)
            if (o.Tag == tag && o.ActiveInHierarchy) list.Add(o);
        return list;
    }

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        FindObjectsOfType(list, includeInactive);
        return list;
    }

    /// <summary>Like <see cref="FindObjectsOfType{T}(bool)"/>, into a list the caller keeps (cleared first): a look made every few frames allocates nothing.</summary>
    public void FindObjectsOfType<T>(List<T> into, bool includeInactive = false) where T : class
    {
        into.Clear();
        foreach (var o in _objects)
        {
            if (!includeInactive && !o.ActiveInHierarchy) continue;
            // By index: a foreach over the read-only view would box an enumerator per object.
            var comps = o.Components;
            for (var i = 0; i < comps.Count; i++)
                if (comps[i] is T t && !comps[i].IsDestroyed) into.Add(t);
        }
    }

    internal void DestroySceneObjects()
    {
        foreach (var o in _objects.ToArray())
            if (!o.IsDestroyed && o.Transform.Parent == null && !o.KeptAcrossLoads)
                DestroyImmediate(o);
        _destroyQueue.Clear();
        Physics.RestartIfEmpty();
    }
}

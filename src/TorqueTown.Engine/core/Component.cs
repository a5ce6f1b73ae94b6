using System.Collections;

namespace TorqueTown.Engine;

/// <summary>A part of a game object. Behaviours add the engine's per-frame calls.</summary>
public abstract class Component : EngineObject
{
    private GameObject? gameObject;

    // Lifecycle bookkeeping, owned by the engine.
    internal bool awoken;
    internal bool live;        // OnEnable has run and OnDisable has not
    internal bool started;
    internal bool startQueued;

    public GameObject GameObject => gameObject ?? throw new InvalidOperationException("Component is not attached");
    public Transform Transform => GameObject.Transform;

    public override string Name { get => gameObject?.Name ?? base.Name; set { if (gameObject is not null) gameObject.Name = value; else base.Name = value; } }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.Tag == tag;

    internal void Attach(GameObject go) => gameObject = go;

    /// <summary>Called once when the component is added, before any lifecycle call.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called by the engine when the component's live state changes (enabled and active, or not).</summary>
    internal virtual void OnLiveChanged(bool isLive) { }

    /// <summary>Called when the component is being destroyed, after OnDestroy.</summary>
    internal virtual void OnRemoved() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public Component? GetComponent(Type t) => GameObject.GetComponent(t);
    public bool TryGetComponent<T>(out T c) where T : class => GameObject.TryGetComponent(out c);
    public List<T> GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public void SendMessage(string method, object? argument = null, SendMessageOptions o = SendMessageOptions.DontRequireReceiver) => GameObject.SendMessage(method, argument, o);
    public void BroadcastMessage(string method, object? argument = null, SendMessageOptions o = SendMessageOptions.DontRequireReceiver) => GameObject.BroadcastMessage(method, argument, o);

    /// <summary>
    /// Called on the copy after Instantiate copied the fields, with the map from original objects to
    /// their copies; override to deep-copy state that must not be shared (meshes, lists of values).
    /// </summary>
    protected internal virtual void OnCloned(Component original, CloneMap map) { }

    internal object ShallowCopy() => MemberwiseClone();
}

/// <summary>A component with an enabled switch and the engine's lifecycle, frame and physics calls.</summary>
public abstract class Behaviour : Component
{
    private bool enabled = true;
    internal BehaviourSlots slots = BehaviourSlots.None;
    private BehaviourTraits? traits;

    /// <summary>Which of the engine's calls this behaviour's type overrides.</summary>
    internal BehaviourTraits Traits => traits ??= GameObject.Engine.TraitsOf(GetType());

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            if (!IsDestroyed && GameObject is not null) GameObject.Engine.RefreshComponent(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => live;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }
    protected internal virtual void OnApplicationPause(bool paused) { }
    protected internal virtual void OnApplicationQuit() { }
    protected internal virtual void OnTriggerEnter(Physics.Collider other) { }
    protected internal virtual void OnTriggerStay(Physics.Collider other) { }
    protected internal virtual void OnTriggerExit(Physics.Collider other) { }
    protected internal virtual void OnCollisionEnter(Physics.Collision collision) { }
    protected internal virtual void OnCollisionStay(Physics.Collision collision) { }
    protected internal virtual void OnCollisionExit(Physics.Collision collision) { }

    // Timed routines ---------------------------------------------------------------------------

    /// <summary>Starts a routine owned by this behaviour; it runs to its first wait at once.</summary>
    public Routine StartCoroutine(IEnumerator routine) => GameObject.Engine.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine)
    {
        if (routine is not null) GameObject.Engine.Routines.Stop(routine);
    }

    public void StopAllCoroutines() => GameObject.Engine.Routines.StopAll(this);

    // Delayed calls by name, in game time ------------------------------------------------------

    public void Invoke(string method, float delay) => GameObject.Engine.Invokes.Add(this, method, delay, -1f);
    public void InvokeRepeating(string method, float delay, float rate) => GameObject.Engine.Invokes.Add(this, method, delay, rate);
    public void CancelInvoke() => GameObject.Engine.Invokes.Cancel(this, null);
    public void CancelInvoke(string method) => GameObject.Engine.Invokes.Cancel(this, method);
    public bool IsInvoking() => GameObject.Engine.Invokes.IsInvoking(this, null);
    public bool IsInvoking(string method) => GameObject.Engine.Invokes.IsInvoking(this, method);

    public static void Print(object? message) => Log.Info(message?.ToString() ?? "Null");
}

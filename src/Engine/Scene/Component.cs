using System.Collections;
using System.Numerics;

namespace Engine;

/// <summary>A part attached to a game object. Lifecycle hooks are empty virtual methods.</summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    internal bool IsAttached => _gameObject != null;

    public Transform Transform => GameObject.Transform;

    public Scene Scene => GameObject.Scene;

    public GameRuntime Runtime => GameObject.Scene.Runtime;

    /// <summary>The run's clock: frame delta, step length, time scale.</summary>
    public Clock Time => Runtime.Clock;

    public GameRandom Random => Runtime.Random;

    internal int IndexOnObject { get; private set; }

    internal bool Awoken { get; set; }

    internal bool Started { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>A field-for-field copy, kept by a template pool as the component's state when built.</summary>
    internal Component CloneForPool() => (Component)MemberwiseClone();

    internal void Attach(GameObject owner, int index)
    {
        _gameObject = owner;
        IndexOnObject = index;
    }

    /// <summary>Whether hooks run: the object is active in the hierarchy and (for behaviours) the behaviour is enabled.</summary>
    public virtual bool IsActiveAndEnabled => !IsDestroyed && GameObject.ActiveInHierarchy;

    /// <summary>Runs once when the object is first active after creation (for a scene or a template: after the whole build).</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once before the first frame update or physics step, in creation order.</summary>
    protected internal virtual void Start() { }

    /// <summary>Runs when the component or its object is destroyed, and when its scene is unloaded.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>Runs when the application quits normally (window closed, quit command, end of a headless run, SIGTERM).</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Runs when the object becomes active or the behaviour enabled.</summary>
    protected internal virtual void OnEnable() { }

    /// <summary>Runs when the object becomes inactive or the behaviour disabled.</summary>
    protected internal virtual void OnDisable() { }

    /// <summary>A trigger volume on either object started to overlap a collider of the other.</summary>
    protected internal virtual void OnTriggerEnter(GameObject other) { }

    /// <summary>The overlap of <see cref="OnTriggerEnter"/> ended (also when the other side was destroyed or hidden).</summary>
    protected internal virtual void OnTriggerExit(GameObject other) { }

    /// <summary>A solid contact started with a collider of <paramref name="other"/>.</summary>
    protected internal virtual void OnCollisionEnter(GameObject other) { }

    /// <summary>Each physics step, once per touching collider.</summary>
    protected internal virtual void OnCollisionStay(GameObject other) { }

    /// <summary>A solid contact ended (also when the other side was destroyed or hidden).</summary>
    protected internal virtual void OnCollisionExit(GameObject other) { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    /// <summary>Places a copy of the template in this scene.</summary>
    public GameObject Instantiate(Template template, Vector3 position, Quaternion rotation) =>
        Scene.Instantiate(template, position, rotation);

    public GameObject Instantiate(Template template) => Scene.Instantiate(template, Vector3.Zero, Quaternion.Identity);

    /// <summary>Destroys an object now (carried out at the frame's destruction point) or after a delay in game seconds.</summary>
    public void Destroy(GameObject target, float delay = 0f) => Scene.Destroy(target, delay);

    /// <summary>Removes a single component.</summary>
    public void Destroy(Component target) => Scene.DestroyComponent(target);

    public GameObject? FindObject(string name) => Scene.Find(name);

    public GameObject? FindWithTag(string tag) => Scene.FindWithTag(tag);

    public IPrefs Prefs => Runtime.Prefs;

    public void Log(string line) => Runtime.Log.Info(line);
}

/// <summary>A component that can be enabled and disabled, and runs timed routines and delayed calls.</summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            // A component being set up in an initializer has no object yet.
            bool live = IsAttached && Awoken && !IsDestroyed;
            bool was = live && IsActiveAndEnabled;
            _enabled = value;
            if (live)
            {
                bool now = IsActiveAndEnabled;
                if (was && !now)
                {
                    OnDisable();
                }
                else if (!was && now)
                {
                    OnEnable();
                }
                Scene.NotifyEnabledChanged(this);
            }
        }
    }

    public override bool IsActiveAndEnabled => _enabled && base.IsActiveAndEnabled;

    /// <summary>Starts a timed routine; its first stretch runs now, up to its first wait.</summary>
    public Routine StartCoroutine(IEnumerator routine) => Scene.Routines.Start(this, routine);

    public void StopCoroutine(Routine? routine) => Scene.Routines.Stop(routine);

    /// <summary>Calls the public or private parameterless method of this behaviour with that name after a delay in game seconds.</summary>
    public void Invoke(string methodName, float delay)
    {
        var m = MethodCache.Find(GetType(), methodName)
                ?? throw new MissingMethodException(GetType().Name, methodName);
        var target = this;
        Scene.Routines.AddCall(this, () => m.Invoke(target, null), delay);
    }

    /// <summary>Calls a method after a delay in game seconds; ends with this behaviour's object.</summary>
    public void Invoke(Action method, float delay) => Scene.Routines.AddCall(this, method, delay);
}

/// <summary>Opt-in frame update: runs once a frame while the behaviour is active and enabled.</summary>
public interface IUpdatable
{
    void Update();
}

/// <summary>Opt-in after-frame update: runs after every frame update (cameras follow here).</summary>
public interface ILateUpdatable
{
    void LateUpdate();
}

/// <summary>Opt-in physics update: runs at each fixed physics step, before the physics world steps.</summary>
public interface IFixedUpdatable
{
    void FixedUpdate();
}

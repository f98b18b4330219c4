using System.Collections;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Serilog;

namespace Bluelight.Host.Core;

/// <summary>
/// A behaviour attached to a <see cref="SceneObject"/>. Override the hooks you need; the engine only
/// calls the per-frame and per-step hooks of types that override them.
/// All hooks run on the main thread, inside <see cref="Engine.RunFrame"/>, in the order documented there.
/// </summary>
/// <remarks>
/// Delayed calls and routines are started by method name and hooks are found by looking for
/// overrides, so a trimmed build keeps every method of every component type.
/// </remarks>
[DynamicallyAccessedMembers(ComponentMethods)]
public abstract class Component
{
    /// <summary>The members of component types that the engine looks up at run time.</summary>
    internal const DynamicallyAccessedMemberTypes ComponentMethods = DynamicallyAccessedMemberTypes.PublicMethods | DynamicallyAccessedMemberTypes.NonPublicMethods;

    private SceneObject? owner;
    private bool enabled = true;

    /// <summary>The object this component is attached to.</summary>
    public SceneObject SceneObject => owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object");

    /// <summary>The object, or null before the component is attached.</summary>
    internal SceneObject? OwnerOrNull => owner;

    /// <summary>The transform of the object the component is on.</summary>
    public Transform Transform => SceneObject.Transform;

    /// <summary>The engine the component's object belongs to.</summary>
    public Engine Engine => SceneObject.Engine;

    /// <summary>Game time, frame time and the time scale.</summary>
    public Clock Time => Engine.Clock;

    /// <summary>The engine's log.</summary>
    public ILogger Log => Engine.Log;

    /// <summary>True once the component, or the object it is on, has been destroyed; its hooks no longer run.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>OnCreate has run.</summary>
    internal bool Created { get; set; }

    /// <summary>OnEnabled has run and OnDisabled has not run since.</summary>
    internal bool Live { get; set; }

    /// <summary>OnStart has run.</summary>
    internal bool Started { get; set; }

    internal HookSet Hooks { get; private set; }

    /// <summary>Place in the order components were added to the scene; lookups return components in this order.</summary>
    internal long CreationOrder { get; set; }

    /// <summary>
    /// An enabled component on a shown object is live: it gets its per-frame and per-step hooks.
    /// Changing the flag runs OnEnabled or OnDisabled when the object is shown.
    /// </summary>
    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (owner is not null && !IsDestroyed)
            {
                Engine.RefreshLive(this);
            }
        }
    }

    /// <summary>Enabled, not destroyed, and on a shown object.</summary>
    public bool IsActiveAndEnabled => enabled && !IsDestroyed && owner is { Shown: true, IsPrototype: false };

    internal void Attach(SceneObject o)
    {
        if (owner is not null)
        {
            throw new InvalidOperationException($"{GetType().Name} is already attached to '{owner.Name}'");
        }

        owner = o;
        Hooks = HookSets.For(GetType());
    }

    // ---- Hooks, in the order the engine runs them ----

    /// <summary>Once, when the component first exists on a shown object (after the scene or template builder set its fields).</summary>
    protected internal virtual void OnCreate() { }

    /// <summary>Each time the component becomes live (enabled on a shown object). Runs right after OnCreate the first time.</summary>
    protected internal virtual void OnEnabled() { }

    /// <summary>Once, at the start of the first frame in which the component is live, before its first OnFrame.</summary>
    protected internal virtual void OnStart() { }

    /// <summary>Once per frame while live.</summary>
    protected internal virtual void OnFrame() { }

    /// <summary>Once per fixed physics step while live, before the physics engine steps.</summary>
    protected internal virtual void OnPhysicsStep() { }

    /// <summary>When this object's body starts touching another one, after the physics step.</summary>
    protected internal virtual void OnContact(ContactInfo contact) { }

    /// <summary>When another body enters a trigger volume on this object, or this object's body enters another object's trigger volume.</summary>
    protected internal virtual void OnTriggerEnter(SceneObject other) { }

    /// <summary>When that body leaves the trigger volume again.</summary>
    protected internal virtual void OnTriggerExit(SceneObject other) { }

    /// <summary>Each time the component stops being live (disabled, hidden, or about to be destroyed).</summary>
    protected internal virtual void OnDisabled() { }

    /// <summary>Once, when the component or its object is destroyed.</summary>
    protected internal virtual void OnDestroyed() { }

    // ---- Scheduling ----

    /// <summary>Runs this component's parameterless operation <paramref name="operation"/> after <paramref name="seconds"/> of game time.</summary>
    public void Invoke(string operation, float seconds) => Engine.Scheduler.Invoke(this, operation, seconds);

    /// <summary>Cancels pending delayed calls of <paramref name="operation"/>, or all of this component's when null.</summary>
    public void CancelInvoke(string? operation = null) => Engine.Scheduler.CancelInvoke(this, operation);

    /// <summary>True while a delayed call of <paramref name="operation"/> is pending.</summary>
    public bool IsInvoking(string operation) => Engine.Scheduler.IsInvoking(this, operation);

    /// <summary>Starts a timed routine; it runs to its first wait at once.</summary>
    public Routine StartRoutine(IEnumerator routine) => Engine.Scheduler.Start(this, routine, null);

    /// <summary>Starts the routine operation named <paramref name="operation"/> (a method returning IEnumerator) with the given arguments.</summary>
    public Routine StartRoutine(string operation, params object?[] args) => Engine.Scheduler.StartByName(this, operation, args);

    /// <summary>Stops <paramref name="routine"/>; it does not resume from its wait.</summary>
    public void StopRoutine(Routine routine) => routine.Stop();

    /// <summary>Stops the routines that were started by the name <paramref name="operation"/>.</summary>
    public void StopRoutine(string operation) => Engine.Scheduler.StopByName(this, operation);

    /// <summary>Stops every routine of this component, however it was started.</summary>
    public void StopAllRoutines() => Engine.Scheduler.StopAll(this);

    // ---- Shorthands ----

    /// <summary>The running instance of a component type: the first one on a shown object of the loaded scenes.</summary>
    public T? FindRunning<T>() where T : class => Engine.FindRunning<T>();

    /// <summary>Copies a template into the scene at <paramref name="position"/> and <paramref name="rotation"/>, under <paramref name="parent"/> or at the root.</summary>
    public SceneObject Instantiate(Template template, Vector3 position, Quaternion rotation, SceneObject? parent = null)
        => Engine.Instantiate(template, position, rotation, parent);

    /// <summary>Copies a template into the scene at the template's own position and rotation.</summary>
    public SceneObject Instantiate(Template template, SceneObject? parent = null) => Engine.Instantiate(template, parent);

    /// <summary>Destroys an object and everything below it (see <see cref="Engine.Destroy(SceneObject)"/>).</summary>
    public void Destroy(SceneObject target) => Engine.Destroy(target);

    /// <summary>Destroys one component (see <see cref="Engine.Destroy(Component)"/>).</summary>
    public void Destroy(Component target) => Engine.Destroy(target);

    /// <summary>The first live component of type <typeparamref name="T"/> on this component's object, or null.</summary>
    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    /// <inheritdoc/>
    public override string ToString() => owner is null ? GetType().Name : $"{GetType().Name} on {owner.Name}";
}

using System.Collections;
using Palmgrove.Platform.Diagnostics;
using Palmgrove.Platform.Physics;
using Palmgrove.Platform.Timing;

namespace Palmgrove.Platform.Scenes;

/// <summary>
/// A scripted component. Override the callbacks it needs: Awake (when made, or at the object's first
/// activation), OnEnable, Start (before its first Update, only while active and enabled), FixedUpdate,
/// Update, LateUpdate, OnDisable, OnDestroy, OnApplicationQuit. An exception escaping a callback is
/// logged once and ends only that call.
/// </summary>
public abstract class MonoBehaviour : Behaviour
{
    protected MonoBehaviour()
    {
    }

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnApplicationQuit()
    {
    }

    // Physics callbacks: triggers and contacts arrive after each fixed step's physics, controller hits during Move.
    protected virtual void OnTriggerEnter(Collider other)
    {
    }

    protected virtual void OnTriggerStay(Collider other)
    {
    }

    protected virtual void OnTriggerExit(Collider other)
    {
    }

    protected virtual void OnCollisionEnter(Collision collision)
    {
    }

    protected virtual void OnCollisionExit(Collision collision)
    {
    }

    protected virtual void OnControllerColliderHit(ControllerColliderHit hit)
    {
    }

    internal void InvokeTriggerEnter(Collider other) => Guard(Callback.TriggerEnter, other);

    internal void InvokeTriggerStay(Collider other) => Guard(Callback.TriggerStay, other);

    internal void InvokeTriggerExit(Collider other) => Guard(Callback.TriggerExit, other);

    internal void InvokeCollisionEnter(Collision collision) => Guard(Callback.CollisionEnter, collision);

    internal void InvokeCollisionExit(Collision collision) => Guard(Callback.CollisionExit, collision);

    internal void InvokeControllerColliderHit(ControllerColliderHit hit) => Guard(Callback.ControllerColliderHit, hit);

    internal override void InvokeAwake() => Guard(Callback.Awake);

    internal override void InvokeOnEnable() => Guard(Callback.OnEnable);

    internal override void InvokeOnDisable() => Guard(Callback.OnDisable);

    internal override void InvokeOnDestroy() => Guard(Callback.OnDestroy);

    internal void InvokeStart() => Guard(Callback.Start);

    internal void InvokeUpdate() => Guard(Callback.Update);

    internal void InvokeFixedUpdate() => Guard(Callback.FixedUpdate);

    internal void InvokeLateUpdate() => Guard(Callback.LateUpdate);

    internal void InvokeApplicationQuit() => Guard(Callback.ApplicationQuit);

    // The callback is named rather than passed as a delegate: the frame loop calls thousands of these a
    // frame, and a delegate (or a closure over the argument) per call would be garbage every frame.
    void Guard(Callback callback, object? argument = null)
    {
        using var context = world.Tasks.Use();
        try
        {
            switch (callback)
            {
                case Callback.Update: Update(); break;
                case Callback.FixedUpdate: FixedUpdate(); break;
                case Callback.LateUpdate: LateUpdate(); break;
                case Callback.Start: Start(); break;
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
                case Callback.ApplicationQuit: OnApplicationQuit(); break;
                case Callback.TriggerEnter: OnTriggerEnter((Collider)argument!); break;
                case Callback.TriggerStay: OnTriggerStay((Collider)argument!); break;
                case Callback.TriggerExit: OnTriggerExit((Collider)argument!); break;
                case Callback.CollisionEnter: OnCollisionEnter((Collision)argument!); break;
                case Callback.CollisionExit: OnCollisionExit((Collision)argument!); break;
                case Callback.ControllerColliderHit: OnControllerColliderHit((ControllerColliderHit)argument!); break;
            }
        }
        catch (Exception ex)
        {
            world.Log.Exception(ex);
        }
    }

    enum Callback
    {
        Awake,
        OnEnable,
        Start,
        FixedUpdate,
        Update,
        LateUpdate,
        OnDisable,
        OnDestroy,
        ApplicationQuit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
        CollisionEnter,
        CollisionExit,
        ControllerColliderHit,
    }

    /// <summary>Starts a routine; it runs at once up to its first yield. Null (and an error line) on an inactive object.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine) => world.Coroutines.Start(this, routine, null);

    /// <summary>Starts the routine method named <paramref name="methodName"/> (no parameters or one).</summary>
    public Coroutine? StartCoroutine(string methodName, object? argument = null) => world.Coroutines.StartByName(this, methodName, argument);

    public void StopCoroutine(Coroutine? routine) => world.Coroutines.Stop(this, routine);

    public void StopCoroutine(IEnumerator? routine) => world.Coroutines.Stop(this, routine);

    /// <summary>Stops every routine of this behaviour made by the method <paramref name="methodName"/>.</summary>
    public void StopCoroutine(string methodName) => world.Coroutines.Stop(this, methodName);

    public void StopAllCoroutines() => world.Coroutines.StopAll(this);

    /// <summary>Calls the parameterless method <paramref name="methodName"/> after <paramref name="time"/> seconds of game time.</summary>
    public void Invoke(string methodName, float time) => world.Coroutines.Invoke(this, methodName, time, -1);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="time"/> seconds, then every <paramref name="repeatRate"/> seconds.</summary>
    public void InvokeRepeating(string methodName, float time, float repeatRate) => world.Coroutines.Invoke(this, methodName, time, repeatRate);

    public void CancelInvoke() => world.Coroutines.CancelInvoke(this, null);

    public void CancelInvoke(string methodName) => world.Coroutines.CancelInvoke(this, methodName);

    public bool IsInvoking(string methodName) => world.Coroutines.IsInvoking(this, methodName);

    public bool IsInvoking() => world.Coroutines.IsInvoking(this, null);

    public static void print(object? message) => Debug.Log(message);

    /// <summary>Scaled frame time of this World (shortcut for game code).</summary>
    protected static float deltaTime => Time.deltaTime;
}

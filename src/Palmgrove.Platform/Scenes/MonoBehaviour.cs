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

    internal void InvokeTriggerEnter(Collider other) => Guard(() => OnTriggerEnter(other));

    internal void InvokeTriggerStay(Collider other) => Guard(() => OnTriggerStay(other));

    internal void InvokeTriggerExit(Collider other) => Guard(() => OnTriggerExit(other));

    internal void InvokeCollisionEnter(Collision collision) => Guard(() => OnCollisionEnter(collision));

    internal void InvokeCollisionExit(Collision collision) => Guard(() => OnCollisionExit(collision));

    internal void InvokeControllerColliderHit(ControllerColliderHit hit) => Guard(() => OnControllerColliderHit(hit));

    internal override void InvokeAwake() => Guard(Awake);

    internal override void InvokeOnEnable() => Guard(OnEnable);

    internal override void InvokeOnDisable() => Guard(OnDisable);

    internal override void InvokeOnDestroy() => Guard(OnDestroy);

    internal void InvokeStart() => Guard(Start);

    internal void InvokeUpdate() => Guard(Update);

    internal void InvokeFixedUpdate() => Guard(FixedUpdate);

    internal void InvokeLateUpdate() => Guard(LateUpdate);

    internal void InvokeApplicationQuit() => Guard(OnApplicationQuit);

    void Guard(Action callback)
    {
        using var context = world.Tasks.Use();
        try
        {
            callback();
        }
        catch (Exception ex)
        {
            world.Log.Exception(ex);
        }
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

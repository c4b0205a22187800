using System.Numerics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Physics;

/// <summary>A contact between this object's collider and another one, as OnCollisionEnter/OnCollisionExit receive it.</summary>
public sealed class Collision
{
    readonly ContactPoint[] contactPoints;

    internal Collision(Collider thisCollider, Collider other, ContactPoint[] contacts, Vector3 relativeVelocity, Vector3 impulse)
    {
        this.thisCollider = thisCollider;
        collider = other;
        contactPoints = contacts;
        this.relativeVelocity = relativeVelocity;
        this.impulse = impulse;
    }

    /// <summary>The receiving object's collider that touched.</summary>
    public Collider thisCollider { get; }

    /// <summary>The other object's collider.</summary>
    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>This body's velocity minus the other's, taken before the step that made the contact.</summary>
    public Vector3 relativeVelocity { get; }

    /// <summary>Total normal impulse the solver applied at the contacts (zero on exit).</summary>
    public Vector3 impulse { get; }

    /// <summary>How many contact points there are; 0 when the contact ended.</summary>
    public int contactCount => contactPoints.Length;

    /// <summary>A copy of the contact points.</summary>
    public ContactPoint[] contacts => (ContactPoint[])contactPoints.Clone();

    public ContactPoint GetContact(int index) => contactPoints[index];

    /// <summary>Copies the contact points into <paramref name="into"/>; returns how many were copied.</summary>
    public int GetContacts(ContactPoint[] into)
    {
        var n = Math.Min(into.Length, contactPoints.Length);
        Array.Copy(contactPoints, into, n);
        return n;
    }
}

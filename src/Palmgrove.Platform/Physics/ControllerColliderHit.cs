using System.Numerics;
using Palmgrove.Platform.Scenes;

namespace Palmgrove.Platform.Physics;

/// <summary>A collider a <see cref="CharacterController"/> ran into during <see cref="CharacterController.Move"/>.</summary>
public sealed class ControllerColliderHit
{
    internal ControllerColliderHit(CharacterController controller, Collider collider, Vector3 point, Vector3 normal, Vector3 moveDirection, float moveLength)
    {
        this.controller = controller;
        this.collider = collider;
        this.point = point;
        this.normal = normal;
        this.moveDirection = moveDirection;
        this.moveLength = moveLength;
    }

    public CharacterController controller { get; }

    public Collider collider { get; }

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    public Rigidbody? rigidbody => collider.attachedRigidbody;

    /// <summary>The touching point in world space.</summary>
    public Vector3 point { get; }

    /// <summary>The surface normal there, facing the controller.</summary>
    public Vector3 normal { get; }

    /// <summary>Unit direction of the move part that ran into the collider.</summary>
    public Vector3 moveDirection { get; }

    /// <summary>How far that move part went before it was stopped.</summary>
    public float moveLength { get; }
}

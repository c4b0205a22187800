using Palmgrove.Platform.Physics;

namespace Palmgrove.Game.Levels.Sodoma;

/// <summary>A dropped rock: pushed forward and down every frame and tumbling about its own x axis.</summary>
public sealed class FallingRock : MonoBehaviour
{
    public Rigidbody? rb;
    public float rotationSpeed = 100f;

    protected override void Start() => rb = GetComponent<Rigidbody>();

    protected override void Update()
    {
        if (rb is null)
        {
            return;
        }
        // Once a frame, so the push grows with the frame rate, as the rocks were tuned.
        rb.AddForce((transform.forward + Vector3.UnitY * -1f) * rotationSpeed);
        transform.Rotate(rotationSpeed * 0.5f * Time.deltaTime, 0, 0);
    }
}

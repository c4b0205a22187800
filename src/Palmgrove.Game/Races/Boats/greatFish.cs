using Palmgrove.Platform.Animation;

namespace Palmgrove.Game.Races.Boats;

/// <summary>
/// The great fish a detector releases on the device of the boat that entered it: it appears 72 units ahead of
/// the boat facing it, leaps out of the sea and rushes at it ever faster, and sends the boat back to its last
/// checkpoint when it comes within 10 units. It catches once, then goes; it is gone after 10 seconds anyway,
/// and at once when its boat is.
/// </summary>
public sealed class greatFish : MonoBehaviour
{
    public const float StartDistance = 72f;
    public const float AttackDistance = 100f;
    public const float CatchDistance = 10f;
    public const float AttackHeight = 15f;
    public const float LifeSeconds = 10f;
    public const float RemovalAfterCatch = 0.1f;

    /// <summary>The boat it chases; set on the copy before its first frame.</summary>
    public GameObject? player;
    public GameObjectTemplate? explosion;
    public Vector3 startPos;
    public Animator? animator;
    public float velocidad = 40f;

    /// <summary>The boat has been caught: the fish waits for its removal and never attacks again.</summary>
    public bool caught;

    bool attacking;

    protected override void Start()
    {
        if (!player)
        {
            Debug.LogWarning($"{name}: no boat to chase; the fish goes.");
            Destroy(gameObject);
            return;
        }
        Destroy(gameObject, LifeSeconds);
        var angles = transform.eulerAngles;
        transform.eulerAngles = new Vector3(angles.X, player!.transform.eulerAngles.Y + 180f, angles.Z);
        transform.position = player.transform.position - (StartDistance * transform.forward);
        animator = GetComponentInChildren<Animator>(true);
        startPos = transform.position;
    }

    protected override void Update()
    {
        if (caught)
        {
            return;
        }
        if (!player)
        {
            // The boat left the match: nothing to chase.
            caught = true;
            Destroy(gameObject);
            return;
        }
        var target = player!.transform.position;
        transform.LookAt(target);
        var d = Vector3.Distance(transform.position, target);
        if (d <= AttackDistance)
        {
            if (!attacking)
            {
                attacking = true;
                if (explosion is not null)
                {
                    Instantiate(explosion, new Vector3(transform.position.X, 0, transform.position.Z), Quaternion.Identity);
                }
                transform.position = new Vector3(transform.position.X, AttackHeight, transform.position.Z);
                animator?.SetBool("ATTACK", true);
            }
            velocidad += 1f;
            transform.position += transform.forward * velocidad * Time.deltaTime;
        }
        if (d <= CatchDistance)
        {
            Catch();
        }
    }

    void Catch()
    {
        caught = true;
        Destroy(gameObject, RemovalAfterCatch);
        player!.GetComponent<BoatFloatUpDownSync>()?.Respawn();
        animator?.SetBool("ATTACK", false);
        transform.eulerAngles = Vector3.Zero;
        transform.position = startPos;
    }
}

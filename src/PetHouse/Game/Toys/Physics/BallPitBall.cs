using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Randomness;
using Engine.Rendering;
using Engine.Timing;

namespace PetHouse.Game.Toys.Physics;

/// <summary>One ball of the ball pit: it takes a random colour and is put back above the pit when it stays away too long.</summary>
public class BallPitBall : Behaviour
{
    public Rigidbody2D? rb;
    public SpriteRenderer? mr;
    public Sprite[] mats = [];
    public Transform? pit;
    public float returnTime = 3f;
    public float returnDistance = 2f;
    public float returnTimer;

    protected override void Start()
    {
        returnTimer = returnTime;
        if (IsAlive(mr) && mats.Length > 0)
        {
            mr.Sprite = mats[Rng.Range(0, mats.Length)];
        }
    }

    protected override void Update()
    {
        if (pit is null || Vector3.Distance(Transform.Position, pit.Position) <= returnDistance)
        {
            return;
        }

        returnTimer -= Time.DeltaTime;
        if (returnTimer <= 0f)
        {
            returnTimer = returnTime;
            Transform.Position = pit.Position + new Vector3(0f, 1f, 0.75f);
        }
    }
}

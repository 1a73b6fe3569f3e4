using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Timing;
using PetHouse.Game.Infrastructure.Audio;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>
/// One platform of the jumper: plain, fake (gives way on landing) or collapsing (breaks piece by
/// piece while the pet stands on it). May carry a coin or the gift box.
/// </summary>
public sealed class JumperPlatformV2 : Behaviour
{
    public bool isCorrectPath;
    public bool isBroken;
    public bool isFake;
    public bool isCollapsing;
    public float collapseTime;
    public List<Rigidbody2D> brokenParts = [];
    public float breakTorque = 10f;
    public float breakImpulse = 1f;
    public float collapseTimeStart;
    public bool broken;
    public bool[] isPartBroken = [];
    public SceneObject? gift;
    public SceneObject? coin;
    public bool hasAnimal;

    protected override void Start()
    {
        isPartBroken = new bool[brokenParts.Count];
        collapseTimeStart = collapseTime;
    }

    protected override void Update() => StepCollapse(Time.DeltaTime);

    /// <summary>Counts the collapse down while the pet stands here; the pieces fall one by one and the last takes the pet along.</summary>
    public void StepCollapse(float dt)
    {
        if (!isCollapsing || !hasAnimal || broken)
        {
            return;
        }

        collapseTime -= dt;
        int n = brokenParts.Count;
        // A count that lands exactly on zero is up too: the platform breaks then, so its last piece must fall with it.
        for (int i = 0; i < n; i++)
        {
            if (i < isPartBroken.Length && !isPartBroken[i] && (collapseTime < collapseTimeStart * (n - 1 - i) / n || collapseTime <= 0f))
            {
                BreakPart(i);
            }
        }

        if (collapseTime <= 0f)
        {
            JumperControllerV2? game = JumperControllerV2.instance;
            if (game is not null && ReferenceEquals(game.currentPlatform, this) && !game.jumping)
            {
                game.Failed(true);
                hasAnimal = false;
            }

            broken = true;
        }
    }

    public void BreakPart(int i)
    {
        if (hasAnimal)
        {
            SoundController.Play(Sounds.GroundBreak);
        }

        if (i < isPartBroken.Length)
        {
            isPartBroken[i] = true;
        }

        Rigidbody2D piece = brokenParts[i];
        if (!IsAlive(piece))
        {
            return;
        }

        piece.IsKinematic = false;
        piece.AddForce(new Vector2(0f, -breakImpulse), ForceMode2D.Impulse);
        piece.AddTorque(i % 2 == 0 ? -breakTorque : breakTorque, ForceMode2D.Impulse);
    }

    public void Break() => broken = true;
}

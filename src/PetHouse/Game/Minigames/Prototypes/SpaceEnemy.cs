using System.Numerics;
using Engine.Core;
using Engine.Physics2D;
using Engine.Timing;

namespace PetHouse.Game.Minigames.Prototypes;

/// <summary>An enemy of the space shooter: flies left on a wave and is removed by a shot, or once past the left edge.</summary>
public sealed class SpaceEnemy : Behaviour, ITriggerHandler2D, ICollisionHandler2D
{
    public const string ProjectileTag = "Projectile";

    public float startY;
    public float moveSpeed = 3f;
    public float yFreq = 2f;
    public float yAmplitude = 1f;
    public float timer;

    /// <summary>Past this x the enemy has left the screen for good.</summary>
    public float removeBelowX = -30f;

    protected override void Awake() => startY = Transform.Position.Y;

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        timer += dt;
        Vector3 p = Transform.Position;
        float y = startY + (MathF.Sin(timer * yFreq) * yAmplitude) - (0.5f * yAmplitude);
        Transform.Position = new Vector3(p.X - (dt * moveSpeed), y, p.Z);
        if (Transform.Position.X < removeBelowX)
        {
            Destroy(SceneObject);
        }
    }

    public void OnTriggerEnter2D(Collider2D other) => HitBy(other.SceneObject);

    public void OnCollisionEnter2D(Collision2D collision) => HitBy(collision.SceneObject);

    private void HitBy(SceneObject other)
    {
        if (other.CompareTag(ProjectileTag))
        {
            Destroy(SceneObject);
        }
    }
}

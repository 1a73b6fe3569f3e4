/*
 * Update advances two independent timers, one spawning enemies and one firing projectiles, then
 * reads the joystick and moves the ship. The joystick knob's local position is the shared state:
 * StepJoystick writes it from the pointer, and Update turns it into speed. A press that lands on
 * the joystick starts a drag, which lasts until release even if the pointer leaves the knob.
 */
using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Randomness;
using Engine.Timing;
using Engine.UI;

namespace PetHouse.Game.Minigames.Prototypes;

/// <summary>
/// The space shooter: the ship moves with an on-screen joystick inside a fixed box and fires by
/// itself; enemies come from the right, one at a random spawn point each second.
/// </summary>
public sealed class SpaceController : Behaviour
{
    public const string JoystickTag = "Joystick";

    public Transform? playerTransform;
    public Transform? playerFirePoint;
    public Transform? transformJoystick;
    public EventSystem? uiEventSystem;
    public float playerSpeed = 8f;
    public float joystickDistance = 128f;
    public bool joystickClicked;
    public SceneObject? projectile;
    public SceneObject? enemy;
    public float fireRate = 0.5f;
    public float fireTimer;
    public float enemyTimer;
    public float enemyRate = 1f;
    public Transform?[] enemySpawns = [];

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        enemyTimer += dt;
        if (enemyTimer >= enemyRate)
        {
            // Subtracting the rate keeps the remainder, so a timer at 1.02 restarts from 0.02 and
            // the average pace holds. The interval is spent even when nothing can be spawned.
            enemyTimer -= enemyRate;
            // The length test keeps Pick away from an empty array, and the pattern skips slots
            // left null.
            if (IsAlive(enemy) && enemySpawns.Length > 0 && Rng.Pick(enemySpawns) is { } spawn && IsAlive(spawn))
            {
                SceneObject made = SceneObject.Instantiate(enemy, spawn.Position, Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f));
                made.SetActive(true);
            }
        }

        fireTimer += dt;
        if (fireTimer >= fireRate)
        {
            fireTimer -= fireRate;
            if (IsAlive(projectile) && IsAlive(playerFirePoint))
            {
                SceneObject.Instantiate(projectile, playerFirePoint.Position, Quaternion.Identity).SetActive(true);
            }
        }

        // The joystick is read before the move so that this frame's drag or release already
        // counts.
        StepJoystick();
        if (IsAlive(transformJoystick) && IsAlive(playerTransform) && transformJoystick.LocalPosition != Vector3.Zero)
        {
            // Speed grows with the drag: at the full 128 units the ship moves 8 units per second,
            // at 64 it moves 4.
            Vector3 offset = transformJoystick.LocalPosition / joystickDistance * dt * playerSpeed;
            Vector3 p = playerTransform.Position + new Vector3(offset.X, offset.Y, 0f);
            playerTransform.Position = new Vector3(Math.Clamp(p.X, -10f, 10f), Math.Clamp(p.Y, -7f, 7f), p.Z);
        }
    }

    private void StepJoystick()
    {
        if (!IsAlive(transformJoystick))
        {
            return;
        }

        Vector2 pointer = new(Input.MousePosition.X, Input.MousePosition.Y);
        if (Input.GetMouseButtonDown(0) && (uiEventSystem ?? EventSystem.Current) is { } events)
        {
            List<RaycastResult> hits = events.RaycastAll(pointer);
            // Only the first hit counts, so another element ahead of the joystick in the results
            // prevents the drag.
            joystickClicked = hits.Count > 0 && hits[0].SceneObject.CompareTag(JoystickTag);
        }

        if (Input.GetMouseButtonUp(0))
        {
            joystickClicked = false;
            // Centring the knob also stops the ship, because Update moves it only while this
            // position is not zero.
            transformJoystick.LocalPosition = Vector3.Zero;
        }

        if (!joystickClicked)
        {
            return;
        }

        Vector3 z = transformJoystick.Position;
        // The knob first jumps to the pointer, and its distance is then measured in local space,
        // where the centre is zero. A local offset of (256, 0, 0) is cut to (128, 0, 0), keeping
        // its direction.
        transformJoystick.Position = new Vector3(pointer.X, pointer.Y, z.Z);
        Vector3 local = transformJoystick.LocalPosition;
        float length = local.Length();
        if (length > joystickDistance)
        {
            transformJoystick.LocalPosition = local / length * joystickDistance;
        }
    }
}

using System.Numerics;
using Engine.Cameras;
using Engine.Core;
using Engine.Input;
using Engine.Physics2D;
using Engine.Scenes;
using Engine.Timing;

namespace PetHouse.Game.Minigames.Prototypes;

/// <summary>
/// The mountain runner's ball: pushed to the right, it jumps while the screen is held on the ground
/// and dives while it is held in the air; a hard head-on hit ends the run, and a tap then starts over.
/// </summary>
public sealed class PlayerController : Behaviour, ICollisionHandler2D
{
    /// <summary>Radius of the ground test below the runner.</summary>
    public const float GroundProbe = 0.9f;

    public Transform? bodyTransform;
    public Vector3 previousPosition;
    public Rigidbody2D? body;
    public Camera? cam;
    public int maskGround;
    public Vector2 runForce = new(10f, 0f);
    public Vector2 jumpForce = new(0f, 60f);
    public Vector2 diveForce = new(0f, -60f);
    public float camOffset = 10f;
    public bool gameOver;
    public Vector2 lastVel;

    /// <summary>A crash: at least 20 units per second, heading within about 37 degrees straight into the surface.</summary>
    public static bool IsCrash(Vector2 velocity, Vector2 normal)
    {
        float speed = velocity.Length();
        return speed >= 20f && Vector2.Dot(velocity / speed, normal) < -0.8f;
    }

    protected override void Start()
    {
        bodyTransform?.SetParent(null, true);
        previousPosition = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (!IsAlive(body))
        {
            return;
        }

        lastVel = body.Velocity;
        Vector3 at = Transform.Position;
        if (IsAlive(bodyTransform))
        {
            bodyTransform.Position = at;
        }

        previousPosition = at;
        if (gameOver)
        {
            return;
        }

        body.AddForce(runForce);
        if (Input.GetMouseButton(0))
        {
            bool grounded = Physics2D.OverlapCircle(new Vector2(at.X, at.Y - 0.01f), GroundProbe, maskGround) is not null;
            body.AddForce(grounded ? jumpForce : diveForce);
        }
    }

    protected override void Update()
    {
        if (IsAlive(bodyTransform))
        {
            float step = Time.FixedDeltaTime;
            float t = step > 0f ? (Time.Elapsed - Time.FixedTime) / step : 1f;
            bodyTransform.Position = Vector3.Lerp(previousPosition, Transform.Position, Math.Clamp(t, 0f, 1f));
        }

        if (gameOver)
        {
            if (Input.GetMouseButtonDown(0))
            {
                SceneManager.LoadScene(0);
            }

            return;
        }

        if (IsAlive(cam) && IsAlive(bodyTransform))
        {
            Vector3 b = bodyTransform.Position;
            float size = MathF.Max(5f, b.Y - camOffset) / 1.6f;
            cam.OrthographicSize = size;
            cam.Transform.Position = new Vector3(b.X + (size * cam.Aspect * 0.8f), (b.Y + camOffset) / 1.6f, -10f);
        }
    }

    public void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.ContactCount > 0 && IsCrash(lastVel, collision.GetContact(0).Normal))
        {
            gameOver = true;
        }
    }

    /// <summary>The world shift: the runner, its body and its drawn body move along x, keeping their speed.</summary>
    public void MoveBy(float dx)
    {
        var d = new Vector3(dx, 0f, 0f);
        if (IsAlive(body))
        {
            body.Position += new Vector2(dx, 0f);
        }
        else
        {
            Transform.Position += d;
        }

        previousPosition += d;
        if (IsAlive(bodyTransform))
        {
            bodyTransform.Position += d;
        }
    }
}

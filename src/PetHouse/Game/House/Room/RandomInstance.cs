using System.Numerics;
using Engine.Core;
using Engine.Logging;

namespace PetHouse.Game.House.Room;

/// <summary>Makes copies of a child template at intervals, at stepped random positions and turns that never repeat the last value of an axis.</summary>
public class RandomInstance : Behaviour
{
    public SceneObject? templet;
    public float RandomTime;
    public int Num;
    public int timeNow;
    public Vector3 RandomRot1;
    public Vector3 RandomRot2;
    public float RotQuater;
    public Vector3 lastRot;
    public Vector3 RandomPos1;
    public Vector3 RandomPos2;
    public float PosQuater;
    public Vector3 lastPos;

    /// <summary>Takes only an object below this one.</summary>
    public SceneObject? Templet
    {
        get => templet;
        set
        {
            if (IsOwnChild(value))
            {
                templet = value;
            }
        }
    }

    private bool IsOwnChild(SceneObject? candidate) =>
        candidate != null && candidate != SceneObject && candidate.Transform.IsChildOf(Transform);

    protected override void Start()
    {
        if (templet != null && !IsOwnChild(templet))
        {
            Log.Error("模板必须是本物体的子物体", this);
            templet = null;
        }

        if (templet != null && RandomTime > 0f && (PosQuater > 0f || RotQuater > 0f))
        {
            Invoke(Spawn, RandomTime);
        }
    }

    private void Spawn()
    {
        if (templet == null)
        {
            return;
        }

        SceneObject copy = SceneObject.Instantiate(templet, templet.Transform.Parent);
        if (PosQuater > 0f)
        {
            lastPos = Draw(RandomPos1, RandomPos2, PosQuater, lastPos);
            copy.Transform.LocalPosition = lastPos;
        }

        if (RotQuater > 0f)
        {
            lastRot = Draw(RandomRot1, RandomRot2, RotQuater, lastRot);
            copy.Transform.LocalEulerAngles = lastRot;
        }

        timeNow++;
        if (timeNow < Num || Num <= 0)
        {
            Invoke(Spawn, RandomTime);
        }
    }

    private static Vector3 Draw(Vector3 from, Vector3 to, float step, Vector3 last) => new(
        DrawAxis(from.X - to.X, step, last.X),
        DrawAxis(from.Y - to.Y, step, last.Y),
        DrawAxis(from.Z - to.Z, step, last.Z));

    // Its own stream: a spawner's draws leave the game's shared random sequence (pets' choices, toys) as it was.
    private static readonly Random Scatter = new();

    /// <summary>A multiple of the step within half the range either side of 0; the last value is drawn again when another one is possible.</summary>
    public static float DrawAxis(float range, float step, float last)
    {
        bool canDiffer = MathF.Abs(range) > 2f * step;
        while (true)
        {
            float value = step * MathF.Truncate(((float)Scatter.NextDouble() - 0.5f) * range / step);
            if (!canDiffer || value != last)
            {
                return value;
            }
        }
    }

    protected override void OnDestroy() => CancelInvoke();
}

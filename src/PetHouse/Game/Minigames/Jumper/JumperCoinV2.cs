using System.Numerics;
using Engine.Core;
using Engine.Timing;

namespace PetHouse.Game.Minigames.Jumper;

/// <summary>A coin on a platform: it moves with the world shift and seems to spin.</summary>
public sealed class JumperCoinV2 : Behaviour
{
    protected override void OnEnable() => JumperControllerV2.instance?.transformsToReposition.Add(Transform);

    protected override void OnDisable() => JumperControllerV2.instance?.transformsToReposition.Remove(Transform);

    protected override void Update() => Transform.LocalScale = new Vector3(MathF.Sin(4f * Time.Elapsed), 1f, 1f);
}

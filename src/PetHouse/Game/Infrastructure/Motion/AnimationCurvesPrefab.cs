using Engine.Core;
using Engine.Logging;
using Engine.Mathematics;

namespace PetHouse.Game.Infrastructure.Motion;

/// <summary>A shared set of curves the pulse components pick from by <see cref="AnimationCurves"/>.</summary>
public class AnimationCurvesPrefab : Behaviour
{
    public AnimationCurve?[] animationCurves = [];

    /// <summary>The curve at the type's index; null with a warning when the set has no such curve.</summary>
    public AnimationCurve? GetCurveByType(AnimationCurves type)
    {
        int index = (int)type;
        if (index < 0 || index >= animationCurves.Length)
        {
            Log.Warning("AnimationCurvesPrefab on " + SceneObject.Name + " has no curve " + type);
            return null;
        }

        return animationCurves[index];
    }
}

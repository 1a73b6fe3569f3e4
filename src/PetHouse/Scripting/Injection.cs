using System.Numerics;
using Engine.Core;
using Engine.Mathematics;

namespace PetHouse.Scripting;

/// <summary>The kind of value an <see cref="Injection"/> carries.</summary>
public enum ValueType
{
    FloatValue = 0,
    IntValue = 1,
    StringValue = 2,
    Vector2Value = 3,
    Vector3Value = 4,
    AtlasValue = 5,
    AniCurveValue = 6,
    ObjectValue = 7,
    ListObjectValue = 8,
}

/// <summary>A value set on a scripted object in scene data, published to its script under <see cref="name"/>.</summary>
[Serializable]
public sealed class Injection
{
    public string remark = string.Empty;
    public string name = string.Empty;
    public ValueType valueType;
    public EngineObject? objValue;
    public List<EngineObject>? listObjValue;
    public string? strValue;
    public int intValue;
    public float floatValue;
    public Vector2 vec2Value;
    public Vector3 vec3Value;
    public List<string>? listStrValue;
    public EngineObject? atlasValue;
    public AnimationCurve? aniCurve;
}

/// <summary>Injections shared by several scripted objects of a scene.</summary>
public sealed class SceneInjections : Behaviour
{
    public List<Injection> variables = new();
}

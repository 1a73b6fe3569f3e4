using Engine.Core;
using Engine.Rendering;
using Engine.Timing;

namespace PetHouse.Services.Publisher.Effects;

/// <summary>Lowers the material's "_AllPower" from its start by a share of the start per second, without a floor.</summary>
public sealed class SM_TransRimShaderFader : Behaviour
{
    public const string PowerProperty = "_AllPower";

    public float startStr = 2f;
    public float speed = 2f;

    private float power;

    protected override void Start() => power = startStr;

    protected override void Update()
    {
        power -= speed * startStr * Time.DeltaTime;
        SceneObject.GetComponent<Renderer>()?.Material?.SetFloat(PowerProperty, power);
    }
}

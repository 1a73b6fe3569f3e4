using Engine.Core;
using PetHouse.Services.Publisher;

namespace PetHouse.Tests.Services.Publisher;

/// <summary>The tests' own host of the ad mediation, which the game leaves undriven: starts it once and steps it every frame.</summary>
internal sealed class AdMediationHost : Behaviour
{
    public static void Start(string name = "AdMediationHost")
    {
        var host = new SceneObject(name);
        SceneObject.KeepAcrossLoads(host);
        host.AddComponent<AdMediationHost>();
    }

    protected internal override void Awake() => AdServices.Init();

    protected internal override void Update() => AdServices.Update();
}

using Engine.Core;
using Engine.Hosting;

namespace PetHouse.Game.Infrastructure;

/// <summary>Keeps the first object of its tag across scene loads; later copies vanish at once.</summary>
public class DontDestroy : Behaviour
{
    public static DontDestroy? instance;

    public string tag = SceneObject.Untagged;

    static DontDestroy() => StaticState.Register(static () => instance = null);

    protected override void Awake()
    {
        if (SceneObject.FindObjectsWithTag(tag).Count < 2)
        {
            SceneObject.KeepAcrossLoads(SceneObject);
        }
        else
        {
            DestroyImmediate(SceneObject);
        }
    }
}

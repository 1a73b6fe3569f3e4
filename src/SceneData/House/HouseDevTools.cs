using Engine.Core;
using PetHouse.DevTools;

namespace SceneData.House;

/// <summary>The developer tools' launcher: nothing shows until a developer's touches call them up.</summary>
public static class HouseDevTools
{
    public const string ObjectName = "DevTools";

    public static void Build() => new SceneObject(ObjectName).AddComponent<DevToolsLauncher>();
}

using Engine.Device;

namespace PetHouse.Content.Textures;

/// <summary>Whether a bundle file lies directly in the persistent bundle folder; the scene queries answer that nothing is available.</summary>
public static class GameResourceManager
{
    public static string RES_ROOT => Application.PersistentDataPath + "/AssetBundle/";

    public static string GetAssetBundlePath(string assetBundleName, string appName) => RES_ROOT + appName + "/" + assetBundleName;

    public static bool CheckAssetBundleIsReady(string assetBundleName) =>
        ContentPaths.IsSafeRelative(assetBundleName) && File.Exists(GetAssetBundlePath(assetBundleName, string.Empty));

    public static bool LoadScene(string sceneName) => false;

    public static bool CheckIsSceneReady(string sceneName) => false;

    public static List<List<string>>? GetSceneAssetBundles(string sceneName) => null;
}

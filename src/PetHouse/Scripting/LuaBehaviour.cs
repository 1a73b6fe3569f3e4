using Engine.Logging;
using PetHouse.Content.Bundles;

namespace PetHouse.Scripting;

/// <summary>A scripted object of the running sub-game: its machine is the sub-game host's, and its contacts reach its script.</summary>
public sealed class LuaBehaviour : LuaBehaviourBase
{
    protected override void CheckAssetBundleManager()
    {
        bool ready = AssetBundleSubGameManager.Instance?.IsReady == true;
        if (!ready && ResourcesManager.LoadPattern.ResourcesLoadPatternEnum == LoadPatternEnum.AssetBundle)
        {
            Log.Error("Error script started, as subapp's AssetBundle manager is not ready : " + SceneObject.Name, SceneObject);
        }
    }

    /// <summary>One relay for each group of contact functions the instance defines.</summary>
    protected override void SetMessager()
    {
        Relay<LuaTriggerBehaviour2D>("OnTriggerEnter2D", "OnTriggerStay2D", "OnTriggerExit2D");
        Relay<LuaTriggerBehaviour>("OnTriggerEnter", "OnTriggerStay", "OnTriggerExit");
        Relay<LuaCollisionBehaviour2D>("OnCollisionEnter2D", "OnCollisionExit2D");
        Relay<LuaCollisionBehaviour>("OnCollisionEnter", "OnCollisionExit");
        Relay<LuaCollisionStayBehaviour>("OnCollisionStay");
        Relay<LuaCollisionStayBehaviour2D>("OnCollisionStay2D");
    }

    private void Relay<TRelay>(params string[] functions) where TRelay : LuaBehaviourMessageBase, new()
    {
        if (functions.Any(InstanceHas))
        {
            SceneObject.AddComponent<TRelay>().Setup(this);
        }
    }
}

/// <summary>A scripted object of the main application: its machine is the main host's.</summary>
public sealed class LuaBehaviourMain : LuaBehaviourBase
{
    public override LuaVm? GetLuaEnv() => LumoManagerMain.Instance?.GetLuaEnv();

    public void Native_Callback(string param)
    {
    }

    protected override Engine.Resources.TextAsset? LoadLuaScript(string assetName) =>
        ResourcesManager.LoadMainAppResource(typeof(Engine.Resources.TextAsset), assetName) as Engine.Resources.TextAsset;
}
